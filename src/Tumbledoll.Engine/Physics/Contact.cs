using System.Numerics;

namespace Tumbledoll.Engine.Physics;

/// <summary>One contact report as seen from one side: <see cref="Other"/> is the collider touched.</summary>
public sealed class Contact
{
    /// <summary>This side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's collider.</summary>
    public Collider Other { get; internal set; } = null!;

    /// <summary>Velocity of the other side relative to this one at the first contact point.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>Normal pointing from the other side towards this side.</summary>
    public Vector2 Normal { get; internal set; }

    public Vector2[] Points { get; internal set; } = Array.Empty<Vector2>();
}
