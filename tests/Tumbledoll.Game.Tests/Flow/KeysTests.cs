/*
 * Sends key events through the input queue and checks the shortcuts of the gameplay scene. Number
 * keys replace the scene, so the controller has to be fetched again afterwards. D resets the run,
 * and S switches the HUD off and on.
 */
using Tumbledoll.Engine.Platform;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Tests.Flow;

public class KeysTests
{
    /// <summary>
    /// The press is handled by the tick in here, while the release waits in the queue for the next
    /// tick.
    /// </summary>
    private static void Press(GameFixture f, KeyCode key)
    {
        var ctx = f.Context;
        ctx.Input.Push(InputEvent.Key(ctx.Time.TickCount, key, true));
        ctx.Tick();
        ctx.Input.Push(InputEvent.Key(ctx.Time.TickCount, key, false));
    }

    [Fact]
    public void Number_keys_open_the_level_at_that_position_with_a_fresh_run()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var before = f.Controller;
        Assert.Equal(0, before.currentLevel!.levelID);

        Press(f, KeyCode.Digit2);
        // Gives the scene change time to finish before the new controller is read.
        f.Context.Run(10);
        var gc = f.Controller;
        Assert.NotSame(before, gc);
        Assert.True(before.IsDestroyed);
        // The digit counts positions in levelList, starting at 1, and not level ids.
        Assert.Equal(GameFlowData.instance!.levelList[1].levelID, gc.currentLevel!.levelID);
        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);
        Assert.Equal(0, gc.lastDollID);
        // The old scene's controller must be gone, not merely replaced as the singleton.
        Assert.Single(f.Context.FindObjectsOfType<GameController>());
    }

    [Fact]
    public void The_development_keys_reset_and_hide_the_hud()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        gc.startSimulate(0.3f);
        f.Context.Run(20);
        Press(f, KeyCode.D);
        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);

        Press(f, KeyCode.S);
        Assert.False(gc.UIs!.ActiveSelf);
        // A second S brings the HUD back: nothing else did but a restart.
        Press(f, KeyCode.S);
        Assert.True(gc.UIs.ActiveSelf);
    }
}
