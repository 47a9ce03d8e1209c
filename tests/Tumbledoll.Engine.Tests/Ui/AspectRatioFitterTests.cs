/*
 * Checks that AspectRatioFitter sizes the UiRawImage on the same object to the largest rectangle
 * of a given ratio inside maxSize, and that it keeps its last good ratio when given an unusable
 * one.
 */
using System.Numerics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Engine.Tests.Ui;

public class AspectRatioFitterTests
{
    [Theory]
    [InlineData(1280f / 720f, 560f, 315f)]   // a 16:9 feed fills the box exactly
    [InlineData(4f / 3f, 420f, 315f)]        // 4:3 is limited by the height
    [InlineData(0.75f, 236.25f, 315f)]       // portrait
    [InlineData(3f, 560f, 186.66667f)]       // very wide: limited by the width
    public void Keeps_the_ratio_as_large_as_the_box_allows(float ratio, float width, float height)
    {
        var o = new SceneObject("preview");
        o.AddComponent<UiRawImage>();
        var fit = o.AddComponent<AspectRatioFitter>();
        fit.maxSize = new Vector2(560, 315);
        // Setting the ratio resizes the image at once, with no frame run. A ratio of 3 at full
        // height would need a width of 945, so the width stays at 560 and the height becomes 560 /
        // 3.
        fit.AspectRatio = ratio;
        var size = o.GetComponent<UiRawImage>()!.size;
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
        Assert.Equal(ratio, size.X / size.Y, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Ignores_ratios_that_are_not_positive_and_finite(float ratio)
    {
        var o = new SceneObject("preview");
        o.AddComponent<UiRawImage>();
        var fit = o.AddComponent<AspectRatioFitter>();
        fit.AspectRatio = 2f;
        fit.AspectRatio = ratio;
        Assert.Equal(2f, fit.AspectRatio);
    }
}
