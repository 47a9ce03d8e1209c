/*
 * Checks the tween components: end points, direction, finish reports, delay, time scaling, easing
 * and ping-pong. Most tests take a sliding panel from Slide, start it with PlayForward or
 * PlayBackward, and run a number of frames at 60 to the second. Others call Sample to set the
 * progress directly, without running time. Factor is the progress from 0 at `from` to 1 at `to`,
 * so playing backward lowers it.
 */
using System.Numerics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Engine.Tests.Ui;

public class TweenTests
{
    /// <summary>
    /// Receives the finish call. The tween is given this component and the method's name, so
    /// TweenBack must keep a signature it can call by name.
    /// </summary>
    private sealed class Counter : Component
    {
        public int calls;
        public void TweenBack() => calls++;
    }

    private static (UiFixture ui, TweenPosition tween) Slide(float duration = 0.5f)
    {
        var ui = new UiFixture();
        // The panel starts at neither `from` nor `to`, so reaching either shows that the tween
        // moved it.
        var o = ui.Add("panel", new Vector2(0, 0));
        o.AddComponent<Panel>();
        var t = o.AddComponent<TweenPosition>();
        t.from = new Vector2(-400, 100);
        t.to = new Vector2(200, 100);
        t.duration = duration;
        t.easing = Ease.Linear;
        return (ui, t);
    }

    private static Vector2 Pos(Tween t) => new(t.Transform.LocalPosition.X, t.Transform.LocalPosition.Y);

    [Fact]
    public void Forward_ends_exactly_at_to_and_reports_once_then_backward_returns_to_from()
    {
        var (ui, t) = Slide();
        var finished = new List<bool>();
        t.onFinished += tw => finished.Add(tw.IsForward);
        var counter = ui.Add("c", Vector2.Zero).AddComponent<Counter>();
        t.finishedTarget = counter;
        t.finishedOperation = nameof(Counter.TweenBack);

        t.ResetToBeginning();
        Assert.Equal(new Vector2(-400, 100), Pos(t));
        t.PlayForward();
        // 15 frames are 0.25 s, half of the duration: -400 + 600 / 2 = -100.
        ui.Ctx.Run(15);
        Assert.Equal(-100f, Pos(t).X, 1);
        Assert.Empty(finished);
        // This runs 15 frames past the end, so the position must stop exactly at `to` and the
        // finish be reported once.
        ui.Ctx.Run(30);
        Assert.Equal(new Vector2(200, 100), Pos(t));
        Assert.False(t.IsPlaying);
        Assert.Equal(new[] { true }, finished);
        Assert.Equal(1, counter.calls);

        t.PlayBackward();
        ui.Ctx.Run(40);
        Assert.Equal(new Vector2(-400, 100), Pos(t));
        Assert.Equal(new[] { true, false }, finished);

        // Reset goes to the start of the current direction: backward starts at `to`.
        t.ResetToBeginning();
        Assert.Equal(new Vector2(200, 100), Pos(t));
    }

