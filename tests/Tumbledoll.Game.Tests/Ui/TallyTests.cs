/*
 * Covers the tally at the end of a run: how points become coins, how the labels count up, when the
 * coins reach the profile, and how they are doubled. Most tests activate the end-game panel and
 * call show with chosen scores, then step the scene until the tally is credited; the last two end
 * a launched run instead. The order matters throughout: show fixes the earned amount and stores
 * the best score at once, while the profile's coins change only when the count-up is over.
 */
using Tumbledoll.Game.Ui;
using Tumbledoll.Game.Flow;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Host;

namespace Tumbledoll.Game.Tests.Ui;

public class TallyTests
{
    /// <summary>Level 1 has no best score on a fresh profile (level 0 starts with the stored default 0).</summary>
    private const int Level = 1;

    /// <summary>
    /// Steps the scene until the tally has credited its coins, and fails after 600 ticks, ten
    /// seconds.
    /// </summary>
    private static void CountUp(UiScene s)
    {
        Assert.True(s.Context.RunUntil(() => s.Tally.credited, 600));
    }

    /// <summary>
    /// Above the ceiling the amount is topped up by a varying part, so those rows give a range. The
    /// bonus is 5 % rounded down, at least 1: 1000 gives 50 and ends at 1050, while 15011 to 15999
    /// gain 750 to 799 and become 15761 to 16798.
    /// </summary>
    [Theory]
    // stored best (-1: none), total, fewest and most coins, new best
    [InlineData(50000, 12000, 12000, 12000, false)]
    [InlineData(50000, 20000, 15011, 15999, false)]
    [InlineData(-1, 0, 1, 1, true)]              // first run: the bonus clamp returns its lower bound
    [InlineData(999, 1000, 1050, 1050, true)]     // 5 %
    [InlineData(5, 10, 11, 11, true)]             // 0.5 rounds down, the clamp lifts it to 1
    [InlineData(-1, 20000, 15761, 16798, true)]   // 5 % of the topped-up amount
    [InlineData(1000, 1000, 1000, 1000, false)]   // equalling the best is no new best
    public void Coins_follow_the_rate_the_ceiling_and_the_best_score_bonus(int storedBest, int total, int min, int max, bool newBest)
    {
        var s = new UiScene(level: Level);
        using var _ = s.Enter();
        // For -1 no best is stored, so even a total of 0 counts as a new best.
        if (storedBest >= 0) s.Profile.setBestScore(Level, storedBest);
        var tally = s.Tally;
        s.Hud.endgame!.SetActive(true);

        tally.show(total, total, 0, 0, 0, 0, 0);
        Assert.Equal(newBest, tally.bestScore);
        Assert.InRange(tally.coinEarnedAmount, min, max);
        Assert.Equal(tally.coinEarnedAmount, tally.al);
        // The doubling offer follows the points, not the coins: a first run of 0 points earns 1
        // coin but is offered no doubling.
        Assert.Equal(total > 0, tally.x2Button!.SceneObject.ActiveSelf);
        // The bonus mark stays hidden until the count-up is over, even when the bonus is already
        // in the amount.
        Assert.False(tally.highScoreBonus!.SceneObject.ActiveSelf);
        // The best is stored by show itself, before any coin is credited.
        Assert.Equal(Math.Max(storedBest, total), s.Profile.getBestScore(Level));

        CountUp(s);
        Assert.Equal(tally.coinEarnedAmount, s.Profile.Coin);
        Assert.Equal(tally.coinEarnedAmount.ToString(), tally.coin!.text);
        Assert.Equal(newBest, tally.highScoreBonus.SceneObject.ActiveSelf);
        Assert.Equal(newBest, tally.highScoreBonus.Enabled);
    }

