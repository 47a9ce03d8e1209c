using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;

namespace Tumbledoll;

/// <summary>--hide-hud: presses the HUD key once the level has started, as a player would.</summary>
public sealed class HideHudScript : IInputScript
{
    private const long PressTick = 2;

    public void BeforeTick(GameContext game)
    {
        long tick = game.Time.TickCount;
        if (tick == PressTick) game.Input.Push(InputEvent.Key(tick, KeyCode.S, true));
        if (tick == PressTick + 1) game.Input.Push(InputEvent.Key(tick, KeyCode.S, false));
    }
}
