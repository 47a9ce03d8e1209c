using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Rendering;

namespace Tumbledoll.Tests;

public class ReadableTextTests
{
    [Theory]
    // window, label size (canvas units), the on-screen size it is drawn at
    [InlineData(1280, 720, 20f, 20f)]
    [InlineData(800, 600, 20f, 15f)]      // 12.5 px would be too small to read
    [InlineData(800, 600, 40f, 25f)]      // large text keeps its own size
    [InlineData(640, 360, 30f, 15f)]
    [InlineData(2560, 1440, 10f, 20f)]
    public void Text_is_never_drawn_below_the_readable_size(int width, int height, float fontSize, float pixels)
    {
        var ctx = new GameContext();
        var scene = ctx.Scenes.CreateEmpty("ui");
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<UiCanvas>();
        scene.Add(root);
        var o = new SceneObject("Caption");
        o.SetParent(root, keepWorldPose: false);
        var label = o.AddComponent<Label>();
        label.text = "Best";
        label.fontSize = fontSize;
        ctx.Input.Push(InputEvent.ScreenSize(0, width, height));
        ctx.Tick();
        canvas.Layout(width, height);

        var m = UiRenderer.ReadableText(label.Placement!, canvas) * label.Placement!.Matrix;
        float onScreen = fontSize * m.M11 * canvas.Scale;
        Assert.Equal(Math.Max(pixels, UiRenderer.MinTextPixels), onScreen, 2);
        // Grown about the label's own point: where it was laid out stays put.
        Assert.Equal(Vector2.Transform(Vector2.Zero, label.Placement.Matrix), Vector2.Transform(Vector2.Zero, m));
    }
}
