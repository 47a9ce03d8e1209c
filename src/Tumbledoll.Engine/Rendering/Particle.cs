using System.Numerics;

namespace Tumbledoll.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Rotation;
    public float AngularVelocity;
    public float Age;
    public float Lifetime;
    /// <summary>Random 0..1 per particle, so sizes vary within a burst.</summary>
    public float Seed;

    public readonly float Life01 => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
