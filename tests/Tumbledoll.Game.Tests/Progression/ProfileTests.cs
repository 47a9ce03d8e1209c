/*
 * Checks the player profile against a real store: what the getters return and which exact text or
 * number ends up under each key. Each test opens a ProfileGame, often seeding the store through
 * its callback before the game starts, then acts through the profile and reads the raw keys back.
 * Restarting the game on the same file shows what was really stored. The theories take their cases
 * from tables of delegates, so one test body covers damaged values, damaged list entries and
 * counters near their limits.
 */
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Tests.Progression;

public sealed class ProfileTests
{
    [Fact]
    public void A_fresh_profile_has_no_coins_both_options_on_level0_and_doll0_and_a_reward_due()
    {
        using var g = new ProfileGame();
        var p = g.Profile;
        Assert.Equal(0, p.Coin);
        Assert.True(p.Sound);
        Assert.True(p.Slow);
        Assert.Equal(new[] { "LEVEL0", "DOLL0" }, p.listShopItemOwned);
        Assert.Equal(0, p.getBestScore(0));
        Assert.Equal(0, p.getBestScore(7));
        Assert.Equal("2017:12:20:-1", p.DailyReward);
        // A negative id counts as owned although VEHICLE9 is not in the list, while DOLL1 with a
        // real id does not.
        Assert.True(p.hasShopItem("VEHICLE9", -1));
        Assert.False(p.hasShopItem("DOLL1", 1));
        Assert.False(g.Context.GetAudioDevice().Muted);
        // Reading creates nothing.
        Assert.False(g.Store.HasKey("Coin") || g.Store.HasKey("BestScore") || g.Store.HasKey("ShopItemOwned"));
    }

    [Fact]
    public void Best_scores_are_kept_per_level_on_the_stored_text_and_survive_a_restart()
    {
        using var g = new ProfileGame();
        Assert.True(g.Profile.setBestScore(3, 500));
        // The stored text is a list of level:score entries joined by '-'. The untouched default
        // entry for level 0 keeps its leading space, and new levels are appended in the order they
        // were first set, not sorted.
        Assert.Equal(" 0:0-3:500", g.Store.GetString("BestScore", ""));
        // An equal or lower score returns false; 501 then replaces the 3:500 entry in place.
        Assert.False(g.Profile.setBestScore(3, 500));
        Assert.False(g.Profile.setBestScore(3, 20));
        Assert.True(g.Profile.setBestScore(3, 501));
        Assert.True(g.Profile.setBestScore(1, 90));
        Assert.Equal(" 0:0-3:501-1:90", g.Store.GetString("BestScore", ""));

        g.Restart();
        Assert.Equal(501, g.Profile.getBestScore(3));
        Assert.Equal(90, g.Profile.getBestScore(1));
        Assert.Equal(0, g.Profile.getBestScore(0));
        Assert.Equal(0, g.Profile.getBestScore(2));
        Assert.True(g.Profile.setBestScore(0, 1));
        // Rewriting the level 0 entry drops its leading space, so " 0:0" becomes "0:1" and the
        // other entries keep their order.
        Assert.Equal("0:1-3:501-1:90", g.Store.GetString("BestScore", ""));
    }

    [Fact]
    public void Unlocking_an_owned_item_again_stores_it_twice_but_every_reader_sees_it_once()
    {
        using var g = new ProfileGame();
        g.Profile.unlockItem("LEVEL15");
        g.Profile.unlockItem("LEVEL15");
        // Unlocking appends without looking for a duplicate. The list getter removes repeats, and
        // the later KIT2 unlock writes that reduced list back, so the second LEVEL15 disappears
        // from the store.
        Assert.Equal("LEVEL0-DOLL0-LEVEL15-LEVEL15", g.Store.GetString("ShopItemOwned", ""));
        Assert.Equal(new[] { "LEVEL0", "DOLL0", "LEVEL15" }, g.Profile.listShopItemOwned);
        Assert.True(g.Profile.hasShopItem("LEVEL15", 15));
        g.Profile.unlockItem("KIT2");
        Assert.Equal("LEVEL0-DOLL0-LEVEL15-KIT2", g.Store.GetString("ShopItemOwned", ""));
    }

