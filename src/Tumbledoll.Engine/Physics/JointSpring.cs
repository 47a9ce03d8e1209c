namespace Tumbledoll.Engine.Physics;

/// <summary>
/// A hinge spring: <see cref="spring"/> is torque (N·m) per degree of error from
/// <see cref="targetPosition"/> (degrees), <see cref="damper"/> torque per degree per second.
/// </summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
