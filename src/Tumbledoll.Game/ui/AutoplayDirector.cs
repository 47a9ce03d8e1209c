using System.Collections;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// A scripted player for smoke tests, screenshots and headless runs. It plays through input events
/// only, as a player would: taps the next-pose button through the poses, holds the dismount button
/// until the power bar reads <see cref="power"/>, lets go, and may press Escape after the launch.
/// It decides before each logic tick from game state alone, so it plays the same at any display rate.
/// </summary>
public sealed class AutoplayDirector : IInputScript
{
    /// <summary>Game seconds between taps on the pose button (and before the first).</summary>
    public float poseSeconds = 0.5f;
    public int poseCount = 3;
    /// <summary>The bar's fill to let go at, 0..1: the first fill of the sweep at or above it (the bar moves in steps of a tick).</summary>
    public float power = 1f;
    /// <summary>Game seconds after launch at which Escape pauses the run (for pictures of the pause panel); negative never.</summary>
    public float pauseAfterLaunch = -1f;
    /// <summary>Uses the kit with its key as soon as the run starts, then again whenever its button allows and the last use has played out.</summary>
    public bool useKit;

    // The sweep adds its steps in floats: 0.03 × 33 reads a hair under 0.99.
    private const float FillTolerance = 1e-4f;

    private IEnumerator? play;

    /// <summary>Whether the script has played its last event.</summary>
    public bool Finished { get; private set; }

    public void BeforeTick(GameContext game)
    {
        if (Finished) return;
        play ??= Play(game);
        if (!play.MoveNext()) Finished = true;
    }

    // Each yield lets one tick run; the events pushed before it reach that tick.
    private IEnumerator Play(GameContext game)
    {
        GameController? gc;
        PowerBar? bar;
        Button? next, dismount;
        while (!Ready(game, out gc, out bar, out next, out dismount)) yield return null;

        foreach (var w in WaitGameSeconds(game, poseSeconds)) yield return w;
        // Every pose once, then back to the first one by wrapping round.
        for (int i = 0; i < poseCount; i++)
        {
            if (!Press(game, next)) yield break;
            yield return null;
            Release(game);
            foreach (var w in WaitGameSeconds(game, poseSeconds)) yield return w;
        }

        if (!Press(game, dismount)) yield break;
        yield return null;
        while (bar.down && bar.Value < power - FillTolerance) yield return null;
        Release(game);
        yield return null;

        if (useKit)
        {
            while (gc.State == GAMESTATE.SIMULATING)
            {
                if (gc.currentKit is { IsDestroyed: false, Busy: false } && gc.useKitButton is { ActiveSelf: true })
                {
                    game.Input.Push(InputEvent.Key(game.Time.TickCount, KeyCode.R, true));
                    yield return null;
                    game.Input.Push(InputEvent.Key(game.Time.TickCount, KeyCode.R, false));
                }
                yield return null;
            }
            yield break;
        }

        if (pauseAfterLaunch < 0f) yield break;
        foreach (var w in WaitGameSeconds(game, pauseAfterLaunch)) yield return w;
        if (gc.State != GAMESTATE.SIMULATING) yield break;
        game.Input.Push(InputEvent.Key(game.Time.TickCount, KeyCode.Escape, true));
        yield return null;
        game.Input.Push(InputEvent.Key(game.Time.TickCount, KeyCode.Escape, false));
        yield return null;
    }

    /// <summary>The run is set up and the HUD's buttons are on screen.</summary>
    private static bool Ready(GameContext game, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameController? gc,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PowerBar? bar,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Button? next,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Button? dismount)
    {
        gc = game.GetSingleton<GameController>();
        var hud = game.FindObjectOfType<IngameUIController>();
        bar = hud?.pBar;
        next = hud?.groupBottomPrepare?.Find("NextPose")?.GetComponent<Button>();
        dismount = bar?.dismount?.GetComponent<Button>();
        return gc is { State: GAMESTATE.PREGAME_READY } && bar != null && next != null && dismount != null
            && OnScreen(next) != null && OnScreen(dismount) != null;
    }

    private static System.Numerics.Vector2? OnScreen(Button b) => b.SceneObject.GetComponent<Widget>() is { } w ? UiCanvas.ScreenPointOf(w) : null;

    /// <summary>Puts the pointer on the button and presses; false when the button is not on screen.</summary>
    private static bool Press(GameContext game, Button b)
    {
        if (OnScreen(b) is not { } at) return false;
        long tick = game.Time.TickCount;
        game.Input.Push(InputEvent.PointerMove(tick, at));
        game.Input.Push(InputEvent.PointerButton(tick, true));
        return true;
    }

    private static void Release(GameContext game) => game.Input.Push(InputEvent.PointerButton(game.Time.TickCount, false));

    private static IEnumerable WaitGameSeconds(GameContext game, float seconds)
    {
        double until = game.Time.Time + seconds;
        while (game.Time.Time < until - 1e-9) yield return null;
    }
}
