using System.Numerics;

namespace Tumbledoll.Engine.Physics;

/// <summary>
/// One contact report as seen from the receiving side: <see cref="Other"/> is the collider touched.
/// The engine reuses report objects from step to step: read what you need inside the handler and
/// copy it if you keep it.
/// </summary>
public sealed class Contact
{
    private readonly Vector2[] one = new Vector2[1];
    private readonly Vector2[] two = new Vector2[2];

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's collider.</summary>
    public Collider Other { get; internal set; } = null!;

    /// <summary>The other side's body, or null for a fixed collider.</summary>
    public Rigidbody? OtherRigidbody => Other.attachedRigidbody;

    /// <summary>
    /// The other side's point velocity minus this side's at the first contact point, taken before
    /// the step resolved the contact: the speed of the impact.
    /// </summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>Normal pointing from the other side towards this side.</summary>
    public Vector2 Normal { get; internal set; }

    /// <summary>Contact points in world units (none for an ending contact).</summary>
    public Vector2[] Points { get; private set; } = Array.Empty<Vector2>();

    internal void SetPoints(int count, Vector2 a, Vector2 b)
    {
        if (count <= 0) { Points = Array.Empty<Vector2>(); return; }
        if (count == 1) { one[0] = a; Points = one; return; }
        two[0] = a; two[1] = b; Points = two;
    }
}
