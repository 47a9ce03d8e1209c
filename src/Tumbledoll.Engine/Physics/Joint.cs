using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Tumbledoll.Engine.Scene;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Tumbledoll.Engine.Physics;

/// <summary>
/// Base of the joints between the body on this object and <see cref="connectedBody"/> (null: the
/// world). Fields configure the joint when it is built (at the next physics step, so a joint added
/// at run time can be set up first). Breaking compares the force and torque the joint carried with
/// what they would read at a 1/60 s step, so slow motion does not tear joints more easily.
/// </summary>
public abstract class Joint : Component
{
    /// <summary>Step against which joint loads are measured (1/60 s).</summary>
    public const float ReferenceStepRate = 60f;

    public Rigidbody? connectedBody;
    /// <summary>Anchor in this object's local space.</summary>
    public Vector2 anchor;
    /// <summary>Anchor on the connected body (its local space), or in the world when there is none.</summary>
    public Vector2 connectedAnchor;
    public bool autoConfigureConnectedAnchor = true;
    /// <summary>Force (N, as at a 1/60 s step) above which the joint breaks.</summary>
    public float breakForce = float.PositiveInfinity;
    /// <summary>Torque (N·m, as at a 1/60 s step) above which the joint breaks.</summary>
    public float breakTorque = float.PositiveInfinity;
    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool enableCollision;
    /// <summary>Accepted for scene data; the solver always warm-starts.</summary>
    public bool enablePreprocessing = true;

    [RuntimeState] internal AJoint? native;
    [RuntimeState] internal PhysicsWorld? world;
    [RuntimeState] internal Rigidbody? ownBody;
    [RuntimeState] internal Rigidbody? otherBody;
    [RuntimeState] internal int worldIndex = -1;
    [RuntimeState] internal bool broken;
    [RuntimeState] private bool pending;

    internal override int AttachPhase => 2;

    /// <summary>The body this joint's object carries.</summary>
    public Rigidbody? Body => ownBody ?? GetComponentInParent<Rigidbody>();

    /// <summary>True once the joint broke (it is then removed from the world).</summary>
    public bool IsBroken => broken;

    /// <summary>Force the joint carried in the last step, as at a 1/60 s step (N).</summary>
    public float CurrentForce => native != null && native.Enabled ? native.GetReactionForce(ReferenceStepRate).Length() : 0f;

    /// <summary>Torque the joint carried in the last step, as at a 1/60 s step (N·m).</summary>
    public float CurrentTorque => native != null && native.Enabled ? MathF.Abs(ReactionTorque(ReferenceStepRate)) : 0f;

    private protected virtual float ReactionTorque(float invDt) => native!.GetReactionTorque(invDt);

    internal override void EngineAttach()
    {
        world = Context.Physics;
        pending = true;
        world.QueueBuild(this);
    }

    internal void Build()
    {
        if (!pending || IsDestroyed || world == null) return;
        pending = false;
        ownBody = GetComponentInParent<Rigidbody>()
            ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' needs a Rigidbody on its object.");
        // A joint whose partner is already gone has nothing to hold.
        if (connectedBody != null && connectedBody.IsDestroyed) return;
        otherBody = connectedBody;
        ownBody.Build();
        otherBody?.Build();
        var b = ownBody.body ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}': its body has been removed.");
        var a = otherBody == null ? world.GroundBody
            : otherBody.body ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}': the connected body '{otherBody.SceneObject.Name}' is not in a loaded scene.");
        var worldAnchor = Transform.TransformPoint(anchor);
        var localB = b.GetLocalPoint(worldAnchor.ToAether());
        if (autoConfigureConnectedAnchor)
            connectedAnchor = otherBody != null ? a.GetLocalPoint(worldAnchor.ToAether()).ToEngine() : worldAnchor;
        var localA = otherBody != null ? connectedAnchor.ToAether() : a.GetLocalPoint(connectedAnchor.ToAether());
        native = CreateNative(a, b, localA, localB);
        native.CollideConnected = enableCollision;
        native.Tag = this;
        world.World.Add(native);
        ownBody.joints.Add(this);
        otherBody?.joints.Add(this);
        world.AddJoint(this);
        if (!SceneObject.ActiveInHierarchy) native.Enabled = false;
    }

    private protected abstract AJoint CreateNative(Body a, Body b, nkast.Aether.Physics2D.Common.Vector2 localA, nkast.Aether.Physics2D.Common.Vector2 localB);

    /// <summary>Writes run-time changes of the fields to the Aether joint before a step.</summary>
    internal virtual void BeforeStep(float dt) { }

    internal override void EngineSetActive(bool active)
    {
        if (native != null && !broken && !world!.World.IsLocked) native.Enabled = active;
    }

    internal override void EngineDetach()
    {
        pending = false;
        world?.RemoveJoint(this);
    }

    /// <summary>Called by the world when the native joint left it (broken, or a body was removed).</summary>
    internal void ForgetNative()
    {
        ownBody?.joints.Remove(this);
        otherBody?.joints.Remove(this);
        native = null;
    }

    /// <summary>Checks both limits against the last step's loads; true when the joint must break (with the loads it broke at).</summary>
    internal bool CheckBreak(out float force, out float torque)
    {
        force = torque = 0f;
        if (native == null || !native.Enabled || broken) return false;
        if (float.IsPositiveInfinity(breakForce) && float.IsPositiveInfinity(breakTorque)) return false;
        var f = native.GetReactionForce(ReferenceStepRate);
        torque = MathF.Abs(ReactionTorque(ReferenceStepRate));
        // Every joint of a doll is checked every step, nearly always far under its limit: there
        // the square of the force says so, and the root is taken only where it may decide.
        if (breakForce > 0f && torque <= breakTorque && f.X * f.X + f.Y * f.Y < 0.98 * breakForce * (double)breakForce) return false;
        force = f.Length();
        return force > breakForce || torque > breakTorque;
    }
}
