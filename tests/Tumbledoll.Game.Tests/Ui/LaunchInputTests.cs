/*
 * Plays the launch through the HUD: a press on the dismount button, Enter or Space starts the
 * power sweep, steps fill the bar, and the release launches. The tests interrupt that path with a
 * pause, a drag off the button, an open key list or a tap without steps, and check the bar, the
 * controller's state and the hints. Key and mouse events are handled as soon as they are sent, so
 * many checks need no step after them. The second class covers the key list itself, its languages
 * and its Esc.
 */
using System.Numerics;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Tests.Ui;

/// <summary>The launch as the player makes it: pointer and keys through the real HUD canvas.</summary>
public class LaunchInputTests
{
    public enum Hold { Mouse, Enter, Space }

    /// <summary>
    /// The position matters only to the mouse; for Enter and Space it is ignored.
    /// </summary>
    private static void Press(UiScene s, Hold how, Vector2 at, bool down)
    {
        if (how == Hold.Mouse) s.Mouse(at, down);
        else s.Key(how == Hold.Enter ? KeyCode.Enter : KeyCode.Space, down);
    }

    [Theory]
    [InlineData(Hold.Mouse)]
    [InlineData(Hold.Enter)]
    [InlineData(Hold.Space)]
    public void A_pause_during_the_sweep_pauses_the_aim_and_a_release_while_paused_launches_nothing(Hold how)
    {
        var s = new UiScene();
        using var _ = s.Enter();
        var gc = s.Controller;
        var bar = s.Hud.pBar!;
        var at = UiScene.Center(bar.dismount!);

        Press(s, how, at, true);
        // Lets the sweep fill the bar above 0, so the release below would be a real launch if the
        // pause did not stop it.
        s.Steps(10);
        Assert.True(bar.down);
        Assert.True(bar.Value > 0f);
        s.Key(KeyCode.Escape, true);
        s.Key(KeyCode.Escape, false);
        Assert.Equal(GAMESTATE.PAUSE, gc.State);
        Assert.Equal(0f, s.Context.Time.TimeScale);

        // The bar must let go of its hold even while paused, or it would still count as pressed
        // after the resume.
        Press(s, how, at, false);
        s.Steps(5);
        Assert.Equal(GAMESTATE.PAUSE, gc.State);
        Assert.True(s.Hud.pause!.ActiveSelf);
        Assert.False(bar.down);

        // One Esc resumes the aiming phase at normal time, with an empty bar.
        s.Key(KeyCode.Escape, true);
        s.Key(KeyCode.Escape, false);
        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);
        Assert.Equal(1f, s.Context.Time.TimeScale);
        Assert.Equal(0f, bar.Value);
        Assert.True(bar.dismount!.ActiveSelf);

