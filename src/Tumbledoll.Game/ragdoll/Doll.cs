using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>
/// The player's ragdoll: a tree of named limbs joined by hinges. Builds its parts when copied into
/// a scene, holds a pose until launch, then measures the run, scores and gives the limbs muscle tone
/// (the run logic is in Doll.Run.cs).
/// </summary>
public partial class Doll : InstantiateObject
{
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
    [RuntimeState] public float startAirTime;
    [RuntimeState] public int airCount;
    [RuntimeState] public float rotation;
    [RuntimeState] public float TotalAirTime;
    [RuntimeState] public float TotalFlipCount;
    [RuntimeState] public bool isGrounded;
    [RuntimeState] public bool onVehicle;
    [RuntimeState] public List<Joint> holderJoints = new();
    [RuntimeState] public List<GroundDetector> checkGD = new();
    public float relaxVelocity = 6f;
    [RuntimeState] public bool flyingDown;
    [RuntimeState] public float flyDownPhase;
    public float flyDownPhaseTime = 0.6f;
    public float springForce;
    [RuntimeState] public DOLL_SIMULATE_STATE state = DOLL_SIMULATE_STATE.RELAX;
    [RuntimeState] public IRun? gc;
    [RuntimeState] public int currentPose;
    public int groundLayer = 1;
    public float holderBreakForce;
    [RuntimeState] public float startSimulateTime;
    [RuntimeState] public Vehicle? holdingVehicle;
    public SceneObject? bloodPrefab;
    public SceneObject? bloodTearPrefab;
    public SceneObject? dollAudioPrefab;
    public string ouchClip = "", screamClip = "";
    public bool allowSound = true;
    [RuntimeState] public string? savedPrefix;
    public SceneObject? dollCustomFace;
    public DollFaceImage? dollFace;

    [RuntimeState] private IGameTime? timeManager;

    // ---- creation ------------------------------------------------------------------------------

    protected override void OnCreate()
    {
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
        checkGD = new List<GroundDetector>();
        anima = GetComponent<DollAnima>();
        holderJoints = new List<Joint>();
        if (ouch != null) ouch.clipName = ouchClip;
        if (scream != null) scream.clipName = screamClip;
        IgnoreSelfCollisions();
    }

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
        if (timeManager != null) timeManager.OnGameTimeChange += OnGameTimeChange;
    }

    protected override void OnDestroyed()
    {
        foreach (var part in parts.Values)
        {
            part.OnHit -= OnPartHit;
            part.OnBoneBreak -= OnPartBreak;
            part.OnTear -= OnPartTear;
        }
        if (timeManager != null) timeManager.OnGameTimeChange -= OnGameTimeChange;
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
        foreach (var p in parts.Values)
            foreach (var own in p.SceneObject.GetComponents<Collider>())
                physics.IgnoreCollision(own, c, true);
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
    public SceneObject transformToFollow => getPart("Spine").SceneObject;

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
        if (PlayerPersistentData.SoundOn && (name == "Head" || name == "Chest") && allowSound) ouch?.Play();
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
}
