using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Physics;

/// <summary>Base of every collision shape.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