    [Fact]
    public void The_labels_count_up_one_after_another_and_the_coins_arrive_only_after_the_coin_label()
    {
        var s = new UiScene(level: Level);
        using var _ = s.Enter();
        s.Profile.setBestScore(Level, 100000);
        var tally = s.Tally;
        s.Hud.endgame!.SetActive(true);
        // In the order in which they count; the coin label comes last and its target is the whole
        // amount.
        var labels = new[] { tally.damage!, tally.air!, tally.flip!, tally.bone!, tally.vehicle!, tally.dismember!, tally.coin! };
        var values = new[] { 600, 1500, 400, 0, 250, 900, 3650 };

        // The total comes first, then the parts in label order: 600 + 1500 + 400 + 0 + 250 + 900 =
        // 3650. The best stored above keeps the bonus out, so the coins equal the total.
        tally.show(3650, 600, 1500, 400, 0, 250, 900);
        // The count has taken its first step on the first label; the others wait at 0.
        Assert.All(labels.Skip(1), l => Assert.Equal("0", l.text));
        var done = new int[labels.Length];
        // Holds the frame in which each label finished, with -1 for not yet.
        Array.Fill(done, -1);
        int creditedAt = -1;
        for (int frame = 0; frame < 200 && creditedAt < 0; frame++)
        {
            s.Steps(1);
            for (int i = 0; i < labels.Length; i++)
            {
                int shown = int.Parse(labels[i].text);
                Assert.InRange(shown, 0, values[i]);
                // A label whose value is 0 shows its final text from the start, so it counts as
                // done only in a frame after the one before it finished. Without that condition
                // the bone label would be done in frame 0.
                if (done[i] < 0 && shown == values[i] && (i == 0 || done[i - 1] >= 0 && frame > done[i - 1])) done[i] = frame;
                // A label starts moving only once the one before it is done.
                if (shown > 0 && i > 0) Assert.True(done[i - 1] >= 0 && done[i - 1] < frame, $"label {i} moved before label {i - 1} was done");
            }
            if (s.Profile.Coin != 0)
            {
                creditedAt = frame;
                Assert.Equal(3650, s.Profile.Coin);
            }
        }
        // Catches a label that never reached its value before the loop stopped.
        Assert.All(done, d => Assert.True(d >= 0));
        // The same frame is allowed: the coins may arrive in the step that finishes the coin
        // label.
        Assert.True(creditedAt >= done[^1], "coins were credited before the coin label finished");
        // 0.18 s per label at 1/60 s frames: eleven physics steps each; a zero value shows "0" for one step.
        Assert.Equal(new[] { 11, 11, 1, 11, 11, 11 }, done.Zip(done.Skip(1), (a, b) => b - a).ToArray());
    }

    [Fact]
    public void A_new_show_stops_the_running_count_without_crediting_it()
    {
        var s = new UiScene(level: Level);
        using var _ = s.Enter();
        s.Profile.setBestScore(Level, 100000);
        var tally = s.Tally;
        s.Hud.endgame!.SetActive(true);
        tally.show(5000, 5000, 0, 0, 0, 0, 0);
        s.Steps(15); // into the coin label's count, not yet credited
        Assert.Equal(0, s.Profile.Coin);
        // Replaces the count of 5000 while it runs. The profile must end at 200: 5200 would mean
        // that the dropped count was still paid.
        tally.show(200, 0, 200, 0, 0, 0, 0);
        CountUp(s);
        Assert.Equal(200, s.Profile.Coin);
    }

    [Fact]
    public void The_double_coins_reward_pays_the_run_again_once_and_hides_its_button()
    {
        var s = new UiScene(level: Level);
        using var _ = s.Enter();
        s.Profile.setBestScore(Level, 100000);
        AdMander.instance!.cheating = true; // the video counts as watched at once
        var tally = s.Tally;
        s.Hud.endgame!.SetActive(true);
        tally.show(800, 800, 0, 0, 0, 0, 0);
        CountUp(s);
        Assert.Equal(800, s.Profile.Coin);

        var button = tally.x2Button!.SceneObject.GetComponent<Button>()!;
        // The second 800 arrives within the tap itself, with no step in between, because the video
        // counts as watched at once.
        button.Tap();
        Assert.Equal(1600, s.Profile.Coin);
        Assert.False(tally.x2Button.SceneObject.ActiveSelf);
        AdMander.instance.RewardCallBack(AdMander.RewardRequest("DoubleVideo_CallBack", "EndgameUIController", tally.SceneObject, null));
        Assert.Equal(1600, s.Profile.Coin); // an echoed request finds nothing pending
    }

