/*
 * Checks how FrameLoop turns display frames of differing length into fixed ticks of a sixtieth of
 * a second. NewGame builds a context with a Counter component, and the tests pass display time to
 * loop.Frame by hand, then read the tick count and what the Counter saw. SpaceTap and Script
 * supply input by two routes, a device polled with the current tick and a script asked before a
 * tick, and both must reach the right tick once.
 */
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;

namespace Tumbledoll.Engine.Tests.Timing;

public class FrameLoopTests
{
    /// <summary>Counts its update calls and notes the tick and the Space key each time.</summary>
    private sealed class Counter : Component
    {
        public readonly List<(long tick, bool space)> seen = new();
        protected internal override void OnUpdate()
            => seen.Add((Context.Time.TickCount, Context.GetService<InputState>()?.WasKeyPressed(KeyCode.Space) ?? false));
    }

    private static (GameContext ctx, Counter counter) NewGame()
    {
        var ctx = new GameContext();
        var counter = ctx.Scenes.CreateEmpty("t").Create("counter").AddComponent<Counter>();
        return (ctx, counter);
    }

    [Theory]
    [InlineData(30, 60)]
    [InlineData(60, 60)]
    [InlineData(75, 60)]
    [InlineData(144, 60)]
    [InlineData(240, 60)]
    [InlineData(20, 60)]
    public void One_second_of_display_frames_runs_sixty_ticks_at_any_rate(int hz, int ticks)
    {
        var (ctx, counter) = NewGame();
        var loop = new FrameLoop(ctx);
        for (int i = 0; i < hz; i++) loop.Frame(1.0 / hz);
        // One tick short is accepted because adding 1.0 / hz again and again can end a hair below
        // a full second, leaving the sixtieth tick still owed.
        Assert.InRange(ctx.Time.TickCount, ticks - 1, ticks);
        Assert.Equal(ctx.Time.TickCount, counter.seen.Count);
        Assert.Equal(ctx.Time.TickCount * (double)GameTime.TickSeconds, ctx.Time.RealTime, 9);
        Assert.Equal(0, loop.DroppedSeconds);
    }

    [Fact]
    public void A_stall_runs_at_most_the_cap_and_drops_the_rest()
    {
        var (ctx, _) = NewGame();
        var loop = new FrameLoop(ctx);
        Assert.Equal(FrameLoop.MaxTicksPerFrame, loop.Frame(3.0));
        // More than 2.8 of the 3 seconds must go, so the ticks run under the cap cover less than
        // 0.2 seconds.
        Assert.True(loop.DroppedSeconds > 2.8, $"dropped {loop.DroppedSeconds}");
        // The next normal frame is a normal frame again, not a catch-up burst.
        Assert.Equal(1, loop.Frame(GameTime.TickSeconds));
    }

    [Fact]
    public void A_fast_display_draws_between_ticks_and_says_how_far()
    {
        // Each frame is a quarter of a tick, so the loop stands at 0.25, 0.5 and 0.75 before the
        // fourth frame completes a tick and Blend returns to 0.
        var (ctx, _) = NewGame();
        var loop = new FrameLoop(ctx);
        Assert.Equal(0, loop.Frame(1.0 / 240));
        Assert.Equal(0.25f, loop.Blend, 3);
        Assert.Equal(0, loop.Frame(1.0 / 240));
        Assert.Equal(0, loop.Frame(1.0 / 240));
        Assert.Equal(1, loop.Frame(1.0 / 240));
        Assert.Equal(0f, loop.Blend, 3);
    }

    /// <summary>Taps Space in the first display frame at or after a tick.</summary>
    private sealed class SpaceTap(long atTick) : IInputDevice
    {
        private bool done;

        public void Poll(InputQueue queue, long tick)
        {
            if (done || tick < atTick) return;
            done = true;
            queue.Push(InputEvent.Key(tick, KeyCode.Space, true));
            queue.Push(InputEvent.Key(tick, KeyCode.Space, false));
        }
    }

    [Theory]
    [InlineData(30, 6)]
    [InlineData(240, 5)]
    public void A_tap_polled_by_the_display_reaches_exactly_one_tick(int hz, long tapTick)
    {
        var (ctx, counter) = NewGame();
        var loop = new FrameLoop(ctx, new SpaceTap(atTick: 5));
        // At 30 Hz a frame covers two ticks, so the device is polled at even ticks and first
        // passes 5 at tick 6. At 240 Hz it is polled within tick 5 itself.
        for (int i = 0; i < hz / 2; i++) loop.Frame(1.0 / hz);
        Assert.Equal(new[] { tapTick }, counter.seen.Where(s => s.space).Select(s => s.tick));
    }

    private sealed class Script : IInputScript
    {
        public readonly List<long> asked = new();
        public void BeforeTick(GameContext game)
        {
            asked.Add(game.Time.TickCount);
            // Only the press is pushed, with no release, yet Space must show as pressed in tick 3
            // alone and not while it stays down.
            if (game.Time.TickCount == 3) game.Input.Push(InputEvent.Key(3, KeyCode.Space, true));
        }
    }

    [Fact]
    public void A_script_is_asked_before_every_tick_and_its_events_reach_that_tick()
    {
        var (ctx, counter) = NewGame();
        var script = new Script();
        var loop = new FrameLoop(ctx, script: script);
        for (int i = 0; i < 5; i++) loop.Frame(1.0 / 30);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (long)i), script.asked);
        Assert.Equal(new[] { 3L }, counter.seen.Where(s => s.space).Select(s => s.tick));
    }
}
