using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;

namespace Tumbledoll;

/// <summary>
/// --hide-hud: presses the HUD key once the level has started, as a player would. With a scripted
/// run it goes with (<paramref name="then"/>, which launches with the HUD's own button) it waits
/// for the launch and hands every tick on to that script.
/// </summary>
public sealed class HideHudScript(IInputScript? then = null) : IInputScript
{
    private const long PressTick = 2;
    private long pressAt = then == null ? PressTick : -1;

    public void BeforeTick(GameContext game)
    {
        long tick = game.Time.TickCount;
        if (pressAt < 0 && game.FindObjectOfType<GameController>()?.State == GAMESTATE.SIMULATING) pressAt = tick;
        if (tick == pressAt) game.Input.Push(InputEvent.Key(tick, KeyCode.S, true));
        if (pressAt >= 0 && tick == pressAt + 1) game.Input.Push(InputEvent.Key(tick, KeyCode.S, false));
        then?.BeforeTick(game);
    }
}
