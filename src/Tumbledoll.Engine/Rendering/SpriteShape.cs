namespace Tumbledoll.Engine.Rendering;

public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    /// <summary>A rectangle of <c>size</c> with fully round ends along its longer side.</summary>
    Capsule,
    /// <summary>A convex polygon of <c>points</c>.</summary>
    Polygon,
    /// <summary>A segment from <c>points[0]</c> to <c>points[1]</c>, <c>size.Y</c> thick, round ends.</summary>
    Line,
    /// <summary>An image by <c>image</c> key, stretched over <c>size</c>.</summary>
    Image,
}
