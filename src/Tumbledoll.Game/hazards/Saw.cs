using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Hazards;

/// <summary>
/// A spinning blade: whatever touches it is dragged along its edge and spun, and a doll part
/// touching it is cut every physics step it stays in contact.
/// </summary>
public sealed class Saw : Component
{
    public SceneObject? rotator;
    public int rotateSide = 1;
    public float rotateSpeed = 360f;
    public float torqueHit = 50f;
    [RuntimeState] public AudioSource? sawAudio;
    public string sawHitClipName = "SawActive";
    [RuntimeState] public AudioClip? sawHitClip;

    protected override void OnCreate()
    {
        sawAudio = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        sawAudio.playOnStart = false;
        sawAudio.volume = 0.1f;
        sawAudio.KeepRoomForOneShots(OverlappingCuts);
        sawHitClip = Context.GetClips().Get(sawHitClipName);
    }

    /// <summary>Cut sounds a saw is expected to have playing at once, each its own one-shot.</summary>
    private const int OverlappingCuts = 32;

    protected override void OnUpdate()
    {
        if (rotator != null) rotator.Transform.LocalRotation += rotateSpeed * rotateSide * Context.Time.DeltaTime;
    }

    // A shape of several pieces (a capsule) reports each piece: each collider is cut once a step.
    // The set is emptied by the first contact of a step, so an idle blade costs the step nothing.
    // It has room from the start for a whole doll and what it rides: a set that grew inside the
    // step of a run's busiest cut would allocate there.
    [RuntimeState] private readonly HashSet<Collider> cut = new(MostCutAtOnce);

    /// <summary>Shapes a blade is expected to cut in one step at most (a doll on a vehicle, all of it).</summary>
    internal const int MostCutAtOnce = 32;
    [RuntimeState] private long cutStep = -1;

    private bool FirstCutThisStep(Collider other)
    {
        long step = Context.Time.PhysicsStepCount;
        if (step != cutStep) { cut.Clear(); cutStep = step; }
        return cut.Add(other);
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (!FirstCutThisStep(contact.Other)) return;
        slice(contact);
        if (!Context.IsMuted()) sawAudio?.PlayOneShot(sawHitClip);
    }

    protected override void OnContactStay(Contact contact)
    {
        if (FirstCutThisStep(contact.Other)) slice(contact);
    }

    public void slice(Contact contact)
    {
        var body = contact.OtherRigidbody;
        if (body == null) return;
        var n = contact.Points.Length > 0 ? contact.Normal : Vector2.UnitY;
        var t = new Vector2(n.Y, -n.X);
        if (t.LengthSquared() > 1e-12f) t = Vector2.Normalize(t);
        float s = rotateSide >= 0 ? 1f : -1f;
        body.AddForce(t * (s * torqueHit));
        body.AddTorque(s * torqueHit);
        if (contact.Other.SceneObject.GetComponent<DollPart>() is { } part)
        {
            int damage = Rounding.Nearest(contact.RelativeVelocity.Length() * part.partDamageMulti + part.minDamage);
            part.Damage(damage, contact.Points.Length > 0 ? contact.Points[0] : part.Transform.Position2);
        }
    }
}
