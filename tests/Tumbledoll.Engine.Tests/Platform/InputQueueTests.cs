/*
 * Checks the queue that carries input into the game tick by tick. Events are pushed with the
 * number of the tick they belong to, the tick takes them, and InputState then answers questions
 * about keys, pointer and screen. Events that are malformed, late or out of order are refused at
 * Push, before they can reach that state.
 */
using System.Numerics;
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Engine.Tests.Platform;

public class InputQueueTests
{
    [Fact]
    public void Events_wait_for_their_tick_and_edges_last_one_tick()
    {
        var ctx = new GameContext();
        var taken = new List<InputEvent>();
        ctx.Input.Taken += taken.Add;
        ctx.Input.Push(InputEvent.Key(2, KeyCode.A, true));
        ctx.Input.Push(InputEvent.PointerMove(2, new Vector2(10, 20)));
        ctx.Input.Push(InputEvent.PointerButton(2, true));
        ctx.Input.Push(InputEvent.PointerButton(2, false));
        ctx.Input.Push(InputEvent.Key(4, KeyCode.A, false));

        // Ticks count from 0, so this runs ticks 0 and 1 and leaves the events for tick 2 waiting.
        ctx.Run(2);
        var input = InputState.For(ctx);
        Assert.Empty(taken);
        Assert.False(input.IsKeyDown(KeyCode.A));

        ctx.Tick(); // tick 2
        Assert.True(input.WasKeyPressed(KeyCode.A));
        Assert.True(input.IsKeyDown(KeyCode.A));
        // A click inside one tick still shows both edges.
        Assert.True(input.MousePressed);
        Assert.True(input.MouseReleased);
        // The held state follows the last event of the tick, the release, while both edges are
        // kept.
        Assert.False(input.MouseDown);
        Assert.Equal(new Vector2(10, 20), input.MousePosition);

        ctx.Tick(); // tick 3
        Assert.False(input.WasKeyPressed(KeyCode.A));
        // The press edge is gone after one tick, but the key counts as held until its release
        // event at tick 4.
        Assert.True(input.IsKeyDown(KeyCode.A));
        Assert.False(input.MousePressed);

        ctx.Tick(); // tick 4
        Assert.True(input.WasKeyReleased(KeyCode.A));
        Assert.Equal(5, taken.Count);
        Assert.Equal(new long[] { 2, 2, 2, 2, 4 }, taken.Select(e => e.Tick));
    }

    [Fact]
    public void The_screen_size_comes_as_input()
    {
        var ctx = new GameContext();
        // Before any size event the screen counts as 1280 by 720.
        Assert.Equal(1280f / 720f, InputState.ScreenAspect(ctx), 4);
        ctx.Input.Push(InputEvent.ScreenSize(0, 800, 800));
        ctx.Tick();
        Assert.Equal(800, InputState.For(ctx).ScreenWidth);
        Assert.Equal(1f, InputState.ScreenAspect(ctx), 4);
    }

    /// <summary>
    /// Each row pairs an event with a piece of the message it must cause. Some rows use the raw
    /// constructor to build what the factory methods are not asked for here, such as key code 999
    /// or a width of 1280.5.
    /// </summary>
    public static TheoryData<InputEvent, string> Refused => new()
    {
        { InputEvent.Key(0, KeyCode.None, true), "not a key" },
        { new InputEvent(0, InputKind.Key, 999, 0, 0, true), "not a key" },
        { new InputEvent(0, InputKind.Pad, -1, 0, 0, true), "not a pad button" },
        { InputEvent.PointerMove(0, new Vector2(float.NaN, 0)), "not a number" },
        { InputEvent.Wheel(0, float.PositiveInfinity), "not a number" },
        { InputEvent.ScreenSize(0, 0, 720), "positive whole size" },
        { new InputEvent(0, InputKind.ScreenSize, 0, 1280.5f, 720, false), "positive whole size" },
        { new InputEvent(0, (InputKind)42, 0, 0, 0, false), "unknown" },
        { InputEvent.Key(-1, KeyCode.A, true), "negative" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Damaged_events_are_refused_with_the_reason(InputEvent e, string reason)
    {
        var ctx = new GameContext();
        var ex = Assert.Throws<ArgumentException>(() => ctx.Input.Push(e));
        Assert.Contains(reason, ex.Message);
        // A refused event leaves nothing behind in the queue.
        Assert.Equal(0, ctx.Input.Count);
    }

    [Fact]
    public void Events_for_a_tick_that_ran_or_out_of_order_are_refused()
    {
        var ctx = new GameContext();
        // Ticks 0 to 2 have now run, so an event for tick 2 is late. Tick 4 is still ahead, but it
        // is refused because an event for tick 5 is already queued.
        ctx.Run(3);
        Assert.Contains("already run", Assert.Throws<ArgumentException>(() => ctx.Input.Push(InputEvent.Key(2, KeyCode.A, true))).Message);
        ctx.Input.Push(InputEvent.Key(5, KeyCode.A, true));
        Assert.Contains("tick order", Assert.Throws<ArgumentException>(() => ctx.Input.Push(InputEvent.Key(4, KeyCode.A, false))).Message);
    }
}