    /// <summary>
    /// Ends the run from within a physics step and notes, straight after the call, whether the
    /// tally is already visible or has its reward set. It cannot be checked from outside, since by
    /// the time Tick returns the tally has been shown.
    /// </summary>
    private sealed class EndsInStep : Component
    {
        public GameController? gc;
        public bool tallyShownThen;

        protected override void OnPhysicsStep()
        {
            // The component does nothing until the test hands it the controller, and nothing again
            // after its one use.
            if (gc == null) return;
            gc.endGame();
            tallyShownThen = Hud().endgame!.ActiveSelf || Hud().endgameController!.reward != null;
            gc = null;
        }

        private IngameUIController Hud() => Context.FindObjectOfType<IngameUIController>()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the time limit inside a step: the tally comes after the tick's steps
    public void A_run_the_time_limit_ends_shows_its_tally_and_stores_its_best_inside_a_step_or_not(bool insideStep)
    {
        var s = new UiScene(level: Level);
        using var _ = s.Enter();
        var gc = s.Controller;
        gc.startSimulate(1f);
        s.Steps(90);
        // Read before the run ends, to compare with the best score stored at its end.
        int total = gc.score.totalScore;
        // A mission any finished run passes: the run counts once, before its tally.
        var mission = gc.currentLevel!.specialUnlock!;
        // An amount of 0 makes the score mission pass whatever the run scored.
        mission.amount = 0;
        mission.missionType = Common.MissionType.Score;
        int counted = mission.StoredCount;
        if (insideStep)
        {
            var ender = s.Context.Scenes.Active!.Create("ender").AddComponent<EndsInStep>();
            ender.gc = gc;
            // One tick covers both halves: the step in which the run ends and the showing of the
            // tally after the steps.
            s.Context.Tick();
            Assert.False(ender.tallyShownThen);
        }
        else gc.endGame();

        Assert.Equal(Common.GAMESTATE.POSTGAME, gc.State);
        Assert.True(s.Hud.endgame!.ActiveSelf);
        Assert.False(s.Hud.simulating!.ActiveSelf);
        Assert.NotNull(s.Tally.reward);
        Assert.Equal(total, s.Profile.getBestScore(Level));
        Assert.Equal(counted + 1, mission.StoredCount);
        // One more tick, to catch a mission counted a second time by work left over from the end
        // of the run.
        s.Context.Tick();
        Assert.Equal(counted + 1, mission.StoredCount);
        CountUp(s);
        Assert.Equal(s.Tally.coinEarnedAmount, s.Profile.Coin);
    }

    [Fact]
    public void A_real_run_ends_in_the_tally_and_is_credited_through_the_window_components()
    {
        var s = new UiScene(level: Level);
        using var _ = s.Enter();
        var gc = s.Controller;
        gc.startSimulate(1f);
        Assert.True(s.Context.RunUntil(() => gc.State == Common.GAMESTATE.POSTGAME, 60 * 100));
        int total = gc.score.totalScore;
        // The run is over but its count-up is not, so nothing has been credited yet.
        Assert.Equal(0, s.Profile.Coin);
        CountUp(s);
        // The fresh profile has no best for this level, so the first run sets one.
        Assert.True(s.Tally.bestScore);
        Assert.Equal(s.Tally.coinEarnedAmount, s.Profile.Coin);
        Assert.Equal(total, s.Profile.getBestScore(Level));
        Assert.Contains(s.Log, l => l == "Coin" + s.Tally.coinEarnedAmount);
    }
}
