using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Tumbledoll.Engine.Scene;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumbledoll.Engine.Physics;

/// <summary>
/// A pin between two bodies, with optional limits, spring and motor. The angle is this body's
/// turn relative to the connected one (counter-clockwise, degrees), 0 in the pose it was built in.
/// Limits, spring and motor are read every step, so they may be changed at any time.
///
/// The spring is built on the joint's motor, which Aether solves as a velocity constraint: each
/// step the motor is given the speed an implicit (backward Euler) spring-damper step would reach,
/// using the joint's effective inertia. An implicit step never overshoots at any stiffness, so a
/// limb settles on a stiff target without the jitter an explicit spring torque gets at ragdoll
/// stiffness. The motor's torque is capped by the spring strength, so heavy loads still bend it.
/// </summary>
public sealed class HingeJoint : Joint
{
    /// <summary>
    /// The spring gives way only to loads above its strength times (error + this many degrees),
    /// so a limb is held at its target rather than sagging into a wobble under its own weight.
    /// </summary>
    public const float SpringHoldAngle = 10f;

    public bool useLimits;
    public JointLimits limits;
    public bool useSpring;
    public JointSpring spring;
    public bool useMotor;
    public JointMotor motor;

    [RuntimeState] private RevoluteJoint? hinge;
    [RuntimeState] private bool appliedLimits;
    [RuntimeState] private float appliedMin = float.NaN, appliedMax = float.NaN;
    [RuntimeState] private bool appliedMotor;
    [RuntimeState] private float appliedSpeed = float.NaN, appliedTorque = float.NaN;

    /// <summary>Current angle in degrees.</summary>
    public float JointAngle => hinge != null ? hinge.JointAngle * PhysicsMath.RadToDeg : 0f;

    /// <summary>Current relative angular speed in degrees per second.</summary>
    public float JointVelocity => hinge != null ? hinge.JointSpeed * PhysicsMath.RadToDeg : 0f;

    private protected override AJoint CreateNative(Body a, Body b, AVector2 localA, AVector2 localB)
    {
        hinge = new RevoluteJoint(a, b, localA, localB, false) { ReferenceAngle = b.Rotation - a.Rotation };
        appliedLimits = false;
        appliedMin = appliedMax = appliedSpeed = appliedTorque = float.NaN;
        appliedMotor = false;
        Apply(1f / 60f);
        return hinge;
    }

    private protected override float ReactionTorque(float invDt)
        => hinge!.GetReactionTorque(invDt) + hinge.GetMotorTorque(invDt);

    internal override void BeforeStep(float dt)
    {
        if (hinge != null && hinge.Enabled) Apply(dt);
    }

    // Writing to the Aether joint wakes its bodies, so only changes are written.
    private void Apply(float dt)
    {
        var h = hinge!;
        if (useLimits != appliedLimits) { h.LimitEnabled = useLimits; appliedLimits = useLimits; }
        if (useLimits)
        {
            float lo = Math.Min(limits.min, limits.max), hi = Math.Max(limits.min, limits.max);
            if (lo != appliedMin || hi != appliedMax)
            {
                h.SetLimits(lo * PhysicsMath.DegToRad, hi * PhysicsMath.DegToRad);
                appliedMin = lo; appliedMax = hi;
            }
        }

        bool drive = useMotor || useSpring;
        if (drive != appliedMotor) { h.MotorEnabled = drive; appliedMotor = drive; }
        if (!drive) return;

        float speed, torque;
        if (useMotor)
        {
            speed = motor.targetVelocity * PhysicsMath.DegToRad;
            torque = Math.Max(0f, motor.force);
            // A free-spinning motor only pushes; it lets the hinge run faster than asked.
            if (motor.freeSpin && h.JointSpeed * speed > 0f && MathF.Abs(h.JointSpeed) >= MathF.Abs(speed)) torque = 0f;
        }
        else
        {
            // Torque per radian and per radian per second.
            float k = Math.Max(0f, spring.spring) * PhysicsMath.RadToDeg;
            float d = Math.Max(0f, spring.damper) * PhysicsMath.RadToDeg;
            float invI = InverseInertia(h.BodyA) + InverseInertia(h.BodyB);
            // Aiming past a limit only presses the limb into it, and that load could break the joint.
            float target = useLimits ? Math.Clamp(spring.targetPosition, appliedMin, appliedMax) : spring.targetPosition;
            float error = target * PhysicsMath.DegToRad - h.JointAngle;
            float w = h.JointSpeed;
            if (invI > 0f)
            {
                // Implicit step of the spring-damper: the speed it would reach by the end of the step.
                float inertia = 1f / invI;
                speed = (inertia * w + dt * k * error) / (inertia + dt * dt * k + dt * d);
            }
            else speed = 0f;
            torque = Math.Max(0f, spring.spring) * (MathF.Abs(error) * PhysicsMath.RadToDeg + SpringHoldAngle);
        }
        if (speed != appliedSpeed) { h.MotorSpeed = speed; appliedSpeed = speed; }
        if (torque != appliedTorque) { h.MaxMotorTorque = torque; appliedTorque = torque; }
    }

    private static float InverseInertia(Body b)
        => b.BodyType == BodyType.Dynamic && b.Inertia > 0f && !b.FixedRotation ? 1f / b.Inertia : 0f;

    /// <summary>Sets the spring and switches it on (the motor, if on, takes precedence).</summary>
    public void SetSpring(float strength, float damper, float targetAngle)
    {
        spring = new JointSpring(strength, damper, targetAngle);
        useSpring = true;
    }
}
