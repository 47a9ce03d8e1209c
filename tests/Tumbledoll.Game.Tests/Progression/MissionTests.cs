/*
 * Tests unlock missions from the counting of a run to the text on screen. UnlockMission.AddUnlock
 * judges a finished run and raises a stored counter, and reaching the required count grants the
 * reward to the profile. PanelMission shows that progress when a new game starts, and slides away
 * by itself or at launch. These parts share the profile store and the selected language pack, so
 * tests that read text set the pack first. PluralTextTests then checks wording, plural forms and
 * item names against the real language files.
 */
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Tests.Progression;

public sealed class MissionTests
{
    /// <summary>
    /// {0} takes the score threshold and {1} the required count. The progress in brackets is not in
    /// the pack, because ToString appends it.
    /// </summary>
    private const string Pack = """
        {"unlockmissionscore": "Score over {0} points {1} times",
         "unlockmissionscorewithvehicle": "Score over {0} on a vehicle {1} times",
         "rewardtext": "Reward", "coinamount": "coins"}
        """;

    /// <summary>
    /// The default reward is doll 1, which gives the store key UnlockMission:DOLL:1 used in the
    /// checks below.
    /// </summary>
    private static UnlockMission Mission(MissionType type, int amount, int times, SHOP_TYPE reward = SHOP_TYPE.DOLL, int id = 1)
        => new() { missionType = type, amount = amount, requireTime = times, unlockType = reward, unlockSID = id };

    /// <summary>
    /// A score equal to the threshold does not count: 1000 adds nothing and 1001 adds one. The row
    /// with type 7 shows that an undefined type counts nothing, however high the score.
    /// </summary>
    [Theory]
    [InlineData(MissionType.Score, 1000, false, 0)]
    [InlineData(MissionType.Score, 1001, false, 1)]
    [InlineData(MissionType.ScoreWithVehicle, 5000, true, 0)]
    [InlineData(MissionType.ScoreWithVehicle, 5001, false, 0)]
    [InlineData(MissionType.ScoreWithVehicle, 5001, true, 1)]
    [InlineData((MissionType)7, 90000, true, 0)]
    public void A_run_counts_only_strictly_above_the_threshold_and_on_a_vehicle_where_required(MissionType type, int score, bool vehicle, int counted)
    {
        using var g = new ProfileGame();
        var m = Mission(type, type == MissionType.Score ? 1000 : 5000, 3);
        m.AddUnlock(score, vehicle);
        Assert.Equal(counted, m.StoredCount);
        Assert.Equal(counted, g.Store.GetInt("UnlockMission:DOLL:1", 0));
    }

    [Fact]
    public void The_third_qualifying_run_unlocks_the_reward_and_the_count_goes_on_past_it()
    {
        using var g = new ProfileGame();
        var m = Mission(MissionType.Score, 1000, 3);
        var sameReward = Mission(MissionType.ScoreWithVehicle, 50, 3);
        m.AddUnlock(1500, false);
        // With a threshold of 50, this mission would not have counted without the vehicle. Its run
        // brings the common counter to 2.
        sameReward.AddUnlock(60, true); // shares the counter: the key depends on the reward only
        Assert.False(m.doneMission);
        Assert.False(m.hasItemUnlocked);
        m.AddUnlock(1001, false);
        Assert.True(m.doneMission && sameReward.doneMission);
        Assert.True(m.hasItemUnlocked);
        // The mission is already done, yet the counter goes from 3 to 4, and the reward must not
        // be added to the owned list again.
        m.AddUnlock(2000, false);
        Assert.Equal(4, m.StoredCount);
        Assert.Equal(new[] { "LEVEL0", "DOLL0", "DOLL1" }, g.Profile.listShopItemOwned);

        var text = JsonText.Parse(Pack);
        // The no-break space keeps the progress on the same line as the word before it when the
        // text wraps.
        Assert.Equal("Score over 1000 points 3 times\u00A0(4/3)", m.ToString(text.GetText));
        Assert.Equal("No Data", Mission((MissionType)9, 1, 1).ToString(text.GetText));
        // ToString without an argument takes its texts from the flow's selected pack, so that has
        // to be set first.
        g.Flow.selectedLangpack = text;
        Assert.Equal("Score over 50 on a vehicle 3 times\u00A0(4/3)", sameReward.ToString());
    }

    [Fact]
    public void A_coin_reward_is_never_owned_so_its_mission_keeps_showing()
    {
        using var g = new ProfileGame();
        var m = Mission(MissionType.Score, 10, 1, SHOP_TYPE.COIN, 500);
        // The payout does enter COIN500 in the owned list, so hasItemUnlocked has to look at the
        // reward's type and not just at that list.
        m.AddUnlock(11, false);
        Assert.True(m.doneMission);
        Assert.False(m.hasItemUnlocked);
        Assert.Contains("COIN500", g.Profile.listShopItemOwned);
    }

