/*
 * Plays out what the player is told about rewards on a real gameplay scene: the doubled coins and
 * the note on the tally, the notice when a sponsor break is cut short, and the achievement notice.
 * The tally tests call show with made-up scores instead of playing a run, then step the context
 * until the coins are credited. Expected texts are compared word for word, so a change to a
 * language pack can fail them.
 */
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Tests.Ui;

/// <summary>Rewards as the player sees them: what the tally shows after doubling, a break cut short, achievement notices.</summary>
public class RewardNoticeTests
{
    private const int Level = 1;

    /// <summary>
    /// Asks for the doubling from the tally and returns the break this opens. The reward is not
    /// paid here: the caller still has to call Watch and let the break run out.
    /// </summary>
    private static SponsorBreak OpenBreak(UiScene s)
    {
        s.Tally.X2Coin();
        var brk = s.Context.FindObjectOfType<SponsorBreak>()!;
        Assert.NotNull(brk);
        return brk;
    }

    [Theory]
    [InlineData(true)]   // doubled after the count-up
    [InlineData(false)]  // doubled while it still ran
    public void Watched_double_coins_show_the_doubled_amount_on_the_tally(bool afterCountUp)
    {
        var s = new UiScene(level: Level);
        using var _ = s.Enter();
        // A stored best far above the total keeps the new-best bonus out, so 800 points give
        // exactly 800 coins and 1600 when doubled.
        s.Profile.setBestScore(Level, 100000);
        var tally = s.Tally;
        s.Hud.endgame!.SetActive(true);
        tally.show(800, 800, 0, 0, 0, 0, 0);
        if (afterCountUp) Assert.True(s.Context.RunUntil(() => tally.credited, 600));

        var brk = OpenBreak(s);
        brk.Watch();
        // Both conditions are needed: in the early case the break may close while the count-up
        // still has to credit the first 800.
        Assert.True(s.Context.RunUntil(() => brk.IsClosed && tally.credited, 600));
        // Two more seconds, so that a late second payment or a label still moving would show in
        // the exact values below.
        s.Steps(120);
        Assert.Equal(1600, s.Profile.Coin);
        Assert.Equal("1600", tally.coin!.text);
        Assert.Equal(1600, tally.coinEarnedAmount);
        Assert.Contains("Doubled", tally.lbCoinNote!.text);
    }

    /// <summary>
    /// The rows cover each note alone, both together and neither. With 999 stored, a total of 1000
    /// is a new best; with nothing stored, 20000 is a new best and also above the 15,000 cap, so
    /// both notes appear, the cap first.
    /// </summary>
    [Theory]
    // stored best (-1: none), total, the note under the coins
    [InlineData(50000, 12000, "en-US", "")]
    [InlineData(999, 1000, "en-US", "New best +5%")]
    [InlineData(50000, 20000, "en-US", "Capped at 15,000")]
    [InlineData(-1, 20000, "en-US", "Capped at 15,000 · New best +5%")]
    [InlineData(999, 1000, "ru-RU", "Новый рекорд +5%")]
    public void The_tally_says_why_the_coins_are_what_they_are(int storedBest, int total, string language, string note)
    {
        var s = new UiScene(level: Level, language: language);
        using var _ = s.Enter();
        // For -1 nothing is stored, which makes whatever the run scores a new best.
        if (storedBest >= 0) s.Profile.setBestScore(Level, storedBest);
        s.Hud.endgame!.SetActive(true);
        s.Tally.show(total, total, 0, 0, 0, 0, 0);
        Assert.Equal("", s.Tally.lbCoinNote!.text); // not before the coins have counted up
        Assert.True(s.Context.RunUntil(() => s.Tally.credited, 600));
        Assert.Equal(note, s.Tally.lbCoinNote.text);
    }

    [Fact]
    public void Another_level_opened_during_the_break_closes_it_with_its_level_and_says_so()
    {
        var s = new UiScene(level: Level);
        using var _ = s.Enter();
        s.Profile.setBestScore(Level, 100000);
        s.Hud.endgame!.SetActive(true);
        s.Tally.show(800, 800, 0, 0, 0, 0, 0);
        Assert.True(s.Context.RunUntil(() => s.Tally.credited, 600));
        var brk = OpenBreak(s);
        brk.Watch();
        // Half a second in, the break is still running, so the level change below interrupts it
        // before it has earned anything.
        s.Steps(30);

        // The digit key opens the first level of the list, as the last assertion confirms; press
        // and release are sent in separate ticks.
        s.Key(KeyCode.Digit1, true);
        s.Key(KeyCode.Digit1, false);
        Assert.True(s.Context.RunUntil(() => brk.IsDestroyed, 120));
        var board = NoticeBoard.For(s.Context);
        Assert.Equal("The sponsor break closed with its level: no reward", board.Showing);
        s.Steps(400);  // longer than the break would have played
        Assert.Null(s.Context.FindObjectOfType<SponsorBreak>());
        // Still the single 800 of the run: the interrupted break paid nothing, not even later.
        Assert.Equal(800, s.Profile.Coin);
        Assert.Contains(s.Log, l => l.Contains("sponsor break closed with its screen"));
        // The reward must not be sent to a tally that went away with its level.
        Assert.DoesNotContain(s.Log, l => l.Contains("no scene object"));
        Assert.Equal(s.Flow.levelList[0].levelID, s.Controller.currentLevel!.levelID);
    }

    [Theory]
    [InlineData("en-US", "Achievement complete: Score 10000 points (+300 coins)")]
    [InlineData("ru-RU", "Достижение выполнено: Наберите очков: 10000 (+300 монет)")]
    public void An_achievement_shows_its_name_and_prize_the_moment_it_completes(string language, string expected)
    {
        var s = new UiScene(language: language);
        using var _ = s.Enter();
        var board = NoticeBoard.For(s.Context);
        Assert.Null(board.Showing);
        // Amounts add up across calls: 9999 is one short of the 10000 goal, and the single point
        // that follows completes it.
        s.Flow.UpdateAchievement(GameAchievement.ScorePoints, 9999);
        Assert.Null(board.Showing);
        s.Flow.UpdateAchievement(GameAchievement.ScorePoints, 1);
        Assert.Equal(expected, board.Showing);
        // Once only: a completed achievement no longer counts.
        s.Flow.UpdateAchievement(GameAchievement.ScorePoints, 50000);
        // A second notice would queue behind the one showing, so zero waiting means that no repeat
        // was raised.
        Assert.Equal(0, board.Waiting);
        // The display time in seconds is turned into frames at 60 a second, with five spare for
        // rounding.
        s.Steps((int)(NoticeBoard.ShowSeconds * 60) + 5);
        Assert.Null(board.Showing);
    }
}
