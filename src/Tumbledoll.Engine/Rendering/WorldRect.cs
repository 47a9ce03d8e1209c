/*
 * Answers bounds queries on an immutable box; corners are not reordered, so callers must keep Min
 * at or below Max.
 */
using System.Numerics;

namespace Tumbledoll.Engine.Rendering;

/// <summary>An axis-aligned box in world units (y up).</summary>
public readonly record struct WorldRect(Vector2 Min, Vector2 Max)
{
    public float Width => Max.X - Min.X;
    public float Height => Max.Y - Min.Y;
    public Vector2 Center => (Min + Max) * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>
    /// Touching edges count: spans 0..1 and 1..2 overlap on that axis.
    /// </summary>
    public bool Overlaps(WorldRect o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    /// <summary>
    /// A negative amount shrinks; beyond half the width or height, Min passes Max.
    /// </summary>
    public WorldRect Grow(float by) => new(Min - new Vector2(by), Max + new Vector2(by));
}
