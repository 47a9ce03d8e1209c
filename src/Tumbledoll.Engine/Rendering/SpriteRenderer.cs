using System.Numerics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Rendering;

/// <summary>
/// A flat vector shape (or an image) drawn at its object's pose. Sizes are in world units, in
/// the object's local frame; higher <see cref="sortingOrder"/> draws on top, equal orders keep
/// the order in which the renderers were found.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public SpriteShape shape = SpriteShape.Rectangle;
    /// <summary>Width and height (rectangles, capsules, images); for a line, y is the thickness.</summary>
    public Vector2 size = Vector2.One;
    /// <summary>Circle radius.</summary>
    public float radius = 0.5f;
    /// <summary>Corner radius of a rounded rectangle.</summary>
    public float cornerRadius = 0.1f;
    /// <summary>Polygon corners (convex) or the two ends of a line, in local units.</summary>
    public Vector2[] points = [];
    /// <summary>Image key for <see cref="SpriteShape.Image"/>.</summary>
    public string image = "";
    /// <summary>Pixels to draw instead of the keyed image (a camera frame, a photo); drawn when set.</summary>
    [RuntimeState] public LiveImage? liveImage;
    /// <summary>
    /// Window an image is seen through: <see cref="SpriteShape.Rectangle"/> shows all of it,
    /// a circle or rounded rectangle of <see cref="maskSize"/> crops it to that shape.
    /// </summary>
    public SpriteShape imageMask = SpriteShape.Rectangle;
    public Vector2 maskSize = Vector2.One;
    /// <summary>Where the shape sits relative to the object's origin.</summary>
    public Vector2 offset;
    public Color color = Color.White;
    public Color outlineColor = Color.Ink;
    /// <summary>Outline thickness in world units, drawn outside the fill; 0 for none.</summary>
    public float outlineWidth;
    /// <summary>Multiplies fill and outline: hit flashes and fades go through it.</summary>
    public Color tint = Color.White;
    public int sortingOrder;
    /// <summary>A cheap soft drop shadow below and to the right.</summary>
    public bool shadow;

    /// <summary>True when the renderer should be drawn this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled && tint.A > 0 && (color.A > 0 || outlineWidth > 0f);

    /// <summary>
    /// The shape as a convex core (local units, counter-clockwise) grown by a rounding radius:
    /// a circle is a point grown by its radius, a capsule a segment, a rounded rectangle a
    /// smaller rectangle. Outlines and shadows are the same core grown further.
    /// </summary>
    public float BuildCore(List<Vector2> core)
    {
        core.Clear();
        switch (shape)
        {
            case SpriteShape.Circle:
                core.Add(offset);
                return MathF.Max(radius, 0f);
            case SpriteShape.RoundedRectangle:
            {
                float r = Math.Clamp(cornerRadius, 0f, MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f);
                AddBox(core, size * 0.5f - new Vector2(r));
                return r;
            }
            case SpriteShape.Capsule:
            {
                var h = Vector2.Abs(size) * 0.5f;
                float r = MathF.Min(h.X, h.Y);
                if (h.X >= h.Y) { core.Add(offset + new Vector2(-(h.X - r), 0)); core.Add(offset + new Vector2(h.X - r, 0)); }
                else { core.Add(offset + new Vector2(0, -(h.Y - r))); core.Add(offset + new Vector2(0, h.Y - r)); }
                return r;
            }
            case SpriteShape.Polygon:
                foreach (var p in points) core.Add(offset + p);
                if (SignedArea(core) < 0f) core.Reverse();
                return 0f;
            case SpriteShape.Line:
                if (points.Length >= 2) { core.Add(offset + points[0]); core.Add(offset + points[1]); }
                return MathF.Abs(size.Y) * 0.5f;
            default:
                AddBox(core, Vector2.Abs(size) * 0.5f);
                return 0f;
        }
    }

    private void AddBox(List<Vector2> core, Vector2 half)
    {
        half = Vector2.Max(half, Vector2.Zero);
        core.Add(offset + new Vector2(-half.X, -half.Y));
        core.Add(offset + new Vector2(half.X, -half.Y));
        core.Add(offset + new Vector2(half.X, half.Y));
        core.Add(offset + new Vector2(-half.X, half.Y));
    }

    public static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float a = 0f;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }
}
