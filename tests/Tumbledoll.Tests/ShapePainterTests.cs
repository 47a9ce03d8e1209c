using System.Numerics;
using Tumbledoll.Rendering;

namespace Tumbledoll.Tests;

public class ShapePainterTests
{
    // A rounded box as round as it is narrow has a core with corners on top of each other: it
    // must still come out as the capsule (or the disc) it is, not as nothing.
    [Theory]
    [InlineData(0f, 1f, 0.5f, 1.5f)]   // narrow box: an upright capsule
    [InlineData(2f, 0f, 2.5f, 0.5f)]   // flat box: a lying capsule
    [InlineData(0f, 0f, 0.5f, 0.5f)]   // square as round as it is wide: a disc
    [InlineData(1f, 1f, 1.5f, 1.5f)]   // an ordinary rounded box
    public void A_core_with_corners_on_top_of_each_other_grows_into_its_full_shape(float hx, float hy, float ex, float ey)
    {
        var painter = new ShapePainter { PixelsPerUnit = 100f };
        var core = new List<Vector2> { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) };
        var grown = new List<Vector2>();
        painter.Grow(core, 0.5f, grown);
        Assert.True(grown.Count >= 8, $"{grown.Count} corners");
        Assert.Equal(ex, grown.Max(p => p.X), 2);
        Assert.Equal(-ex, grown.Min(p => p.X), 2);
        Assert.Equal(ey, grown.Max(p => p.Y), 2);
        Assert.Equal(-ey, grown.Min(p => p.Y), 2);
    }
}