    /// <summary>
    /// Dolls and levels take their names from the catalogue and coins are written as an amount. The
    /// kit row finds no name and leaves the label with nothing after it.
    /// </summary>
    [Theory]
    [InlineData(SHOP_TYPE.DOLL, 2, "Reward: Stick Sprinter")]
    [InlineData(SHOP_TYPE.LEVEL, 1, "Reward: Pit Jump")]
    [InlineData(SHOP_TYPE.COIN, 750, "Reward: 750 coins")]
    [InlineData(SHOP_TYPE.KIT, 4, "Reward: ")]
    public void The_reward_is_named_from_the_catalogue(SHOP_TYPE type, int id, string expected)
    {
        using var g = new ProfileGame();
        g.Flow.selectedLangpack = JsonText.Parse(Pack);
        Assert.Equal(expected, PanelMission.RewardText(Mission(MissionType.Score, 1, 1, type, id), g.Flow));
    }

    /// <summary>Level 0 in play with the mission panel on a HUD canvas of its own, a moment after loading.</summary>
    private static PanelMission PanelOnLevel0(ProfileGame g)
    {
        g.Flow.selectedLangpack = JsonText.Parse(Pack);
        g.LoadGameplay(level: 0);
        var hud = g.Context.Scenes.Active!.Create("MissionCanvas");
        hud.AddComponent<UiCanvas>();
        var panel = PanelMission.Build(hud);
        // The controller must hold this panel, since the tests reach it through resetSimulate and
        // startSimulate.
        g.Controller.pMission = panel;
        g.Run(0.1f);
        return panel;
    }

    [Fact]
    public void The_panel_slides_in_at_a_new_game_shows_the_count_after_a_run_and_stays_away_once_the_doll_is_owned()
    {
        using var g = new ProfileGame();
        var panel = PanelOnLevel0(g);
        var gc = g.Controller;
        var mission = gc.currentLevel!.specialUnlock;
        Assert.Equal((3, SHOP_TYPE.DOLL, 1), (mission.requireTime, mission.unlockType, mission.unlockSID));
        // The threshold is read from the level, so it can be retuned without touching this test;
        // the count and the reward are pinned above.
        int amount = mission.amount;

        gc.resetSimulate();
        Assert.Equal($"Score over {amount} points 3 times\u00A0(0/3)", panel.lbDesc!.text);
        Assert.Equal("Reward: Heavyweight", panel.lbReward!.text);
        Assert.Equal(PanelMission.OpenColor, panel.lbReward.color);
        Assert.False(panel.tickicon!.ActiveSelf);
        Assert.True(panel.tweener!.IsPlaying && panel.tweener.IsForward);

        // The show runs on time alone: fully in at 1 s, on its way out at 3.5 s and gone at 4.5 s.
        g.Run(1f);     // slid in, waiting
        Assert.Equal(1f, panel.tweener.Factor);
        g.Run(2.5f);   // and out again
        Assert.False(panel.tweener.IsForward);
        g.Run(1f);
        Assert.Equal(0f, panel.tweener.Factor);

        // Two runs counted; the third ends over the threshold and completes it.
        g.Store.SetInt(mission.prefKey, 2);
        mission.AddUnlock(amount + 1, hasVehicle: false);
        panel.ShowMission(mission);
        Assert.Equal($"Score over {amount} points 3 times\u00A0(3/3)", panel.lbDesc.text);
        Assert.Equal(PanelMission.DoneColor, panel.lbReward.color);
        Assert.True(panel.tickicon.ActiveSelf);

        // Waits longer than a whole show, so the panel is away before the next new game and any
        // movement after it would be a new slide.
        g.Run(5f);
        gc.resetSimulate();
        // The reward was owned before this game began, so the reset leaves the panel alone.
        Assert.True(mission.doneFromStart);
        Assert.False(panel.tweener.IsPlaying);
        Assert.Equal(0f, panel.tweener.Factor);
    }

    [Theory]
    [InlineData(0.1f)]   // still sliding in
    [InlineData(1.5f)]   // resting, inside its stay
    [InlineData(5f)]     // already away: nothing to do
    public void A_launch_sends_the_panel_away_at_once(float launchAfter)
    {
        using var g = new ProfileGame();
        var panel = PanelOnLevel0(g);
        var gc = g.Controller;
        gc.resetSimulate();
        g.Run(launchAfter);
        gc.startSimulate(0f);
        g.Run(1f);
        Assert.Equal(0f, panel.tweener!.Factor);
        Assert.False(panel.tweener.IsPlaying);
        // By now at least 4 s have passed since the panel was shown, which is later than its own
        // timed slide-out, so a timer left over from the show would have fired.
        g.Run(3f);   // and no slide back in, nor a late slide-out
        Assert.Equal(0f, panel.tweener.Factor);
    }