        // And the next hold launches a real run.
        Press(s, how, at, true);
        s.Steps(20);
        Press(s, how, at, false);
        Assert.Equal(GAMESTATE.SIMULATING, gc.State);
        Assert.True(bar.launchedWith > 0f);
        Assert.Equal(1f, s.Context.Time.TimeScale);
    }

    [Fact]
    public void Dragging_off_the_dismount_button_before_letting_go_cancels_the_launch()
    {
        var s = new UiScene();
        using var _ = s.Enter();
        var bar = s.Hud.pBar!;
        var at = UiScene.Center(bar.dismount!);
        s.Mouse(at, true);
        s.Steps(15);
        // The pointer first moves off with the button still held, then lets go there, as in a real
        // drag.
        s.Mouse(at - new Vector2(400, 300), true);
        s.Mouse(at - new Vector2(400, 300), false);
        Assert.Equal(GAMESTATE.PREGAME_READY, s.Controller.State);
        Assert.False(bar.down);
        Assert.Equal(0f, bar.Value);

        // A press and release on the button itself still launches, even with no step between them
        // to charge the bar.
        s.Mouse(at, true);
        s.Mouse(at, false);
        Assert.Equal(GAMESTATE.SIMULATING, s.Controller.State);
    }

    [Fact]
    public void The_arrow_keys_change_the_pose_and_its_name_shows_without_moving_any_focus()
    {
        var s = new UiScene();
        using var _ = s.Enter();
        var doll = s.Controller.currentDoll!;
        var name = s.Hud.lbPoseName!;
        s.Steps(1);
        Assert.Equal(0, doll.currentPose);
        Assert.Equal("Standing", name.text);

        s.Key(KeyCode.Right, true);
        s.Key(KeyCode.Right, false);
        Assert.Equal(1, doll.currentPose);
        Assert.Equal("Crouched", name.text);
        // Two presses of Left from pose 1 go to 0 and then wrap round to the last pose, 2.
        s.Key(KeyCode.Left, true);
        s.Key(KeyCode.Left, false);
        s.Key(KeyCode.Left, true);
        s.Key(KeyCode.Left, false);
        Assert.Equal(2, doll.currentPose);
        Assert.Equal("Dive", name.text);
        // Arrow keys also move the focus in the chooser, so here the canvas must be left with
        // none.
        Assert.Null(s.Context.FindObjectOfType<Engine.Ui.UiCanvas>()!.Focused);
    }

    [Fact]
    public void With_the_key_list_open_the_launch_keys_leave_the_pose_and_the_launch_alone()
    {
        var s = new UiScene();
        using var _ = s.Enter();
        var gc = s.Controller;
        s.Key(KeyCode.F1, true);
        s.Key(KeyCode.F1, false);
        Assert.True(s.Context.FindObjectOfType<HelpOverlay>()!.IsOpen);
        s.Key(KeyCode.Right, true);
        s.Key(KeyCode.Right, false);
        // Held for ten steps, which without the key list would charge the bar and launch on
        // release.
        s.Key(KeyCode.Space, true);
        s.Steps(10);
        s.Key(KeyCode.Space, false);
        Assert.Equal(0, gc.currentDoll!.currentPose);
        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);
        Assert.False(s.Hud.pBar!.down);
    }

    [Fact]
    public void The_hold_hint_shows_on_the_first_runs_and_a_tapped_launch_gets_the_power_hint_in_its_countdown()
    {
        var s = new UiScene();
        using var _ = s.Enter();
        var hud = s.Hud;
        Assert.True(hud.holdHint!.ActiveInHierarchy);
        Assert.Equal("Hold to charge, release to launch", s.Multilang.lbHoldHint!.text);

        // A tap: pressed and let go in one go, power 0.
        s.Key(KeyCode.Space, true);
        s.Key(KeyCode.Space, false);
        Assert.Equal(GAMESTATE.SIMULATING, s.Controller.State);
        Assert.True(hud.pBar!.LastLaunchWasTap);
        Assert.False(hud.tapHint!.ActiveInHierarchy);
        // The hint waits for the countdown. The limit of 1800 keeps a run that never gets there
        // from hanging the test, and the step after it lets the HUD react.
        s.Context.RunUntil(() => s.Controller.counting, 60 * 30);
        s.Steps(1);
        Assert.True(hud.tapHint.ActiveInHierarchy);
        Assert.Equal("Hold the button longer for a stronger launch", s.Multilang.lbTapHint!.text);

        // After a few finished runs the player knows: no more hold hint.
        foreach (var a in s.Flow.achievementPool)
            if (a.achieID == Tumbledoll.Game.Progression.GameAchievement.CompletedRuns) a.currentPlayingAmount = IngameUIController.FirstRunsWithHint;
        // The reset brings the scene back to aiming, where the hint showed at first; with enough
        // finished runs it must now stay hidden.
        s.Controller.resetSimulate();
        Assert.False(hud.holdHint.ActiveSelf);
    }
}

public class HelpOverlayTests
{
    [Theory]
    [InlineData("en-US", "Keys", "Space / Enter", "hold to charge, release to launch")]
    [InlineData("ru-RU", "Клавиши", "Пробел / Enter", "удерживать — сила, отпустить — запуск")]
    [InlineData("de-DE", "Tasten", "Leertaste / Enter", "halten zum Aufladen, loslassen zum Starten")]
    public void F1_lists_the_keys_in_the_language_and_Esc_closes_it_without_pausing(string language, string title, string firstKey, string firstText)
    {
        var s = new UiScene(language: language);
        using var _ = s.Enter();
        var help = s.Context.FindObjectOfType<HelpOverlay>()!;
        Assert.False(help.IsOpen);
        s.Key(KeyCode.F1, true);
        s.Key(KeyCode.F1, false);
        Assert.True(help.IsOpen);
        Assert.Equal(title, help.lbTitle!.text);
        // Row 0 is the launch in both lists, since a key and its text share an index.
        Assert.Equal(firstKey, help.keyLabels[0].text);
        Assert.Equal(firstText, help.textLabels[0].text);
        var keys = help.keyLabels.Select(l => l.text).ToArray();
        foreach (var k in new[] { "S", "D", "E", "R", "Esc", "F11", "F1" }) Assert.Contains(k, keys);
        // An empty text fails, and so does one that starts with "help", whichever language is on.
        Assert.All(help.textLabels, l => Assert.False(string.IsNullOrEmpty(l.text) || l.text.StartsWith("help")));

        s.Key(KeyCode.Escape, true);
        s.Key(KeyCode.Escape, false);
        Assert.False(help.IsOpen);
        // Esc pauses the game when the key list is closed, so here closing the list must use it
        // up.
        Assert.Equal(GAMESTATE.PREGAME_READY, s.Controller.State);

        // Reachable with the HUD hidden too.
        s.Key(KeyCode.S, true);
        s.Key(KeyCode.S, false);
        s.Key(KeyCode.F1, true);
        s.Key(KeyCode.F1, false);
        Assert.True(help.IsOpen);
    }
}
