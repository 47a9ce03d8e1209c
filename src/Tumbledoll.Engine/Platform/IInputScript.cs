namespace Tumbledoll.Engine.Platform;

/// <summary>
/// Input that plays itself: a scripted session or a recording. It is asked before every logic tick,
/// so what it does depends on ticks and game state only, never on the display.
/// </summary>
public interface IInputScript
{
    /// <summary>Pushes the events of the tick about to run (<c>game.Time.TickCount</c>) onto <c>game.Input</c>.</summary>
    void BeforeTick(GameContext game);
}
