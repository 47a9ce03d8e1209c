using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>
/// The player's ragdoll: a tree of named limbs joined by hinges. Builds its parts when copied into
/// a scene, holds a pose until launch, scores its damage and watches the run's end. Three parts do
/// the jobs of a launch: the flight measurement (<see cref="DollFlight"/>: air and flips), the
/// muscle tone (<see cref="DollMuscles"/>) and the grip on the vehicle (<see cref="DollGrip"/>);
/// their operations and data keep their names here.
/// </summary>
public class Doll : InstantiateObject
{
    private const float RunTimeLimit = 90f;
    private const float SettleDelay = 1f;
    private const float StillSpeed = 7f;
    private const float PushRadius = 2f;
    private const float PushScale = 0.25f;

    public const float STICK_AIR_SCORE = 100f;
    public const float STICK_FLIP_SCORE = 200f;

    /// <summary>Core parts: a broken head bone or a lost head, chest or spine ends the doll's muscle tone.</summary>
    private static readonly string[] CoreParts = { "Head", "Hip", "Spine", "Chest" };

    [RuntimeState] public DollAnima? anima;
    public Color mainColor = Color.White;
    public Color alterColor = Color.Grey;
    [RuntimeState] public Dictionary<string, DollPart> parts = new();
    public int partBreakForce;
    public int partJointBreakForce;
    public int minDamage;
    public float pushForce;
    public float minPitch = 0.75f, maxPitch = 1f;
    [RuntimeState] public List<string> listTearedPart = new();
    [RuntimeState] public List<string> listBreakPart = new();
    [RuntimeState] public DollPart hip = null!;
    public SceneObject? pushStart, pushEnd;
    public SceneObject[] Holders = Array.Empty<SceneObject>();
    public AudioSource? scream, ouch;
    public float relaxVelocity = 6f;
    public float flyDownPhaseTime = 0.6f;
    public float springForce;
    [RuntimeState] public IRun? gc;
    [RuntimeState] public int currentPose;
    public int groundLayer = 1;
    public float holderBreakForce;
    [RuntimeState] public float startSimulateTime;
    public SceneObject? bloodPrefab;
    public SceneObject? bloodTearPrefab;
    public SceneObject? dollAudioPrefab;
    public string ouchClip = "", screamClip = "";
    public bool allowSound = true;
    [RuntimeState] public string? savedPrefix;
    public SceneObject? dollCustomFace;
    public DollFaceImage? dollFace;

    [RuntimeState] private IGameTime? timeManager;
    [RuntimeState] private readonly List<Collider> overlaps = new();

    [RuntimeState] public readonly DollFlight flight;
    [RuntimeState] public readonly DollMuscles muscles;
    [RuntimeState] public readonly DollGrip grip;

    public Doll()
    {
        flight = new DollFlight(this);
        muscles = new DollMuscles(this);
        grip = new DollGrip(this);
    }

    // The parts' data, under the names the rest of the game knows.
    public float startAirTime { get => flight.startAirTime; set => flight.startAirTime = value; }
    public int airCount { get => flight.airCount; set => flight.airCount = value; }
    public float rotation { get => flight.rotation; set => flight.rotation = value; }
    public float TotalAirTime { get => flight.TotalAirTime; set => flight.TotalAirTime = value; }
    public float TotalFlipCount { get => flight.TotalFlipCount; set => flight.TotalFlipCount = value; }
    public bool isGrounded { get => flight.isGrounded; set => flight.isGrounded = value; }
    public List<GroundDetector> checkGD { get => flight.checkGD; set => flight.checkGD = value; }
    public bool onVehicle { get => grip.onVehicle; set => grip.onVehicle = value; }
    public List<Joint> holderJoints { get => grip.holderJoints; set => grip.holderJoints = value; }
    public Vehicle? holdingVehicle { get => grip.holdingVehicle; set => grip.holdingVehicle = value; }
    public bool flyingDown { get => muscles.flyingDown; set => muscles.flyingDown = value; }
    public float flyDownPhase { get => muscles.flyDownPhase; set => muscles.flyDownPhase = value; }
    public DOLL_SIMULATE_STATE state { get => muscles.state; set => muscles.state = value; }

