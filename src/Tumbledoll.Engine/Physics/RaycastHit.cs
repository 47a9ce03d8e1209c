using System.Numerics;

namespace Tumbledoll.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there, the distance along the ray and its fraction of the cast length.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Rigidbody? Rigidbody => Collider.attachedRigidbody;
}
