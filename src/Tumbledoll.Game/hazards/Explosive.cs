using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Hazards;

/// <summary>
/// A charge that goes off when something hits it hard enough (or when told to): every body in
/// its radius is kicked away from it, the camera shakes, the flash shows and the charge is gone.
/// </summary>
public class Explosive : Component, ICharge
{
    /// <summary>Strength of the camera shake of every explosion.</summary>
    public const float ShakeStrength = 0.5f;

    [RuntimeState] public Rigidbody? rigidbody;
    public float triggerForce;
    public float blowForce;
    public float blowRadius;
    public float shakeDuration;
    [RuntimeState] public AudioSource? explodeAudio;
    public string explosionClip = "Explosion";

    /// <summary>
    /// What a blast reaches, shared by every charge of the thread: meteors come new every second
    /// and go off inside physics steps, and each would grow a list of its own.
    /// </summary>
    [ThreadStatic] private static List<Collider>? sharedBlast;

    /// <summary>Shapes a blast's list has room for from the start: a doll, a vehicle and what lies around them.</summary>
    private const int BlastRoom = 64;
    [RuntimeState] private bool blown;

    protected override void OnStart()
    {
        rigidbody = GetComponent<Rigidbody>();
        explodeAudio = Context.Live<IRun>()?.explodeAudio;
    }

    protected override void OnContactBegin(Contact contact) => Trip(contact);

    /// <summary>The charge's own contact test: a hard enough hit by a body sets it off.</summary>
    protected void Trip(Contact contact)
    {
        var other = contact.OtherRigidbody;
        if (other == null) return;
        float speed = contact.RelativeVelocity.Length() + other.Velocity.Length();
        if (triggerForce < (int)MathF.Truncate(speed)) BlowUp();
    }

    public void BlowUp()
    {
        // A charge goes off once, even if two reports reach it in one step.
        if (blown || IsDestroyed) return;
        blown = true;
        var at = Transform.Position2;
        var blast = sharedBlast ?? new List<Collider>(BlastRoom);
        sharedBlast = null;
        try { PushAll(at, blast); }
        finally
        {
            blast.Clear();
            sharedBlast = blast;
        }
        Context.Live<IParticleEffects>()?.showExplodeParticle(at);
        Context.Live<ICameraShake>()?.Shake(shakeDuration, ShakeStrength);
        if (!Context.IsMuted() && explodeAudio != null) explodeAudio.PlayOneShot(Context.GetClips().Get(explosionClip));
        Context.Destroy(SceneObject);
    }

    /// <summary>Kicks every body in the radius away from the centre; a doll as one, from its hip.</summary>
    private void PushAll(Vector2 at, List<Collider> blast)
    {
        Context.Physics.OverlapCircle(at, blowRadius, blast);
        bool dollPushed = false;
        foreach (var c in blast)
        {
            var o = c.SceneObject;
            if (o == SceneObject) continue;
            var part = o.GetComponent<DollPart>();
            if (part?.doll is { } doll && !dollPushed)
            {
                doll.NoVelocity();
                Push(doll.hip.rigidbody, doll.hip.Transform.Position2 - at);
                dollPushed = true;
            }
            else if (c.attachedRigidbody is { } body)
                Push(body, o.Transform.Position2 - at);
            else if (o.Parent?.GetComponent<Rigidbody>() is { } parentBody)
            {
                Push(parentBody, parentBody.Transform.Position2 - at);
                Context.Log.Write(parentBody.SceneObject.Name);
            }
        }
    }

    private void Push(Rigidbody body, Vector2 direction)
    {
        if (body.IsDestroyed) return;
        var dir = direction.LengthSquared() > 1e-12f ? Vector2.Normalize(direction) : Vector2.UnitY;
        body.AddForce(dir * blowForce, ForceMode.Impulse);
    }
}
