/*
 * Checks the mapping between world units and screen pixels, and which camera counts as the main
 * one. Camera builds a context with a single camera, and the mapping tests pass the screen size in
 * with every call, so they need no window. The last test builds its own scene to compare two
 * cameras.
 */
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Tests.Rendering;

public class GameCameraTests
{
    /// <summary>
    /// Position and size are set before the object joins the scene, so the camera never appears
    /// there half set up.
    /// </summary>
    private static GameCamera Camera(Vector2 position, float size)
    {
        var ctx = new GameContext();
        var scene = ctx.Scenes.CreateEmpty("test");
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(position, GameCamera.DefaultDepth);
        var cam = o.AddComponent<GameCamera>();
        cam.orthographicSize = size;
        scene.Add(o);
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 1280f, 720f, 3.5f, -2f)]
    [InlineData(12f, -4f, 40f, 1920f, 1080f, -100f, 60f)]
    [InlineData(-3f, 7f, 0.5f, 960f, 540f, -3.2f, 7.1f)]
    public void World_to_screen_and_back_returns_the_same_point(float cx, float cy, float size, float w, float h, float px, float py)
    {
        var cam = Camera(new Vector2(cx, cy), size);
        var screen = new Vector2(w, h);
        var world = new Vector2(px, py);
        // Any offset or scale applied in one direction but not undone in the other shows up here,
        // to three decimals.
        var back = cam.ScreenToWorld(cam.WorldToScreen(world, screen), screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(720f, 1280f)]
    public void Size_is_half_the_visible_height_and_width_follows_the_aspect(float w, float h)
    {
        var cam = Camera(new Vector2(2f, 1f), 5f);
        var screen = new Vector2(w, h);

        // Pixel row 0 is the top edge, so the result is the camera's height 1 plus the size 5. For
        // a 1280 by 720 screen the left edge is 2 − 5 × 1280 / 720, about −6.89.
        var top = cam.ScreenToWorld(new Vector2(w / 2, 0), screen);
        var bottomLeft = cam.ScreenToWorld(new Vector2(0, h), screen);
        Assert.Equal(new Vector2(2f, 6f), top);
        Assert.Equal(1f - 5f, bottomLeft.Y, 4);
        Assert.Equal(2f - 5f * w / h, bottomLeft.X, 4);

        var rect = cam.VisibleRectFor(screen);
        Assert.Equal(10f, rect.Height, 4);
        Assert.Equal(10f * w / h, rect.Width, 4);
        Assert.Equal(new Vector2(2f, 1f), rect.Center);
    }

    [Fact]
    public void Screen_y_grows_downward_while_world_y_grows_upward()
    {
        var cam = Camera(Vector2.Zero, 5f);
        var screen = new Vector2(1280, 720);
        // Ten visible units over 720 pixels give 72 pixels per unit, so one unit up is 72 pixels
        // nearer the top.
        var above = cam.WorldToScreen(new Vector2(0, 1), screen);
        Assert.Equal(new Vector2(640, 360 - 72), above);
        Assert.Equal(GameCamera.DefaultDepth, cam.Transform.Position.Z);
    }

    [Fact]
    public void The_main_camera_is_the_active_one_of_highest_depth()
    {
        var ctx = new GameContext();
        var scene = ctx.Scenes.CreateEmpty("test");
        var low = scene.Create("low").AddComponent<GameCamera>();
        var high = scene.Create("high").AddComponent<GameCamera>();
        high.depth = 1;
        Assert.Same(high, GameCamera.Main(ctx));

        // Switching off the object and disabling the component both take a camera out of the
        // choice; with none left, Main gives null.
        high.SceneObject.SetActive(false);
        Assert.Same(low, GameCamera.Main(ctx));
        low.Enabled = false;
        Assert.Null(GameCamera.Main(ctx));
    }
}
