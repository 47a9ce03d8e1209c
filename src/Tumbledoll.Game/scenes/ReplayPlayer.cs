using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Game.Scenes;

/// <summary>Plays a replay's input back: before each tick, the events stamped with it.</summary>
public sealed class ReplayPlayer(IReadOnlyList<InputEvent> events) : IInputScript
{
    private int next;

    /// <summary>Whether every event has been played.</summary>
    public bool Finished => next >= events.Count;

    public void BeforeTick(GameContext game)
    {
        long tick = game.Time.TickCount;
        if (next < events.Count && events[next].Tick < tick)
            throw new ReplayException($"The replay has input for tick {events[next].Tick}, before its run started at tick {tick}.");
        while (next < events.Count && events[next].Tick == tick) game.Input.Push(events[next++]);
    }
}
