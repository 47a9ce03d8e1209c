using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Hazards;

/// <summary>
/// A spinning blade a turret shoots: it sticks into the body it meets, hurts a doll part, and a
/// second later explodes with a moment of slow motion. Fixed ground sets it off at once.
/// </summary>
public sealed class ExplodingBlade : Explosive, IResettableHazard
{
    /// <summary>Seconds between sticking and going off.</summary>
    public const float FuseSeconds = 1f;
    public const float SlowSeconds = 0.5f;

    public bool canAttach = true;
    [RuntimeState] public bool flying;
    public float speed = 25f;
    [RuntimeState] public Collider? collider;
    [RuntimeState] public Vector2 shootVector;
    [RuntimeState] public RaycastHit hitR;
    /// <summary>The kick given to the body it sticks into, along its flight.</summary>
    public float hitImpulse = 200f;
    /// <summary>The drawn blade, spun while it flies (degrees per second).</summary>
    public SceneObject? spinner;
    public float spinSpeed = 900f;

    public int ResetOrder => 1;

    /// <summary>The weld it sticks with, made with the blade and added when it sticks, inside a physics step.</summary>
    [RuntimeState] private readonly FixedJoint readyWeld = new();

    protected override void OnCreate()
    {
        collider = GetComponent<Collider>();
        // It sticks, and lights its fuse, inside a physics step.
        PrepareInvoke(nameof(SlowEffect));
        PrepareInvoke(nameof(BlowUp));
    }

    public void shoot()
    {
        shootVector = Transform.Right;
        flying = true;
        SceneObject.SetParent(null, keepWorldPose: true);
    }

    protected override void OnUpdate()
    {
        if (!flying) return;
        float dt = Context.Time.DeltaTime;
        Transform.Position2 += shootVector * (speed * dt);
        if (spinner != null) spinner.Transform.LocalRotation -= spinSpeed * dt;
        if (Context.Physics.RaycastFixed(Transform.Position2, shootVector, Arrow.RayLength, out hitR))
            Attach(hitR.Collider);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (flying) Attach(other);
    }

    public void Attach(Collider c)
    {
        if (!canAttach || c.isTrigger || IsDestroyed) return;
        canAttach = false;
        flying = false;
        var other = c.attachedRigidbody;
        if (other == null)
        {
            BlowUp();
            return;
        }
        var weld = SceneObject.AddComponent(readyWeld);
        if (collider != null) collider.IsTrigger = false;
        if ((rigidbody ??= GetComponent<Rigidbody>()) is { } body)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.interpolate = true;
        }
        weld.connectedBody = other;
        weld.enablePreprocessing = false;
        if (c.SceneObject.GetComponent<DollPart>() is { } part)
        {
            if (collider != null) part.IgnoreCollider(collider);
            part.Damage(Rounding.IntegerPart(speed * part.partDamageMulti), c.Transform.Position2);
            part.doll?.NoVelocity();
        }
        other.AddForce(shootVector * hitImpulse, ForceMode.Impulse);
        // Both fall due in the same tick; the slow motion is asked first, while the blade still
        // exists (the blast removes it, and its pending calls with it).
        Invoke(nameof(SlowEffect), FuseSeconds);
        Invoke(nameof(BlowUp), FuseSeconds);
    }

    public void SlowEffect()
    {
        var weld = GetComponent<FixedJoint>();
        var clock = Context.Live<IGameTime>();
        if (weld?.connectedBody is { IsDestroyed: false } && clock != null && clock.slowOption) clock.slowTime(SlowSeconds);
    }

    public void ResetForNewGame() => Context.Destroy(SceneObject);
}