    [Fact]
    public void Coin_writes_report_the_gain_to_achievement_7_and_tell_listeners_even_when_the_balance_falls()
    {
        using var g = new ProfileGame();
        var reports = new List<(int id, int amount)>();
        var heard = new List<int>();
        // Both listeners are attached before the first write so that they see the whole sequence.
        g.Flow.AchievementProgress += (id, amount) => reports.Add((id, amount));
        g.Profile.OnCoinChange += heard.Add;

        g.Profile.Coin = 300;
        g.Profile.Coin = 120;
        Assert.False(g.Profile.checkBuy(121));
        Assert.True(g.Profile.checkBuy(120));

        // Each write reports max(0, new - old): 0 to 300 gives 300, while 300 to 120 and 120 to 0
        // give 0. The refused checkBuy(121) writes nothing, so there are three reports and not
        // four.
        Assert.Equal(new[] { (7, 300), (7, 0), (7, 0) }, reports);
        Assert.Equal(new[] { 300, 120, 0 }, heard);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, g.Store.GetInt("Coin", -1));
    }

    [Fact]
    public void The_sound_option_drives_the_master_mute_when_written_and_when_the_game_starts()
    {
        using var g = new ProfileGame();
        g.Profile.Sound = false;
        Assert.True(g.Context.GetAudioDevice().Muted);
        Assert.Equal(0, g.Store.GetInt("Sound", -1));
        // The mute is set from the stored option as the game starts, before anything writes Sound
        // again.
        g.Restart();
        Assert.False(g.Profile.Sound);
        Assert.True(g.Context.GetAudioDevice().Muted);
        g.Profile.Sound = true;
        Assert.False(g.Context.GetAudioDevice().Muted);
        g.Profile.Slow = false;
        Assert.Equal(0, g.Store.GetInt("Slow", -1));
    }

    /// <summary>
    /// Each row gives a key, the text stored under it, a reader and the default expected from that
    /// reader. Negative counters are treated like unreadable ones, and "3:40:1" fails because an
    /// entry has two fields. The UnlockMission rows ignore the profile argument: the mission's type
    /// and id form the key, DOLL and 1 giving "UnlockMission:DOLL:1".
    /// </summary>
    public static TheoryData<string, string, Func<PlayerPersistentData, object>, object> Damaged => new()
    {
        { "Coin", "12abc", p => p.Coin, 0 },
        { "Sound", "loud", p => p.Sound, true },
        { "Slow", "", p => p.Slow, true },
        { "Coin", "-5", p => p.Coin, 0 },
        { "BestScore", "3:40:1", p => p.getBestScore(3), 0 },
        { "DailyReward", "yesterday", p => p.DailyReward, "2017:12:20:-1" },
        { "ShopItemOwned", "sword3", p => string.Join("-", p.listShopItemOwned), "LEVEL0-DOLL0" },
        { "UnlockMission:DOLL:1", "three", p => new UnlockMission { unlockType = Common.SHOP_TYPE.DOLL, unlockSID = 1 }.StoredCount, 0 },
        { "UnlockMission:DOLL:1", "-2", p => new UnlockMission { unlockType = Common.SHOP_TYPE.DOLL, unlockSID = 1 }.StoredCount, 0 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_stored_value_that_does_not_parse_reads_as_its_default_is_logged_once_and_leaves_the_rest(
        string key, string stored, Func<PlayerPersistentData, object> read, object expected)
    {
        using var g = new ProfileGame(store =>
        {
            // The damaged value goes in before the game starts. Coin and BestScore also get good
            // values unless they are the key under test, to show that damage to one key does not
            // spread.
            store.SetString(key, stored);
            if (key != "Coin") store.SetInt("Coin", 77);
            if (key != "BestScore") store.SetString("BestScore", " 0:0-2:640");
        });
        // The value is read twice because the log must hold a single line for the key however
        // often it is read.
        Assert.Equal(expected, read(g.Profile));
        Assert.Equal(expected, read(g.Profile));

        var lines = g.Log.Where(l => l.Contains($"\"{key}\"")).ToList();
        Assert.Single(lines);
        Assert.Contains("not a valid value", lines[0]);
        // Reading repairs nothing, and the other keys read as stored.
        Assert.Equal(stored, g.Store.GetString(key, "(gone)"));
        if (key != "Coin") Assert.Equal(77, g.Profile.Coin);
        if (key != "BestScore") Assert.Equal(640, g.Profile.getBestScore(2));
    }

    /// <summary>
    /// Surrounding spaces and a plus sign are accepted, so such text is a valid number and must not
    /// be logged as damaged.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("+7", 7)]
    public void An_integer_key_holding_a_decimal_text_reads_as_that_number(string stored, int expected)
    {
        using var g = new ProfileGame(store => store.SetString("Coin", stored));
        Assert.Equal(expected, g.Profile.Coin);
        Assert.DoesNotContain(g.Log, l => l.Contains("\"Coin\""));
    }

    [Fact]
    public void The_daily_reward_record_is_read_and_written_unchanged()
    {
        using var g = new ProfileGame(store => store.SetString("DailyReward", "2026:12:22:-1"));
        Assert.Equal("2026:12:22:-1", g.Profile.DailyReward);
        g.Profile.DailyReward = "2026:12:23:0";
        // The record is compared as raw text, so a changed separator, padding or index would fail
        // here.
        Assert.Equal("2026:12:23:0", g.Store.GetString("DailyReward", ""));
        Assert.DoesNotContain(g.Log, l => l.Contains("\"DailyReward\""));
    }

    [Fact]
    public void A_text_key_holding_a_number_reads_as_its_default()
    {
        // The key holds an integer where text is expected. It is not converted to "5"; the default
        // list is used and one line is logged.
        using var g = new ProfileGame(store => store.SetInt("ShopItemOwned", 5));
        Assert.Equal(new[] { "LEVEL0", "DOLL0" }, g.Profile.listShopItemOwned);
        Assert.Single(g.Log, l => l.Contains("\"ShopItemOwned\""));
        g.Profile.unlockItem("DOLL2");
        // The unlock builds on the default list, so the first write replaces the unusable number
        // with valid text.
        Assert.Equal("LEVEL0-DOLL0-DOLL2", g.Store.GetString("ShopItemOwned", ""));
    }

    /// <summary>
    /// Each row gives a key, its stored text, a reader with its expected value, a change, and the
    /// text expected after that change. In the last row, splitting " 0:0-x:5-3:-4-3:90" at '-' also
    /// cuts the negative score into "3:" and "4". Those two and "x:5" are skipped, 3:90 is read,
    /// and setting 95 leaves " 0:0-3:95".
    /// </summary>
    public static TheoryData<string, string, Func<PlayerPersistentData, object>, object, Action<PlayerPersistentData>, string> BadEntries => new()
    {
        { "ShopItemOwned", "LEVEL0-DOLL0-DOLL1-doll9", p => string.Join("-", p.listShopItemOwned), "LEVEL0-DOLL0-DOLL1", p => p.unlockItem("KIT2"), "LEVEL0-DOLL0-DOLL1-KIT2" },
        { "ShopItemOwned", "LEVEL0--SWORD3-DOLL1", p => string.Join("-", p.listShopItemOwned), "LEVEL0-DOLL1", p => p.unlockItem("DOLL2"), "LEVEL0-DOLL1-DOLL2" },
        { "BestScore", "0:50-2:x-1:70", p => p.getBestScore(1), 70, p => p.setBestScore(2, 10), "0:50-1:70-2:10" },
        { "BestScore", " 0:0-x:5-3:-4-3:90", p => p.getBestScore(3), 90, p => p.setBestScore(3, 95), " 0:0-3:95" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_bad_entry_of_a_stored_list_is_skipped_once_in_the_log_and_the_valid_ones_are_written_back_with_the_new_one(
        string key, string stored, Func<PlayerPersistentData, object> read, object expected, Action<PlayerPersistentData> change, string written)
    {
        using var g = new ProfileGame(store => store.SetString(key, stored));
        Assert.Equal(expected, read(g.Profile));
        Assert.Equal(expected, read(g.Profile));
        var skipped = g.Log.Where(l => l.Contains($"\"{key}\"")).ToList();
        // One stored text can hold several bad entries, so the number of lines is left open.
        // Comparing with the distinct count proves that the second read logged nothing again.
        Assert.NotEmpty(skipped);
        Assert.All(skipped, l => Assert.Contains("skipped", l));
        Assert.Equal(skipped.Count, skipped.Distinct().Count());
        // Reading leaves the bad entries in the store; it is the next change that writes the list
        // without them.
        Assert.Equal(stored, g.Store.GetString(key, ""));

        change(g.Profile);
        Assert.Equal(written, g.Store.GetString(key, ""));
    }

    /// <summary>
    /// Each row seeds a counter close to a limit, pushes it past and reads the raw key. For the
    /// first, 2147483547 + 5000 would wrap to a negative int, so int.MaxValue is expected; for the
    /// last, 30 - 50 stops at 0. The achievement texts also show their second field going from 0 to
    /// 1.
    /// </summary>
    public static TheoryData<string, Action<SettingsStore>, Action<ProfileGame>, Func<ProfileGame, object>, object> NearTheTop => new()
    {
        { "credit", s => s.SetInt("Coin", int.MaxValue - 100), g => g.Profile.AddCoin(5000), g => g.Store.GetInt("Coin", 0), int.MaxValue },
        { "credit reported to achievement 7", s => s.SetString("Ach7", (int.MaxValue - 10) + ":0"), g => g.Profile.AddCoin(5000), g => g.Store.GetString("Ach7", ""), int.MaxValue + ":1" },
        { "achievement report", s => s.SetString("Ach1", (int.MaxValue - 10) + ":0"), g => g.Flow.UpdateAchievement(1, 20000), g => g.Store.GetString("Ach1", ""), int.MaxValue + ":1" },
        { "mission run", s => s.SetInt("UnlockMission:DOLL:1", int.MaxValue), g => new UnlockMission { amount = 10, requireTime = 3, unlockType = Common.SHOP_TYPE.DOLL, unlockSID = 1 }.AddUnlock(500, false), g => g.Store.GetInt("UnlockMission:DOLL:1", 0), int.MaxValue },
        { "debit past zero", s => s.SetInt("Coin", 30), g => g.Profile.AddCoin(-50), g => g.Store.GetInt("Coin", -1), 0 },
    };

    [Theory]
    [MemberData(nameof(NearTheTop))]
    public void Stored_counters_stop_at_their_limits_instead_of_wrapping(string what, Action<SettingsStore> before, Action<ProfileGame> act, Func<ProfileGame, object> read, object expected)
    {
        using var g = new ProfileGame(before);
        // The pool must be replaced before the action runs, since it ties ids 7 and 1 to the
        // seeded keys Ach7 and Ach1.
        g.Flow.achievementPool = new[] { new GameAchievement(7, int.MaxValue, 1, "Ach7"), new GameAchievement(1, int.MaxValue, 1, "Ach1") };
        act(g);
        // The values are boxed, so Equals compares type as well as content; the row's name is the
        // failure message.
        Assert.True(expected.Equals(read(g)), what);
    }

    [Fact]
    public void A_daily_reward_another_game_on_the_profile_has_collected_is_not_paid_again()
    {
        using var g = new ProfileGame(store => store.SetString("DailyReward", "2026:12:22:3"));
        var today = new DateTime(2026, 12, 24);
        // The last collected index was 3, so 4 is due, even though a day was missed between the
        // 22nd and the 24th.
        Assert.True(g.Profile.DailyRewardDue(today, out int index));
        Assert.Equal(4, index);

        // The second window collects first.
        using (var other = SettingsStore.Open(g.FilePath, _ => { }))
        {
            other.SetInt("Coin", 400);
            other.SetString("DailyReward", "2026:12:24:4");
        }
        // The index was obtained before the other store wrote, so collecting has to look at the
        // stored record again. The balance is the 400 written by the other store; a second payment
        // would have made it 800.
        Assert.False(g.Profile.CollectDailyReward(today, index, 400));
        Assert.Equal(400, g.Profile.Coin);

        // A new day pays normally on top of the other store's balance: 400 + 600 = 1000. The
        // record then carries that date and index, so the same day is no longer due.
        Assert.True(g.Profile.CollectDailyReward(today.AddDays(1), 5, 600));
        Assert.Equal(1000, g.Profile.Coin);
        Assert.Equal("2026:12:25:5", g.Store.GetString("DailyReward", ""));
        Assert.False(g.Profile.DailyRewardDue(today.AddDays(1), out _));
    }

    [Fact]
    public void A_purchase_pays_and_owns_together_or_not_at_all()
    {
        using var g = new ProfileGame(store => store.SetInt("Coin", 300));
        // One coin short refuses the purchase and leaves the item unowned. The exact price
        // succeeds and empties the balance, which also proves that the refused attempt took
        // nothing.
        Assert.False(g.Profile.Buy("DOLL2", 301));
        Assert.False(g.Profile.hasShopItem("DOLL2", 2));
        Assert.True(g.Profile.Buy("DOLL2", 300));
        Assert.True(g.Profile.hasShopItem("DOLL2", 2));
        Assert.Equal(0, g.Profile.Coin);
    }
}