    // ---- creation ------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        timeChanged = OnGameTimeChange;
        foreach (var body in SceneObject.GetComponentsInChildren<Rigidbody>())
        {
            // The bodies already move in the plane and spin about the viewing axis only.
            var part = body.SceneObject.AddComponent<DollPart>();
            part.OnHit += OnPartHit;
            part.OnBoneBreak += OnPartBreak;
            part.OnTear += OnPartTear;
            if (dollAudioPrefab != null)
                part.setAudioComponent(Context.Instantiate(dollAudioPrefab, body.Transform.Position2, 0f, body.SceneObject));
            body.SceneObject.AddComponent<TunnellingGuard>().layerMask = groundLayer;
            parts[body.SceneObject.Name] = part;
        }
        hip = getPart("Hip");
        // Sized while the doll is made: a run breaks and tears parts and walks its ground
        // contacts inside physics steps, where growing these lists would allocate.
        checkGD = new List<GroundDetector>(GroundWalkCapacity);
        listBreakPart.Capacity = Math.Max(listBreakPart.Capacity, parts.Count);
        listTearedPart.Capacity = Math.Max(listTearedPart.Capacity, parts.Count);
        muscles.ResolveTables();
        anima = GetComponent<DollAnima>();
        holderJoints = new List<Joint>();
        if (ouch != null) ouch.clipName = ouchClip;
        if (scream != null) scream.clipName = screamClip;
        IgnoreSelfCollisions();
        // While the doll is made, not at its start, which may come inside the first physics step.
        var particles = Context.Live<IParticleEffects>();
        if (particles != null)
        {
            if (bloodPrefab != null) particles.Prepare(bloodPrefab);
            if (bloodTearPrefab != null) particles.Prepare(bloodTearPrefab);
        }
    }

    /// <summary>Ground detectors one ground walk is expected to visit at most: the doll's parts and what holds them.</summary>
    private const int GroundWalkCapacity = 32;

    /// <summary>
    /// Limbs of a flat doll overlap where a real body has depth (both legs, arm over chest): no two
    /// parts of the same doll collide.
    /// </summary>
    private void IgnoreSelfCollisions()
    {
        var colliders = SceneObject.GetComponentsInChildren<Collider>();
        var physics = Context.Physics;
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
                physics.IgnoreCollision(colliders[i], colliders[j], true);
    }

    protected override void OnStart()
    {
        isGrounded = true;
        onVehicle = false;
        state = DOLL_SIMULATE_STATE.RELAX;
        gc = Context.Live<IRun>();
        foreach (var (name, part) in parts)
        {
            var (tint, order) = PartLook(name);
            part.setPart(this, getPartDamageMultiplier(name), tint, order, partJointBreakForce);
        }
        timeManager = Context.Live<IGameTime>();
        if (timeManager != null) timeManager.OnGameTimeChange += timeChanged ??= OnGameTimeChange;
    }

    // The doll starts inside the first physics step after it is made: its handler is made with it.
    [RuntimeState] private Action<float>? timeChanged;

    protected override void OnDestroyed()
    {
        foreach (var part in parts.Values)
        {
            part.OnHit -= OnPartHit;
            part.OnBoneBreak -= OnPartBreak;
            part.OnTear -= OnPartTear;
        }
        if (timeManager != null && timeChanged != null) timeManager.OnGameTimeChange -= timeChanged;
    }

    /// <summary>Left limbs in the alternate colour and behind, right limbs in front, the body between.</summary>
    public (Color tint, int order) PartLook(string name)
    {
        if (name.Contains("Left")) return (alterColor, 0);
        if (name.Contains("Right")) return (mainColor, 10);
        return (mainColor, 5);
    }

    // ---- parts ---------------------------------------------------------------------------------

    public DollPart getPart(string partName) => parts.TryGetValue(partName, out var p)
        ? p
        : throw new KeyNotFoundException($"The doll has no part named '{partName}'.");

    public DollPart? findPart(string pName)
    {
        foreach (var p in parts.Values)
            if (p.SceneObject.Name == pName) return p;
        return null;
    }

    public float getPartDamageMultiplier(string pName)
    {
        if (Array.IndexOf(CoreParts, pName) >= 0) return 1.25f;
        if (pName.Contains("Foot")) return 0.75f;
        return 1f;
    }

    public void IngnoreCollider(Collider c)
    {
        var physics = Context.Physics;
        // An arrow sticks in inside a physics step: the parts' shapes are walked in place.
        foreach (var p in parts.Values)
        {
            var components = p.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider own && !own.IsDestroyed) physics.IgnoreCollision(own, c, true);
        }
    }

    public void NoVelocity()
    {
        foreach (var p in parts.Values) p.rigidbody.Velocity = Vector2.Zero;
    }

    private const float FrozenDrag = 0.4f;

    public void FreezeDoll()
    {
        foreach (var p in parts.Values)
        {
            p.rigidbody.Drag = FrozenDrag;
            p.rigidbody.AngularDrag = FrozenDrag;
        }
    }

    public void SetFace(object? image, float aspectRatio)
    {
        dollCustomFace?.SetActive(image != null);
        dollFace?.SetImage(image, aspectRatio);
    }

    /// <summary>The camera follows the spine.</summary>
    // The camera asks every physics step: the part is looked up by name once.
    public SceneObject transformToFollow => (spine ??= getPart("Spine")).SceneObject;
    [RuntimeState] private DollPart? spine;

    public bool IsAlive => !listBreakPart.Contains("Head");

    public int TearedCount => listTearedPart.Count;

    // ---- poses ---------------------------------------------------------------------------------

    public void loadPose(string prefix)
    {
        if (prefix != savedPrefix) currentPose = 0;
        savedPrefix = prefix;
        anima?.playPose(prefix, currentPose);
    }

    public void loadPose(string prefix, int index)
    {
        currentPose = prefix == savedPrefix ? index : 0;
        savedPrefix = prefix;
        anima?.playPose(prefix, currentPose);
    }

    public void nextPose()
    {
        if (anima == null) return;
        var prefix = savedPrefix ?? "";
        currentPose++;
        if (!anima.checkHasPose(prefix, currentPose)) currentPose = 0;
        anima.playPose(prefix, currentPose);
    }

    public void prevPose()
    {
        if (anima == null) return;
        var prefix = savedPrefix ?? "";
        currentPose--;
        if (!anima.checkHasPose(prefix, currentPose)) currentPose = anima.getMaxPose(prefix) - 1;
        anima.playPose(prefix, currentPose);
    }

    // ---- damage --------------------------------------------------------------------------------

    public void OnPartHit(int damage, DollPart part)
    {
        var name = part.Name;
        if (!Context.IsMuted() && (name == "Head" || name == "Chest") && allowSound) ouch?.Play();
        gc?.score.addScore(damage, SCORE_TYPE.DAMAGE);
    }

    public void OnPartBreak(int damage, DollPart part)
    {
        gc?.score.addScore(damage, SCORE_TYPE.BONEBREAK);
        if (!listBreakPart.Contains(part.Name)) listBreakPart.Add(part.Name);
    }

    /// <summary>Points per torn limb: multiplier × this × (torn count + 4).</summary>
    public const int DismemberUnit = 75;

    public void OnPartTear(DollPart part)
    {
        if (part.Name == "Head") StopScream();
        if (!listTearedPart.Contains(part.Name)) listTearedPart.Add(part.Name);
        int n = listTearedPart.Count;
        gc?.score.addScore(Rounding.Nearest((double)part.partDamageMulti * DismemberUnit * (n + 4)), SCORE_TYPE.DISMEMBER);
    }

    // ---- the run -------------------------------------------------------------------------------

    /// <summary>Game time as the handler in progress sees it: the step's time inside a physics step.</summary>
    private float Now
    {
        get
        {
            var t = Context.Time;
            return (float)(t.InPhysicsStep ? t.FixedTime : t.Time);
        }
    }

    private bool Simulating => gc != null && !gc.IsDestroyed && gc.State == GAMESTATE.SIMULATING;

    // ---- launch --------------------------------------------------------------------------------

    public void StartSimulate(float amount, Vehicle? v)
    {
        anima?.disable();
        foreach (var p in parts.Values) p.SceneObject.SetParent(SceneObject, keepWorldPose: true);
        foreach (var p in parts.Values) p.rigidbody.IsKinematic = false;
        holdingVehicle = v;
        if (v != null)
        {
            v.seatRider(this);
            startHoldVehicle();
            v.startEngine(amount, this);
            onVehicle = true;
        }
        else
        {
            AddArrowForce(amount);
            startAirTime = Now;
        }
        startSimulateTime = Now;
    }

    public void startHoldVehicle() => grip.startHoldVehicle();

    /// <summary>True while a grip joint made at launch still holds.</summary>
    public bool holdVehicle => grip.holdVehicle;

    public void eject() => grip.eject();

    public void AddArrowForce(float amount)
    {
        if (pushStart == null) return;
        var from = pushStart.Transform.Position2;
        Context.Physics.OverlapCircle(from, PushRadius, overlaps);
        if (overlaps.Count == 0) return;
        float f = Context.Random.Range(0.9f, 1.1f);
        var to = pushEnd?.Transform.Position2 ?? from;
        var impulse = (to - from) * (f * pushForce * amount * PushScale);
        foreach (var c in overlaps)
        {
            var body = c.GetComponent<DollPart>()?.rigidbody;
            if (body == null) continue;
            body.AddForceAtPosition(impulse, from, ForceMode.Impulse);
            // A kick far off a small limb's centre would spin it far beyond what any body may
            // spin; the limit holds from the kick on, not only after the next step.
            float cap = body.MaxAngularVelocity;
            if (MathF.Abs(body.AngularVelocity) > cap) body.AngularVelocity = MathF.CopySign(cap, body.AngularVelocity);
        }
        pushStart.SetActive(false);
    }

    // ---- every frame -------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (!Simulating) return;
        muscles.Update();
        grip.Update();
    }

    // ---- every physics step --------------------------------------------------------------------

    protected override void OnPhysicsStep()
    {
        if (!Simulating) return;
        float now = Now;
        float t = now - startSimulateTime;
        if (t > RunTimeLimit)
        {
            gc!.endGame();
            return;
        }
        if (t > SettleDelay)
        {
            if (hip.rigidbody.Velocity.Length() < StillSpeed) gc!.startCountEndGame();
            else gc!.stopCountEndgame();
        }
        flight.Step(now);
        CheckState();
    }

    public void CheckState()
    {
        if (!Simulating) return;
        muscles.CheckState();
    }

    public void updateDollBehavior(DOLL_SIMULATE_STATE newState) => muscles.updateDollBehavior(newState);

    // ---- voices --------------------------------------------------------------------------------

    public void OnGameTimeChange(float timeScale)
    {
        if (scream != null) scream.Pitch = timeScale;
        if (ouch != null) ouch.Pitch = timeScale;
        foreach (var p in parts.Values) p.ChangePitch(timeScale);
    }

    /// <summary>
    /// Screams unless already screaming or headless. The drawn pitch is not applied: the voice
    /// follows slow motion only, so a scream never sounds faster than the world.
    /// </summary>
    public void Scream(float pitch)
    {
        if (!allowSound || Context.IsMuted() || scream == null) return;
        if (scream.IsPlaying || listTearedPart.Contains("Head")) return;
        scream.Play();
    }

    public void StopScream()
    {
        if (scream != null && scream.IsPlaying) scream.Stop();
    }
}
