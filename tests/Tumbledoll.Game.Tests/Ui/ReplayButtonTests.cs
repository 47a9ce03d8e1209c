/*
 * Plays a real run on level 1 through to its tally, clicks the replay button there with pointer
 * input, and checks that the window then hands out the replay request once: the first take returns
 * it and clears it.
 */
using Tumbledoll.Engine.Platform;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Tests.Ui;

public class ReplayButtonTests
{
    [Fact]
    public void The_tally_s_replay_button_asks_the_window_for_the_replay()
    {
        var s = new UiScene(level: 1);
        using var _ = s.Enter();
        var gc = s.Controller;
        gc.startSimulate(1f);
        // The limit is in ticks: 6000 of them, or 100 seconds at 60 ticks a second.
        Assert.True(s.Context.RunUntil(() => gc.State == GAMESTATE.POSTGAME, 60 * 100));
        s.Steps(60);
        var button = s.Tally.SceneObject.Find("Panel/Replay")!;
        var at = UiScene.Center(button);
        // A quick click: pressed and let go within one tick.
        s.Input(InputEvent.PointerMove(0, at), InputEvent.PointerButton(0, true), InputEvent.PointerButton(0, false));
        Assert.True(AppWindow.For(s.Context).TakeReplayRequest());
        Assert.False(AppWindow.For(s.Context).TakeReplayRequest());
    }
}
