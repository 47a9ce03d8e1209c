/*
 * Tests the camera that follows the doll, zooms with distance, shakes, and frames the prop slots
 * in the props view. Tests that need no doll build a bare camera on a Stage; the others take the
 * camera of a GameFixture with its level and controller. Most let frames run until the smoothed
 * position and size settle, then compare them with the computed target. The fields _newOrtho and
 * OrthoSize are the wished and the actual zoom, and the second trails the first.
 */
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Presentation;

namespace Tumbledoll.Game.Tests.Presentation;

public class IngameCameraTests
{
    /// <summary>
    /// Links the two components through ic.cam by hand and leaves dollTarget null, so the camera
    /// has nothing to follow.
    /// </summary>
    private static IngameCamera Camera(Stage stage, Vector3 at, float size)
    {
        var o = stage.Scene.Create("Main Camera");
        o.Transform.Position = at;
        var cam = o.AddComponent<GameCamera>();
        cam.orthographicSize = size;
        var ic = o.AddComponent<IngameCamera>();
        ic.cam = cam;
        return ic;
    }

    /// <summary>The gameplay scene's camera, moved over the standing doll and left to settle.</summary>
    private static (GameFixture f, IngameCamera ic, Vector3 spine) OverTheDoll(float originOrtho)
    {
        var f = new GameFixture();
        // This scope closes when the method returns, so callers must enter the fixture again
        // before touching the scene.
        using var scope = f.Enter();
        var ic = f.Controller.iCamera!;
        var spine = ic.dollTarget!.Transform.Position;
        // Sharing the spine's X and Y leaves the 10 units of depth as the whole distance to the
        // doll.
        ic.Transform.Position = new Vector3(spine.X, spine.Y, -10f);
        ic._originOrtho = originOrtho;
        f.Run(3f);
        return (f, ic, spine);
    }

