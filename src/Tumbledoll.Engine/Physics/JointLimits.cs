namespace Tumbledoll.Engine.Physics;

/// <summary>Range a hinge may turn through, in degrees relative to its pose when it was built.</summary>
public struct JointLimits
{
    public float min;
    public float max;

    public JointLimits(float min, float max) { this.min = min; this.max = max; }
}