    [Fact]
    public void Real_time_tweens_run_while_paused_and_game_time_tweens_wait()
    {
        // The slide keeps its default ignoreTimeScale and is expected to follow real time; the
        // scale tween turns that off.
        var (ui, real) = Slide();
        var gameObj = ui.Add("countdown", Vector2.Zero);
        var game = gameObj.AddComponent<TweenScale>();
        game.from = Vector2.One; game.to = new Vector2(3, 3); game.duration = 0.5f; game.easing = Ease.Linear;
        game.ignoreTimeScale = false;

        ui.Ctx.Time.TimeScale = 0f;
        real.PlayForward();
        game.PlayForward();
        ui.Ctx.Run(60);
        Assert.Equal(1f, real.Factor);
        Assert.Equal(0f, game.Factor);

        ui.Ctx.Time.TimeScale = 0.5f;
        // 30 frames at half speed give 0.25 s of game time, half of the 0.5 s duration, so the
        // scale is halfway from 1 to 3.
        ui.Ctx.Run(30);
        Assert.Equal(0.5f, game.Factor, 3);
        Assert.Equal(2f, gameObj.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Delay_holds_the_start_and_every_play_waits_it_again()
    {
        var (ui, t) = Slide(duration: 0.25f);
        t.delay = 0.5f;
        t.PlayForward();
        // The delay lasts 30 frames, so after 29 nothing has moved. The 18 that follow cover the
        // rest of the delay and the 15 frames of movement, with two to spare.
        ui.Ctx.Run(29);
        Assert.Equal(0f, t.Factor);
        ui.Ctx.Run(18);
        Assert.Equal(1f, t.Factor);
        t.PlayBackward();
        // Playing backward waits through the delay again, so the tween still stands at its end.
        ui.Ctx.Run(29);
        Assert.Equal(1f, t.Factor);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.QuadIn)]
    [InlineData(Ease.QuadOut)]
    [InlineData(Ease.QuadInOut)]
    [InlineData(Ease.CubicIn)]
    [InlineData(Ease.CubicOut)]
    [InlineData(Ease.CubicInOut)]
    [InlineData(Ease.BackIn)]
    [InlineData(Ease.BackOut)]
    [InlineData(Ease.ElasticOut)]
    public void Every_easing_starts_at_from_and_ends_at_to(Ease ease)
    {
        var ui = new UiFixture();
        var o = ui.Add("coin", Vector2.Zero);
        var rot = o.AddComponent<TweenRotation>();
        rot.from = -10f; rot.to = 30f; rot.easing = ease;
        rot.Sample(0f);
        Assert.Equal(-10f, o.Transform.LocalRotation, 4);
        rot.Sample(1f);
        Assert.Equal(30f, o.Transform.LocalRotation, 4);
        // Progress beyond the range is clamped to 1.
        rot.Sample(7f);
        Assert.Equal(1f, rot.Factor);
    }

    /// <summary>
    /// For QuadOut, 1 - 0.5 * 0.5 = 0.75; for CubicIn, 0.5 cubed is 0.125. The in-out curve is
    /// symmetric and so passes through the middle.
    /// </summary>
    [Theory]
    [InlineData(Ease.QuadOut, 0.75f)]
    [InlineData(Ease.CubicIn, 0.125f)]
    [InlineData(Ease.QuadInOut, 0.5f)]
    public void Easing_curves_bend_the_middle(Ease ease, float atHalf)
        => Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Back_out_overshoots_and_alpha_fades_the_children()
    {
        Assert.True(Easing.Evaluate(Ease.BackOut, 0.7f) > 1f);

        var ui = new UiFixture();
        var panelObj = ui.Add("panel", new Vector2(640, 360));
        panelObj.AddComponent<Panel>();
        var child = ui.Add("label", Vector2.Zero, panelObj).AddComponent<Label>();
        child.text = "Paused";
        var fade = panelObj.AddComponent<TweenAlpha>();
        fade.from = 1f; fade.to = 0f; fade.easing = Ease.Linear;
        // Three quarters of the way from 1 to 0 leaves the panel at 0.25, and the label below it
        // must be drawn with that alpha.
        fade.Sample(0.75f);
        ui.Frame();
        Assert.Equal(0.25f, child.Placement!.Alpha, 4);
    }

    [Fact]
    public void Ping_pong_turns_round_at_each_end()
    {
        var (ui, t) = Slide(duration: 0.5f);
        t.style = TweenStyle.PingPong;
        t.PlayForward();
        // 0.6 s is 1.2 durations; the 0.2 beyond the end folds back to a factor of 0.8.
        ui.Ctx.Run(36);   // 0.6 s: past the end and 0.1 s back
        Assert.False(t.IsForward);
        Assert.Equal(0.8f, t.Factor, 3);
        Assert.True(t.IsPlaying);
    }

    [Fact]
    public void Playing_a_switched_off_tween_switches_it_on()
    {
        var (ui, t) = Slide(duration: 0.25f);
        t.Enabled = false;
        t.PlayForward();
        ui.Ctx.Run(5);
        Assert.True(t.Enabled);
        Assert.True(t.Factor > 0f);

        t.Enabled = false;
        // With playOnEnable set, switching the tween on can start play by itself. The direction
        // asked for by PlayBackward must still hold afterwards.
        t.playOnEnable = true;
        t.PlayBackward();
        Assert.False(t.IsForward);
    }
}