    [Fact]
    public void Without_a_doll_the_camera_stays_where_it_is()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var ic = Camera(stage, new Vector3(3, 4, -10), 7f);
        stage.Run(1f);
        Assert.Null(ic.dollTarget);
        Assert.Equal(new Vector3(3, 4, -10), ic.Transform.Position);
        Assert.Equal(7f, ic.OrthoSize);
    }

    [Fact]
    public void A_doll_in_line_with_the_camera_still_zooms_by_the_depth_gap()
    {
        var (f, ic, spine) = OverTheDoll(originOrtho: 10f);
        using var scope = f.Enter();
        // 10 × (10 × 0.2 + 1) × 0.7
        Assert.Equal(21f, ic._newOrtho, 3);
        Assert.Equal(21f, ic.OrthoSize, 2);
        Assert.Equal(spine.X, ic.Transform.Position.X, 3);
        Assert.Equal(-10f, ic.Transform.Position.Z);
    }

    [Fact]
    public void A_far_doll_never_zooms_the_camera_past_its_limit()
    {
        var f = new GameFixture();
        using var scope = f.Enter();
        var ic = f.Controller.iCamera!;
        ic._originOrtho = 10f;
        ic.Transform.Position = new Vector3(5000f, 0f, -10f);
        f.Context.Tick();
        Assert.Equal(ic.maxZoom, ic._newOrtho);
        // The actual size is smoothed, so the limit has to hold on each of the 120 ticks and not
        // just once it has settled.
        float largest = ic.OrthoSize;
        for (int i = 0; i < 120; i++)
        {
            f.Context.Tick();
            largest = MathF.Max(largest, ic.OrthoSize);
        }
        // It zooms out a long way while it catches up, but never beyond the limit.
        Assert.InRange(largest, 30f, ic.maxZoom);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_shake_offsets_the_camera_only_while_time_runs(float timeScale, bool moves)
    {
        var (f, ic, spine) = OverTheDoll(originOrtho: 7f);
        using var scope = f.Enter();
        var before = ic.Transform.Position;
        ic.Shake(5f, 3f);
        f.Context.Time.TimeScale = timeScale;
        // Follow is called directly with a full frame length, so at scale 0 the missing offset
        // comes from the time scale and not from a zero step.
        ic.Follow(GameFixture.Frame);
        var offset = new Vector2(ic.Transform.Position.X - before.X, ic.Transform.Position.Y - before.Y);
        // Each axis may move by up to the strength of 3, so a diagonal offset reaches 3 × √2 ≈
        // 4.24. The lower bound rules out a shake that does nothing.
        if (moves) Assert.InRange(offset.Length(), 0.05f, 3f * MathF.Sqrt(2f) + 0.01f);
        else Assert.True(offset.Length() < 1e-3f, $"moved by {offset}");
    }

    /// <summary>
    /// Shake takes a length and then a strength. The strength is one shared value: a new shake
    /// overwrites it, and the first shake to end sets it to zero even if a longer one was started
    /// later.
    /// </summary>
    [Fact]
    public void Overlapping_shakes_take_the_latest_strength_and_stop_when_the_first_ends()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var ic = Camera(stage, new Vector3(0, 0, -10), 7f);
        ic.Shake(1f, 0.5f);
        Assert.Equal(0.5f, ic._shakeStrength);
        stage.Run(0.5f);
        ic.Shake(2f, 2f);
        Assert.Equal(2f, ic._shakeStrength);
        // Now at 0.95 s, just before the first shake's end at 1 s. The next step goes to 1.05 s,
        // where the strength drops although the second shake was due to last until 2.5 s.
        stage.Run(0.45f);
        Assert.Equal(2f, ic._shakeStrength);
        stage.Run(0.1f);
        Assert.Equal(0f, ic._shakeStrength);
        stage.Run(1.5f); // the second shake's end sets nothing new
        Assert.Equal(0f, ic._shakeStrength);

        // Shakes after those have ended each keep their own strength and length.
        ic.Shake(0.5f, 1f);
        ic.Shake(1f, 1.5f);
        Assert.Equal(1.5f, ic._shakeStrength);
        stage.Run(0.45f);
        Assert.Equal(1.5f, ic._shakeStrength);
        stage.Run(0.1f);
        Assert.Equal(0f, ic._shakeStrength);
        // Begins 0.55 s into this group and ends at 0.75 s. The checks fall at 0.7 s and 0.8 s,
        // before the 1 s shake's own end could blur the result.
        ic.Shake(0.2f, 0.7f);
        stage.Run(0.15f);
        Assert.Equal(0.7f, ic._shakeStrength);
        stage.Run(0.1f);
        Assert.Equal(0f, ic._shakeStrength);
    }

    /// <summary>
    /// Each row gives the slots as flat x, y pairs, then the expected centre and size. The centre
    /// is the middle of their bounding box, (30, 5) for the second row. The span gets 6 units of
    /// margin before scaling: 60 + 6 = 66 wide, 40 + 6 = 46 tall.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 10f, 0f }, 5f, 0f, 20f)]      // 16 × 0.85 × 0.5 = 6.8, at least 20
    [InlineData(new[] { 0f, 0f, 60f, 10f }, 30f, 5f, 28.05f)]  // wide: 66 × 0.85 × 0.5
    [InlineData(new[] { 0f, 0f, 2f, 40f }, 1f, 20f, 34.5f)]    // tall: 46 × 1.5 × 0.5
    [InlineData(new[] { 4f, 6f }, 4f, 6f, 50f)]                // one slot: close up
    public void The_props_view_frames_the_placers(float[] xy, float cx, float cy, float size)
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var ic = Camera(stage, new Vector3(-30, 12, -10), 7f);
        for (int i = 0; i < xy.Length; i += 2)
        {
            var placer = stage.Scene.Create("Placer");
            placer.Transform.Position = new Vector3(xy[i], xy[i + 1], 0f);
            ic.loadedPropPlacers.Add(placer);
        }
        // The target keeps the camera's own depth of -10, and X and Y come from the slots.
        Assert.True(ic.PropsViewTarget(out var target, out float targetSize, out _));
        Assert.Equal(new Vector3(cx, cy, -10f), target);
        Assert.Equal(size, targetSize, 3);

        ic.propsView = true;
        stage.Run(1f);
        Assert.Equal(size, ic.OrthoSize, 2);
        Assert.True(Vector3.Distance(target, ic.Transform.Position) < 0.01f);
    }

    [Fact]
    public void The_props_view_without_placers_leaves_the_camera_alone()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var ic = Camera(stage, new Vector3(1, 2, -10), 7f);
        ic.propsView = true;
        stage.Run(0.5f);
        // A false result tells the caller there is nothing to frame, so the out values are not to
        // be used.
        Assert.False(ic.PropsViewTarget(out _, out _, out _));
        Assert.Equal(new Vector3(1, 2, -10), ic.Transform.Position);
        Assert.Equal(7f, ic.OrthoSize);
    }

    [Theory]
    [InlineData("ready")]
    [InlineData("restart")]
    public void Leaving_the_props_view_brings_back_the_follow_depth_and_zoom(string leave)
    {
        var f = new GameFixture();
        using var scope = f.Enter();
        var gc = f.Controller;
        var ic = gc.iCamera!;
        // A precondition: without slots the props view leaves the camera alone, and leaving it
        // would prove nothing.
        Assert.True(gc.currentLevel!.hasPlacers);
        f.Run(2f);
        // Taken after two seconds of settling, as the resting state that both ways out must return
        // to.
        var follow = (ic.Transform.Position.Z, ic.OrthoSize);

        gc.selectProps();
        f.Run(1f);
        Assert.NotEqual(follow.Z, ic.Transform.Position.Z);
        Assert.True(ic.OrthoSize > follow.OrthoSize * 2f);

        if (leave == "ready") gc.readySimulate();
        else gc.resetSimulate();
        Assert.False(ic.propsView);
        f.Run(2f);
        Assert.Equal(follow.Z, ic.Transform.Position.Z);
        // The depth must come back exactly, but the zoom is smoothed and is compared to one
        // decimal.
        Assert.Equal(follow.OrthoSize, ic.OrthoSize, 1);

        // And through a launch and a new game it stays the follow camera.
        gc.startSimulate(0.5f);
        f.Run(1f);
        Assert.Equal(follow.Z, ic.Transform.Position.Z);
    }
}