    [Fact]
    public void The_end_of_a_run_counts_the_mission_and_reports_to_the_shipped_achievements()
    {
        using var g = new ProfileGame();
        g.LoadGameplay(level: 0);
        var gc = g.Controller;
        gc.startSimulate(0f);
        int amount = gc.currentLevel!.specialUnlock.amount;
        gc.score.addScore(amount + 200, SCORE_TYPE.DAMAGE);
        // The total is read back from the score, and the test needs it only to lie above the
        // threshold.
        int total = gc.score.totalScore;
        Assert.True(total > amount);
        gc.endGame();

        Assert.Equal(1, g.Store.GetInt("UnlockMission:DOLL:1", 0));
        var runs = g.Flow.achievementPool.First(a => a.achieID == 0);
        var points = g.Flow.achievementPool.First(a => a.achieID == 1);
        // Kind 0 counts runs, so it gets 1, while kind 1 gets the whole total. A kind can have
        // several tiers, and First takes the earliest in the pool.
        Assert.Equal("1:0", g.Store.GetString(runs.achiePref, ""));
        Assert.Equal(total, points.currentPlayingAmount);
    }
}

/// <summary>
/// Reads the shipped language files from the content folder, so a changed translation can fail
/// these tests without any change in code.
/// </summary>
public class PluralTextTests
{
    private static readonly string Dir = Path.Combine(Tumbledoll.Engine.Content.ContentLibrary.FindContentRoot(), "lang");

    private static Func<string, string> Pack(string code)
    {
        var pack = JsonText.Parse(File.ReadAllText(Path.Combine(Dir, code + ".json")), code);
        return pack.GetText;
    }

    /// <summary>
    /// The form follows the count, not the language alone: English writes "once" for 1 without a
    /// digit, and Russian uses "раза" for 3 but "раз" for 5, 12 and 21.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "Score more than 6800 points once\u00A0(0/1)")]
    [InlineData("en", 2, "Score more than 6800 points 2 times\u00A0(0/2)")]
    [InlineData("ru", 1, "Наберите больше 6800 очков 1 раз\u00A0(0/1)")]
    [InlineData("ru", 3, "Наберите больше 6800 очков 3 раза\u00A0(0/3)")]
    [InlineData("ru", 5, "Наберите больше 6800 очков 5 раз\u00A0(0/5)")]
    [InlineData("ru", 21, "Наберите больше 6800 очков 21 раз\u00A0(0/21)")]
    [InlineData("ru", 12, "Наберите больше 6800 очков 12 раз\u00A0(0/12)")]
    [InlineData("de", 1, "Erziele einmal mehr als 6800 Punkte\u00A0(0/1)")]
    [InlineData("es", 4, "Supera los 6800 puntos 4 veces\u00A0(0/4)")]
    [InlineData("it", 1, "Supera 6800 punti una volta\u00A0(0/1)")]
    public void Mission_texts_take_the_plural_form_of_their_count(string code, int times, string expected)
    {
        var m = new UnlockMission { missionType = MissionType.Score, amount = 6800, requireTime = times, unlockType = SHOP_TYPE.COIN, unlockSID = 500 };
        Assert.Equal(expected, m.ToString(Pack(code)));
    }

    /// <summary>
    /// Russian goes by the last digits: 1 and 101 are "one", 2, 4 and 22 are "few", but 11 and 14
    /// are "many". English and German keep "one" for exactly 1, so 0 and 21 are "other".
    /// </summary>
    [Theory]
    [InlineData("ru", 1, "one")]
    [InlineData("ru", 2, "few")]
    [InlineData("ru", 4, "few")]
    [InlineData("ru", 11, "many")]
    [InlineData("ru", 14, "many")]
    [InlineData("ru", 22, "few")]
    [InlineData("ru", 101, "one")]
    [InlineData("en", 1, "one")]
    [InlineData("en", 0, "other")]
    [InlineData("de", 21, "other")]
    public void Plural_categories_follow_each_language(string code, int n, string category)
        => Assert.Equal(category, LocalText.PluralCategory(Pack(code), n));

    [Theory]
    [InlineData("en", "Heavyweight")]
    [InlineData("ru", "Тяжеловес")]
    [InlineData("de", "Schwergewicht")]
    public void Item_names_come_from_the_pack_and_fall_back_to_the_catalogue(string code, string expected)
    {
        Assert.Equal(expected, LocalText.ItemName(Pack(code), SHOP_TYPE.DOLL, 1, "Heavyweight"));
        // No pack names vehicle 99, so the name passed in by the caller is returned unchanged.
        Assert.Equal("Some Car", LocalText.ItemName(Pack(code), SHOP_TYPE.VEHICLE, 99, "Some Car"));
    }
}
