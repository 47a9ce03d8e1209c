/*
 * Tests how achievements count reports, store progress and pay prizes, on a ProfileGame with its
 * own store and coin balance. A report goes through Flow.UpdateAchievement to the pool entries
 * with that id, and each writes its progress under its own key as amount:state. Completing an
 * achievement does not pay; TakeAchievement does, and the payment itself counts as a report. The
 * last tests check the shipped list and the errors for a broken one.
 */
using Tumbledoll.Engine.Content;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Tests.Progression;

public sealed class AchievementTests
{
    /// <summary>
    /// Replaces the shipped pool, so a test's amounts do not depend on the game's content.
    /// </summary>
    private static GameAchievement[] Pool(ProfileGame g, params GameAchievement[] list) => g.Flow.achievementPool = list;

    [Fact]
    public void Achievements_sharing_an_id_both_count_and_a_completed_one_stops_counting()
    {
        using var g = new ProfileGame();
        var (small, big) = (new GameAchievement(1, 10000, 100, "A1"), new GameAchievement(1, 100000, 500, "A2"));
        Pool(g, small, big, new GameAchievement(2, 5, 10, "A3"));

        // 12000 passes the target of 10000 but not that of 100000, so one report completes the
        // small entry and leaves the big one in progress.
        g.Flow.UpdateAchievement(1, 12000);
        Assert.Equal((12000, GameAchievement.Completed), (small.currentPlayingAmount, small.currentState));
        Assert.Equal((12000, GameAchievement.InProgress), (big.currentPlayingAmount, big.currentState));
        Assert.Equal("12000:1", g.Store.GetString("A1", ""));

        // The big entry goes to 12000 + 5000 = 17000, while the small one, already completed,
        // stays at 12000.
        g.Flow.UpdateAchievement(1, 5000);
        g.Flow.UpdateAchievement(42, 5000); // nobody counts kind 42
        Assert.Equal(12000, small.currentPlayingAmount);
        Assert.Equal(17000, big.currentPlayingAmount);
        // An entry nobody reported to gets no key in the store.
        Assert.False(g.Store.HasKey("A3"));

        g.Restart();
        Pool(g, small, big);
        Assert.Equal("17000:0", g.Store.GetString("A2", ""));
        Assert.Equal(17000, big.currentPlayingAmount);
    }

    [Fact]
    public void A_report_of_zero_writes_the_value()
    {
        using var g = new ProfileGame();
        var a = new GameAchievement(6, 3, 10, "Zero");
        Pool(g, a);
        // Zero adds no progress, but the report still has to create the key.
        g.Flow.UpdateAchievement(6, 0);
        Assert.Equal("0:0", g.Store.GetString("Zero", ""));
    }

    [Fact]
    public void Taking_a_prize_pays_through_the_balance_which_reports_to_achievement_7_in_the_same_moment()
    {
        using var g = new ProfileGame();
        var videos = new GameAchievement(9, 1, 500, "Video");
        var coins = new GameAchievement(7, 500, 50, "Coins");
        Pool(g, videos, coins);
        g.Flow.UpdateAchievement(9, 1);
        Assert.Equal(GameAchievement.Completed, videos.currentState);
        Assert.Equal(0, g.Flow.CountComplete()); // completed is not taken

        // The 500 coins paid here go through the balance, which reports them to kind 7. That
        // entry's target is also 500, so it completes within this call.
        g.Flow.TakeAchievement(9);
        Assert.Equal(500, g.Profile.Coin);
        Assert.Equal(GameAchievement.PrizeTaken, videos.currentState);
        Assert.Equal((500, GameAchievement.Completed), (coins.currentPlayingAmount, coins.currentState));
        Assert.Equal(1, g.Flow.CountComplete());

        g.Flow.TakeAchievement(7);
        Assert.Equal(550, g.Profile.Coin);
        Assert.Equal(2, g.Flow.CountComplete());

        // A second window still offering the prize: taking it again pays nothing.
        g.Flow.TakeAchievement(9);
        // PrizeTaken is final: the balance stays at 500 + 50.
        Assert.Equal(550, g.Profile.Coin);
    }

    /// <summary>
    /// One row each for a state of 7, a negative amount and a third field. The whole value is
    /// dropped, not just the bad half: the 12 in the first row is lost too.
    /// </summary>
    [Theory]
    [InlineData("12:7")]
    [InlineData("-40:0")]
    [InlineData("3:1:0")]
    public void A_stored_achievement_value_out_of_its_range_reads_as_fresh_progress(string stored)
    {
        using var g = new ProfileGame(store => store.SetString("A", stored));
        var a = new GameAchievement(1, 100, 10, "A");
        Pool(g, a);
        Assert.Equal((0, GameAchievement.InProgress), (a.currentPlayingAmount, a.currentState));
        // The next report starts from zero and replaces the unreadable value with a well-formed
        // one.
        g.Flow.UpdateAchievement(1, 30);
        Assert.Equal("30:0", g.Store.GetString("A", ""));
    }

    [Fact]
    public void The_shipped_list_covers_every_kind_with_a_target_a_prize_and_its_own_key()
    {
        using var g = new ProfileGame();
        var pool = g.Flow.achievementPool;
        Assert.Equal(Enumerable.Range(0, 10), pool.Select(a => a.achieID).Distinct().Order());
        Assert.All(pool, a => Assert.True(a.achieAmount > 0 && a.achieReward > 0));
        Assert.Equal(pool.Length, pool.Select(a => a.achiePref).Distinct().Count());
        // Grouping keeps the pool's order, so comparing with the sorted amounts checks that later
        // tiers do not ask for less.
        foreach (var kind in pool.GroupBy(a => a.achieID))
            Assert.True(kind.Select(a => a.achieAmount).SequenceEqual(kind.Select(a => a.achieAmount).Order()), $"kind {kind.Key} tiers rise");
        Assert.Equal("Test Description", new GameAchievement(10, 1, 1, "X").achieDesc);
    }

    /// <summary>
    /// Each row breaks one rule and expects the path of the offending field. The fourth row's entry
    /// is the one that passes in the third but for its key, so the error there falls on the list as
    /// a whole.
    /// </summary>
    [Theory]
    [InlineData("""{"achievements": [{"achieID": 11, "achieAmount": 1, "achieReward": 1, "achiePref": "K"}]}""", "$.achievements[0].achieID")]
    [InlineData("""{"achievements": [{"achieID": 0, "achieAmount": 0, "achieReward": 1, "achiePref": "K"}]}""", "$.achievements[0].achieAmount")]
    [InlineData("""{"achievements": [{"achieID": 0, "achieAmount": 1, "achieReward": 1, "achiePref": "Coin"}]}""", "$.achievements[0].achiePref")]
    [InlineData("""{"achievements": [{"achieID": 0, "achieAmount": 1, "achieReward": 1, "achiePref": "K"}]}""", "$.achievements")]
    [InlineData("""{"achievements": [{"achieID": 0, "target": 1}]}""", "$.achievements[0].target")]
    public void A_broken_achievements_file_names_the_field(string json, string path)
    {
        // Each case loads from a temporary folder of its own, removed even when an assert fails.
        var folder = Directory.CreateTempSubdirectory("tumbledoll-achie-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, AchievementList.FileName), json);
            var e = Assert.Throws<ContentException>(() => AchievementList.Load(new ContentLibrary(folder)));
            Assert.Equal(path, e.JsonPath);
            Assert.Equal(AchievementList.FileName, e.File);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
