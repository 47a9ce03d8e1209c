using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>
/// A rideable catalogue item: a root without a body over a tree of jointed bodies. At creation
/// every body becomes a breakable part (a wheel when its name says so); at launch the parts go
/// dynamic and the wheel motors start with the launch amount.
/// </summary>
public class Vehicle : InstantiateObject
{
    public const string WheelMarker = "Wheel";
    public const string NotAPartTag = "CustomItem";
    /// <summary>The motor's pitch climbs from 1 by one per second of running, up to this.</summary>
    public const float MaxEnginePitch = 5f;

    [RuntimeState] public List<VehiclePart> parts = new();
    [RuntimeState] public List<VehicleWheel> wheels = new();
    [RuntimeState] public AudioSource? engineAudio;
    public float breakForce = float.PositiveInfinity;
    public float breakTorque = float.PositiveInfinity;
    public float targetVelocity;
    public float force;
    /// <summary>Pose prefix of a doll riding this vehicle.</summary>
    public string prefix = "";
    [RuntimeState] public int totalBreaks;
    /// <summary>Multiplies the grip joints' break force.</summary>
    public int holdMultiple = 1;
    public string vehicleEngine = "";
    public SceneObject? vehicleAudioPrefab;
    [RuntimeState] public bool running;
    [RuntimeState] public float timeRun;
    public bool allowSound = true;

    [RuntimeState] private IGameTime? timeManager;
    [RuntimeState] private List<(Transform part, Vector3 local, float turn)> restPose = new();
    [RuntimeState] private bool launched;

    /// <summary>The first part: its source plays the motor, special vehicles push it.</summary>
    public VehiclePart PartToPush => parts[0];

    protected override void OnCreate()
    {
        restPose = new();
        foreach (var body in SceneObject.GetComponentsInChildren<Rigidbody>())
            restPose.Add((body.Transform, body.Transform.LocalPosition, body.Transform.LocalRotation));
        parts = new List<VehiclePart>();
        foreach (var body in SceneObject.GetComponentsInChildren<Rigidbody>())
        {
            var o = body.SceneObject;
            if (o.Tag == NotAPartTag) continue;
            VehiclePart part = o.Name.Contains(WheelMarker, StringComparison.Ordinal)
                ? o.AddComponent<VehicleWheel>()
                : o.AddComponent<VehiclePart>();
            parts.Add(part);
            if (vehicleAudioPrefab != null)
                part.setAudioComponent(Context.Instantiate(vehicleAudioPrefab, o.Transform.Position2, 0f, o));
        }
        IgnoreOwnCollisions();
        if (parts.Count > 0 && allowSound)
        {
            engineAudio = parts[0].GetComponent<AudioSource>();
            if (engineAudio != null)
            {
                engineAudio.clipName = vehicleEngine;
                if (!Context.IsMuted()) engineAudio.Play();
            }
        }
    }

    /// <summary>A flat vehicle's panels overlap where a real one has depth: its own shapes never collide.</summary>
    private void IgnoreOwnCollisions()
    {
        var colliders = SceneObject.GetComponentsInChildren<Collider>();
        var physics = Context.Physics;
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
                physics.IgnoreCollision(colliders[i], colliders[j], true);
    }

    protected override void OnStart()
    {
        foreach (var p in parts) p.setVehiclePart(breakForce, breakTorque, this);
        timeManager = Context.Live<IGameTime>();
        if (timeManager != null) timeManager.OnGameTimeChange += OnGameTimeChange;
    }

    protected override void OnDestroyed()
    {
        if (timeManager != null) timeManager.OnGameTimeChange -= OnGameTimeChange;
    }

    /// <summary>Launch: the tree goes flat and dynamic, and the wheels drive with the launch amount.</summary>
    public virtual void startEngine(float amount, Doll d)
    {
        FreeParts();
        foreach (var p in parts)
            if (p is VehicleWheel w) wheels.Add(w);
        foreach (var w in wheels) w.startWheel(targetVelocity, force, amount);
        running = true;
    }

    /// <summary>
    /// Before launch the bodies stand where the tree puts them: moving the vehicle's root (to the
    /// spawn point, into an icon) carries every part along, parents first.
    /// </summary>
    public void holdPose()
    {
        if (launched) return;
        foreach (var (part, local, turn) in restPose)
        {
            part.LocalPosition = local;
            part.LocalRotation = turn;
        }
    }

    protected override void OnPhysicsStep() => holdPose();

    /// <summary>Every part straight under the root, keeping its place, then handed to physics.</summary>
    protected void FreeParts()
    {
        holdPose();
        launched = true;
        foreach (var p in parts) p.SceneObject.SetParent(SceneObject, keepWorldPose: true);
        foreach (var p in parts) p.rigidbody.IsKinematic = false;
    }

    public void stopEngine()
    {
        foreach (var w in wheels) w.stopWheel();
        engineAudio?.Stop();
        running = false;
    }

    protected override void OnUpdate()
    {
        holdPose();
        if (engineAudio == null || !running) return;
        timeRun += Context.Time.FrameDeltaTime;
        engineAudio.Pitch = Math.Clamp(timeRun + 1f, 0f, MaxEnginePitch);
    }

    public void OnGameTimeChange(float timeScale)
    {
        foreach (var p in parts) p.ChangePitch(timeScale);
    }

    /// <summary>
    /// A rider drawn over a vehicle sits inside it, in depth: the doll's limbs and the vehicle's
    /// panels and wheels pass each other. Only the hip keeps colliding with what it rests on (a
    /// hip on a seat only touches it), so the doll counts as grounded through the vehicle.
    /// </summary>
    public void seatRider(Doll d)
    {
        holdPose();
        var physics = Context.Physics;
        var mine = SceneObject.GetComponentsInChildren<Collider>();
        var theirs = d.SceneObject.GetComponentsInChildren<Collider>();
        var hip = d.hip.SceneObject;
        foreach (var a in mine)
        {
            var ba = a.ShapeBounds;
            bool wheel = a.GetComponentInParent<VehicleWheel>() != null;
            foreach (var b in theirs)
            {
                bool seat = !wheel && b.SceneObject == hip && Overlap(ba, b.ShapeBounds) is > -RestingOverlap and <= RestingOverlap;
                if (!seat) physics.IgnoreCollision(a, b, true);
            }
        }
    }

    /// <summary>How far two boxes overlap along their thinner shared axis.</summary>
    private static float Overlap(Bounds a, Bounds b)
    {
        float x = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        float y = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        return MathF.Min(x, y);
    }

    /// <summary>Shapes that touch overlap by their skins (a few centimetres) and no more.</summary>
    public const float RestingOverlap = 0.05f;
}
