/*
 * Ties a vehicle's body to its joint, sprites and sounds. setVehiclePart must run before breaks
 * count, since it stores the vehicle and the joint that OnJointBroken compares with, and
 * setAudioComponent supplies the two sources. Sounds also depend on the vehicle's allowSound and
 * on the mute state.
 */
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>
/// A body of a vehicle: breaks off its parent above the vehicle's limits (gears, a crunch and
/// VEHICLE points), clanks on hard contacts, and reports ground contact like a doll part.
/// </summary>
public class VehiclePart : GroundDetector
{
    /// <summary>Spin limit of every part, 20 radians per second.</summary>
    public const float MaxSpin = 20f * 180f / MathF.PI;

    [RuntimeState] public Vehicle? vehicle;
    [RuntimeState] public Joint? partJoint;
    [RuntimeState] public Rigidbody rigidbody = null!;
    [RuntimeState] public List<SpriteRenderer> listSprite = new();
    [RuntimeState] public AudioSource? hitAudio;
    [RuntimeState] public AudioSource? crashAudio;
    [RuntimeState] public bool corePart;
    /// <summary>
    /// Compared with the relative speed of a contact, which must be strictly greater for the clank
    /// to play.
    /// </summary>
    public float minDamageToSound = 70f;

    protected override void OnCreate()
    {
        rigidbody = GetComponent<Rigidbody>()!;
    }

    public void setVehiclePart(float breakForce, float breakeTorque, Vehicle v)
    {
        vehicle = v;
        listSprite = new List<SpriteRenderer>();
        foreach (var child in SceneObject.Children)
            if (child.GetComponent<SpriteRenderer>() is { } s) listSprite.Add(s);
        partJoint = GetComponent<Joint>();
        rigidbody = GetComponent<Rigidbody>()!;
        rigidbody.MaxAngularVelocity = MaxSpin;
        if (partJoint != null)
        {
            partJoint.breakForce = breakForce;
            partJoint.breakTorque = breakeTorque;
        }
        // Core parts are those whose parent has no joint. In a chain of chassis, axle and wheel,
        // the chassis and the axle are core and the wheel is not, so losing the axle stops the
        // engine.
        if (SceneObject.Parent?.GetComponent<Joint>() == null) corePart = true;
    }

    public void setAudioComponent(SceneObject rig)
    {
        hitAudio = rig.Children.Count > 0 ? rig.Children[0].GetComponent<AudioSource>() : null;
        crashAudio = rig.Children.Count > 1 ? rig.Children[1].GetComponent<AudioSource>() : null;
    }

    public void setColor(Color c)
    {
        foreach (var s in listSprite) s.tint = c;
    }

    public void ChangePitch(float pitch)
    {
        if (crashAudio == null || hitAudio == null) return;
        crashAudio.Pitch = pitch;
        hitAudio.Pitch = pitch;
    }

    private bool SoundAllowed => !Context.IsMuted() && (vehicle?.allowSound ?? false);

    protected override void OnContactBegin(Contact contact)
    {
        base.OnContactBegin(contact);
        if (contact.RelativeVelocity.Length() > minDamageToSound && SoundAllowed) hitAudio?.Play();
    }

    protected override void OnJointBroken(JointBreak report)
    {
        // Ignores breaks of other joints, and any break before a vehicle is set.
        if (report.Joint != partJoint || vehicle == null) return;
        if (corePart) vehicle.stopEngine();
        vehicle.totalBreaks++;
        Context.Live<IParticleEffects>()?.showGearParticle(Transform.Position2);
        Context.Live<IRun>()?.score.addScore(BreakPoints(report.Force, rigidbody.Mass), SCORE_TYPE.VEHICLE);
        if (SoundAllowed) crashAudio?.Play();
    }

    /// <summary>Points for a joint broken by <paramref name="force"/> off a part of <paramref name="mass"/>.</summary>
    public static int BreakPoints(float force, float mass)
    {
        // Force counts only above 1.1 billion. At 1.2 billion and mass 10 this gives 10, and the
        // result is (20 + 2.5) * 100 = 2250; below the threshold the mass alone gives 250.
        double s = Math.Max(0.0, force / 10_000_000.0 - 110.0);
        // Math.Max passes NaN on, so it is replaced here.
        if (double.IsNaN(s)) s = 0.0;
        return Rounding.Nearest((2.0 * s + 0.25 * mass) * 100.0);
    }
}
