namespace Tumbledoll.Engine.Platform;

/// <summary>
/// The one road of input into a game: the window's devices, scripted sessions and recordings push
/// <see cref="InputEvent"/>s stamped with a logic tick, and at the start of that tick the game takes
/// them, in the order pushed, into its <see cref="InputState"/>. Nothing else sets the input state.
/// </summary>
public sealed class InputQueue
{
    private readonly Queue<InputEvent> pending = new();
    private long lastPushed = -1;

    /// <summary>The tick whose input has not been taken yet; events for earlier ticks are refused.</summary>
    public long NextTick { get; private set; }

    /// <summary>Events waiting for their tick.</summary>
    public int Count => pending.Count;

    /// <summary>Raised for every event as the game takes it, in order: what a recording keeps.</summary>
    public event Action<InputEvent>? Taken;

    public void Push(InputEvent e)
    {
        if (e.Problem() is { } problem) throw new ArgumentException($"Input event {e}: {problem}.", nameof(e));
        if (e.Tick < NextTick) throw new ArgumentException($"Input event {e} is for tick {e.Tick}, which has already run (next is {NextTick}).", nameof(e));
        if (e.Tick < lastPushed) throw new ArgumentException($"Input event {e} comes after one for tick {lastPushed}: events are pushed in tick order.", nameof(e));
        lastPushed = e.Tick;
        pending.Enqueue(e);
    }

    /// <summary>Whether an event waits for the tick.</summary>
    public bool HasEventFor(long tick) => pending.Count > 0 && pending.Peek().Tick == tick;

    /// <summary>Starts the tick's input: last tick's edges are forgotten, then the tick's events are applied.</summary>
    internal void Deliver(long tick, InputState? state)
    {
        state?.BeginTick();
        while (pending.Count > 0 && pending.Peek().Tick <= tick)
        {
            var e = pending.Dequeue();
            state?.Apply(e);
            Taken?.Invoke(e);
        }
        NextTick = tick + 1;
    }
}
