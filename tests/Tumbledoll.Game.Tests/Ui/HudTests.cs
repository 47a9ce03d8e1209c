/*
 * Drives the controller directly, without pointer or keys, and checks that the HUD follows: which
 * panels and bar buttons show after a pause and resume, and what the score labels read when a run
 * ends and is reset. The calls take effect at once, so steps are run only to earn a score.
 */
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Tests.Ui;

public class HudTests
{
    [Theory]
    [InlineData(GAMESTATE.PREGAME_READY)]
    [InlineData(GAMESTATE.PREGAME_PROPS)]
    [InlineData(GAMESTATE.SIMULATING)]
    public void Resuming_lays_out_the_state_the_pause_interrupted(GAMESTATE taken)
    {
        var s = new UiScene();
        using var _ = s.Enter();
        var gc = s.Controller;
        var hud = s.Hud;
        var bar = hud.pBar!;
        // PREGAME_READY needs no call, as the scene already starts there.
        if (taken == GAMESTATE.PREGAME_PROPS) gc.selectProps();
        if (taken == GAMESTATE.SIMULATING) gc.startSimulate(0.4f);
        Assert.Equal(taken, gc.State);
        // Differs from both the 0.4 launch and an empty bar, so the last check can tell whether
        // resuming cleared it: 0 when aiming, 0.6 otherwise.
        bar.Value = 0.6f;

        gc.pauseGame();
        Assert.False(hud.simulating!.ActiveSelf);
        Assert.False(hud.endgame!.ActiveSelf);
        Assert.True(hud.pause!.ActiveSelf);

        gc.resumeGame();
        Assert.Equal(taken, gc.State);
        Assert.True(hud.simulating.ActiveSelf);
        Assert.False(hud.pause.ActiveSelf);
        Assert.False(hud.endgame.ActiveSelf);
        Assert.Equal(taken == GAMESTATE.PREGAME_READY, hud.groupBottomPrepare!.ActiveSelf);
        Assert.Equal(taken == GAMESTATE.PREGAME_PROPS, hud.groupBottomPropPlacing!.ActiveSelf);
        Assert.Equal(taken == GAMESTATE.SIMULATING, hud.groupBottomSimulating!.ActiveSelf);
        Assert.True(bar.SceneObject.ActiveSelf);
        // The bar's own operation ran again: its buttons are those of the state, and a new launch starts empty.
        Assert.Equal(taken == GAMESTATE.PREGAME_READY, bar.dismount!.ActiveSelf);
        Assert.Equal(taken == GAMESTATE.PREGAME_PROPS, bar.ready!.ActiveSelf);
        Assert.Equal(taken == GAMESTATE.SIMULATING, bar.reset!.ActiveSelf);
        Assert.Equal(taken == GAMESTATE.PREGAME_READY ? 0f : 0.6f, bar.Value);
    }

    [Fact]
    public void The_end_of_a_run_shows_the_tally_with_the_final_total_and_the_next_score_change_shows_the_new_best()
    {
        var s = new UiScene(level: 1);
        using var _ = s.Enter();
        var gc = s.Controller;
        var hud = s.Hud;
        Assert.Equal("0", hud.lbBest!.text);
        gc.startSimulate(1f);
        s.Steps(90);
        int total = gc.score.totalScore;
        Assert.True(total > 0);
        // Spoils the label so that the check after endGame passes only if the total is written
        // again.
        hud.lbScore!.text = "stale";

        gc.endGame();
        Assert.False(hud.simulating!.ActiveSelf);
        Assert.True(hud.endgame!.ActiveSelf);
        Assert.Equal(total.ToString(), hud.lbScore.text);
        Assert.Equal(total.ToString(), hud.lbBest.text); // the tally stored it before the label was read

        gc.resetSimulate();
        // The reset clears the current score but leaves the best.
        Assert.Equal("0", hud.lbScore.text);
        Assert.Equal(total.ToString(), hud.lbBest.text);
        Assert.False(hud.endgame.ActiveSelf);
    }
}
