using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Hazards;

/// <summary>
/// A projectile: flies straight along its right axis, sticks into what it meets with a weld and
/// hurts the doll part it pierces. It sets off a charge it flies into. Left-over arrows go with
/// every new game.
/// </summary>
public sealed class Arrow : GroundDetector, IResettableHazard
{
    /// <summary>How far ahead of itself a flying arrow looks for fixed ground each frame.</summary>
    public const float RayLength = 1f;

    public bool canAttach = true;
    [RuntimeState] public bool flying;
    public float speed = 20f;
    [RuntimeState] public Collider? collider;
    [RuntimeState] public RaycastHit hitR;
    [RuntimeState] public Vector2 shootVector;
    public string shootClip = "ArrowShot";
    public string hitClip = "ArrowHit";
    [RuntimeState] public AudioSource? arrowAudio;
    [RuntimeState] public string attachedName = "";
    /// <summary>The doll part it is stuck into: the arrow grounds it when the arrow rests on the ground.</summary>
    [RuntimeState] public DollPart? stuckInto;
    /// <summary>The kick given to a body it sticks into, along its flight.</summary>
    public float hitImpulse = 300f;

    public int ResetOrder => 0;

    /// <summary>
    /// The weld it sticks with, made with the arrow (an arrow is copied ahead of its shot or
    /// between steps) and added only when it sticks: the hit comes inside a physics step.
    /// </summary>
    [RuntimeState] private readonly FixedJoint readyWeld = new();

    protected override void OnCreate()
    {
        collider = GetComponent<Collider>();
        arrowAudio = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        arrowAudio.volume = 0.1f;
        arrowAudio.playOnStart = false;
    }

    public void shoot()
    {
        shootVector = Transform.Right;
        flying = true;
        SceneObject.SetParent(null, keepWorldPose: true);
        if (!Context.IsMuted()) arrowAudio?.PlayOneShot(Context.GetClips().Get(shootClip));
    }

    protected override void OnUpdate()
    {
        if (!flying) return;
        Transform.Position2 += shootVector * (speed * Context.Time.DeltaTime);
        // Fixed ground has no body to meet a trigger with; it is found by looking ahead.
        if (Context.Physics.RaycastFixed(Transform.Position2, shootVector, RayLength, out hitR))
            Attach(hitR.Collider);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (flying && other.attachedRigidbody != null) Attach(other);
    }

    public void Attach(Collider c)
    {
        if (!canAttach || IsDestroyed) return;
        var target = c.SceneObject;
        // A charge (the level's or a bomb kit) goes off, and takes the arrow with it.
        if (target.GetComponent<ICharge>() is { } charge)
        {
            charge.BlowUp();
            Context.Destroy(SceneObject);
            return;
        }
        if (c.isTrigger) return;

        attachedName = target.Name;
        var body = GetComponent<Rigidbody>();
        var other = c.attachedRigidbody;
        if (collider != null) collider.IsTrigger = false;
        canAttach = false;
        flying = false;
        if (other == null)
        {
            // Stuck into fixed ground it is as fixed as the ground: it stays a still body of its
            // own rather than a weld the solver would hold every step for the rest of the run.
            if (collider != null) Context.Physics.IgnoreCollision(collider, c);
            // A doll lying on arrows stuck in the ground lies on the ground, not in the air.
            touchGround = true;
            return;
        }
        if (body != null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        var weld = SceneObject.AddComponent(readyWeld);
        weld.connectedBody = other;
        weld.enablePreprocessing = false;

        if (target.GetComponent<DollPart>() is { } part)
        {
            if (collider != null) part.IgnoreCollider(collider);
            // The doll propped on an arrow through its arm is on the ground when the arrow is.
            part.AddLink(this);
            stuckInto = part;
            part.Damage(Rounding.IntegerPart(speed * part.partDamageMulti), c.Transform.Position2);
            part.doll?.NoVelocity();
        }
        if (!Context.IsMuted()) arrowAudio?.PlayOneShot(Context.GetClips().Get(hitClip));
        other?.AddForce(shootVector * hitImpulse, ForceMode.Impulse);
    }

    public void ResetForNewGame() => Context.Destroy(SceneObject);

    protected override void OnDestroyed()
    {
        stuckInto?.listNext.Remove(this);
        stuckInto = null;
    }
}
