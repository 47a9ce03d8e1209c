using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>A charge on the doll: goes off when used, or when it hits the ground hard enough.</summary>
public sealed class Bomb : Kit, ICharge
{
    public float triggerForce;
    public float blowForce;
    public float blowRadius;
    public float shakeDuration;
    [RuntimeState] public AudioSource? explodeAudio;
    public string explosionClip = "Explosion";

    /// <summary>Camera shake strength of the blast.</summary>
    public const float ShakeStrength = 1f;

    [RuntimeState] private readonly List<Collider> blast = new();
    [RuntimeState] private bool blown;

    protected override void OnStart() => explodeAudio = Context.Live<IRun>()?.explodeAudio;

    public override int useKit()
    {
        useCount--;
        BlowUp();
        return useCount;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.SceneObject.GetComponent<Ground>() == null) return;
        // A static surface has no body of its own: it does not move, so it adds nothing.
        if (SetsOff(triggerForce, contact.RelativeVelocity.Length(), contact.OtherRigidbody?.Velocity.Length() ?? 0f)) BlowUp();
    }

    /// <summary>The impact rule: the two speeds summed and cut to a whole number must pass the trigger.</summary>
    public static bool SetsOff(float triggerForce, float relativeSpeed, float groundBodySpeed)
        => triggerForce < (int)MathF.Truncate(relativeSpeed + groundBodySpeed);

    public void BlowUp()
    {
        if (blown || IsDestroyed) return;
        blown = true;
        var at = Transform.Position2;
        Blast(at, blowRadius, blowForce * 1.5f, blowForce * 5f, blast);
        Context.Live<ICameraShake>()?.Shake(shakeDuration, ShakeStrength);
        Context.Live<IParticleEffects>()?.showExplodeParticle(at);
        if (!Context.IsMuted() && explodeAudio != null) explodeAudio.PlayOneShot(Context.GetClips().Get(explosionClip));
        Context.Destroy(SceneObject);
    }
}
