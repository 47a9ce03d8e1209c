using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Physics;

/// <summary>Base of the joints between two bodies.</summary>
public abstract class Joint : Component
{
    public float breakForce = float.PositiveInfinity;
    public float breakTorque = float.PositiveInfinity;
}
