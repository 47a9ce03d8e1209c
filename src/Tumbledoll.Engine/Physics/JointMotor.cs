namespace Tumbledoll.Engine.Physics;

/// <summary>
/// A hinge motor: drives towards <see cref="targetVelocity"/> (deg/s) with at most
/// <see cref="force"/> (N·m); with <see cref="freeSpin"/> it only speeds up, never brakes.
/// </summary>
public struct JointMotor
{
    public float targetVelocity;
    public float force;
    public bool freeSpin;

    public JointMotor(float targetVelocity, float force, bool freeSpin = false)
    {
        this.targetVelocity = targetVelocity;
        this.force = force;
        this.freeSpin = freeSpin;
    }
}
