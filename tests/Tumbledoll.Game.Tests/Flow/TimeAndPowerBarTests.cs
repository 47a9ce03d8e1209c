/*
 * Checks two things that depend on game time: the length of a slow-motion stretch and the sweep of
 * the power bar. Both are driven by ticks through the fixture, so the results do not hang on the
 * machine's clock.
 */
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Tests.Flow;

public class TimeAndPowerBarTests
{
    [Fact]
    public void A_second_slow_motion_call_restarts_the_stretch()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        var pitches = new List<float>();
        var tm = GameTimeManager.instance!;
        tm.OnGameTimeChange += pitches.Add;

        tm.slowTime(1f); // outside a run: slows, tells no one
        Assert.Equal(0.5f, f.Context.Time.TimeScale);
        // The physics step is halved with the time scale, from 1/60 to 1/120 of a second.
        Assert.Equal(1f / 120f, f.Context.Time.FixedDeltaTime, 6);
        Assert.Empty(pitches);
        tm.normalTime();

        gc.startSimulate(0f);
        tm.slowTime(1f);
        f.Run(0.2f);
        tm.slowTime(1f);
        // By now 1.1 game seconds have passed since the first call but 0.9 since the second, so
        // the stretch must still be on. The next 0.15 takes it past its end.
        f.Run(0.9f);
        Assert.Equal(0.5f, f.Context.Time.TimeScale); // the first stretch would have ended by now
        f.Run(0.15f);
        Assert.Equal(1f, f.Context.Time.TimeScale);
        // Each slowing within the run is announced with 0.75, even when time is already slow, and
        // the return to normal with 1.
        Assert.Equal(new[] { 0.75f, 0.75f, 1f }, pitches);
    }

    [Fact]
    public void The_bar_sweeps_in_game_time_and_launches_with_its_fill()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var bar = f.Context.FindObjectOfType<PowerBar>()!;
        var gc = f.Controller;

        bar.dismountDown();
        f.Context.Tick();
        Assert.Equal(0f, bar.Value); // the first held frame only turns the bar to filling
        f.Context.Run(15);
        Assert.InRange(bar.Value, 0.44f, 0.46f);
        // At about 0.03 a tick the bar tops out some 34 ticks in and falls by about 0.33 in the
        // remaining 11.
        f.Context.Run(30);
        Assert.InRange(bar.Value, 0.66f, 0.68f); // went to the top and came back down

        f.Context.Time.TimeScale = 0f;
        float held = bar.Value;
        f.Context.Run(30);
        Assert.Equal(held, bar.Value);
        f.Context.Time.TimeScale = 1f;

        bar.dismountUp();
        Assert.Equal(GAMESTATE.SIMULATING, gc.State);
    }

    [Fact]
    public void A_press_released_at_once_launches_at_zero_power()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var bar = f.Context.FindObjectOfType<PowerBar>()!;
        // No tick comes between press and release, so the bar has had no chance to fill, yet the
        // launch must still happen.
        bar.dismountDown();
        bar.dismountUp();
        Assert.Equal(GAMESTATE.SIMULATING, f.Controller.State);
        Assert.Equal(0f, bar.Value);
    }
}
