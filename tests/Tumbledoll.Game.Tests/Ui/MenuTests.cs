/*
 * Plays the menu through MenuDriver, which clicks, types and ticks the real scene under a test
 * clock, and then reads panels, labels, coins and the log. Constructing a driver already loads the
 * menu and runs two ticks, so a test that needs a prepared profile or pool does it in the
 * beforeMenu callback. Tests that span several program runs pass one in-memory store to successive
 * drivers; the driver leaves a store it was given open. On a fresh profile the daily reward panel
 * is up first, which is why many tests begin by closing it. The showcase tests at the end watch
 * the doll that performs behind the menu.
 */
using System.Globalization;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Tests.Ui;

/// <summary>
/// Covers rewards, level and shop purchases, navigation by mouse, keyboard and pad, options and
/// achievements. Each test builds its own driver, so coins and ownership do not pass from one test
/// to another.
/// </summary>
public class MenuTests
{
    /// <summary>
    /// Compares whole log lines, so the dashes and the prefix must match exactly; a changed log
    /// format makes this return 0.
    /// </summary>
    private static int Reports(MenuDriver m, string action) => m.Log.Count(l => l == "------点击按钮: " + action + "------");

    [Fact]
    public void The_daily_reward_pays_once_a_local_day_moves_on_a_day_each_collection_and_a_clock_set_back_pays_nothing()
    {
        using var store = SettingsStore.OpenInMemory(_ => { });
        // Ten minutes to midnight makes the steps below fall on both sides of the date change:
        // five minutes on is 23:55 on the 14th, ten minutes on is 00:00 on the 15th. Far less than
        // 24 hours passes, so it is the calendar date that counts.
        var day1 = new DateTime(2026, 3, 14, 23, 50, 0);

        using (var m = new MenuDriver(today: day1, profile: store))
        {
            using var _ = m.Enter();
            Assert.True(m.Menu.loginRewardPanel!.ActiveSelf);
            Assert.Equal(0, m.Menu.checkOrder);
            Assert.Equal("Today", m.Menu.listLoginItem[0].lbDay!.text);
            Assert.Equal("Day 2", m.Menu.listLoginItem[1].lbDay!.text);
            Assert.Equal(ShopColors.DayOnOffer, m.Menu.listLoginItem[0].sprName!.color);
            Assert.Equal(ShopColors.DayLater, m.Menu.listLoginItem[1].sprName!.color);
            m.Click("Collect");
            Assert.Equal(MenuScene.DailyRewards[0], m.Profile.Coin);
            // The record is year, month, day and the zero-based index of the day collected,
            // without leading zeros. The next visit works out its offer from this.
            Assert.Equal("2026:3:14:0", m.Profile.DailyReward);
            Assert.False(m.Menu.loginRewardPanel.ActiveSelf);
            Assert.Equal(1, Reports(m, "CollectReward"));
        }

        // Later the same day: nothing on offer, and the gift button shows what is to come without paying.
        using (var m = new MenuDriver(today: day1.AddMinutes(5), profile: store))
        {
            using var _ = m.Enter();
            Assert.False(m.Menu.loginRewardPanel!.ActiveSelf);
            m.Click("Gift");
            Assert.True(m.Menu.loginRewardPanel.ActiveSelf);
            Assert.Equal("Day 2", m.Menu.listLoginItem[1].lbDay!.text);
            Assert.False(m.Menu.boxCollect!.interactable);
            // Calling the method directly goes round the disabled button, so the method itself has
            // to refuse a second payment on the same day.
            m.Menu.CollectReward();
            Assert.Equal(MenuScene.DailyRewards[0], m.Profile.Coin);
            Assert.Equal("2026:3:14:0", m.Profile.DailyReward);
        }

        // Ten minutes later it is the next calendar day: day 2 pays its own amount.
        using (var m = new MenuDriver(today: day1.AddMinutes(10), profile: store))
        {
            using var _ = m.Enter();
            Assert.True(m.Menu.loginRewardPanel!.ActiveSelf);
            Assert.Equal(1, m.Menu.checkOrder);
            Assert.Equal(ShopColors.DayEarlier, m.Menu.listLoginItem[0].sprName!.color);
            Assert.Equal("Today", m.Menu.listLoginItem[1].lbDay!.text);
            m.Click("Collect");
            Assert.Equal(MenuScene.DailyRewards[0] + MenuScene.DailyRewards[1], m.Profile.Coin);
            Assert.Equal("2026:3:15:1", m.Profile.DailyReward);
            // The gift button straight after: Collect stays dead.
            m.Click("Gift");
            Assert.False(m.Menu.boxCollect!.interactable);
            m.Menu.CollectReward();
            Assert.Equal(MenuScene.DailyRewards[0] + MenuScene.DailyRewards[1], m.Profile.Coin);
        }

        // The clock set back a week: the stored day is in the future, so no reward, however often the menu opens.
        for (int visit = 0; visit < 2; visit++)
        {
            // The clock now reads 7 March while the record says 15 March. The second visit shows
            // that the first did not rewrite the record in a way that would let a reward through.
            using var m = new MenuDriver(today: day1.AddDays(-7), profile: store);
            using var _ = m.Enter();
            Assert.False(m.Menu.loginRewardPanel!.ActiveSelf);
            Assert.Equal(MenuScene.DailyRewards[0] + MenuScene.DailyRewards[1], m.Profile.Coin);
        }
    }

    /// <summary>
    /// The offer is the recorded index plus one, back to 0 after the last day: 7 gives 0, 2 gives
    /// 3, and -1, a record with nothing collected yet, gives 0. The recorded dates all lie before
    /// the test's today, so a reward is due in each case.
    /// </summary>
    [Theory]
    [InlineData("2026:3:13:7", 0)]   // after the eighth day the cycle starts again
    [InlineData("2026:3:1:2", 3)]    // missed days do not reset the streak
    [InlineData("2025:12:31:-1", 0)]
    public void The_day_on_offer_follows_the_last_collected_index(string record, int offered)
    {
        // The record has to be in place before the menu scene loads, because the constructor opens
        // the menu and with it the reward panel.
        using var m = new MenuDriver(today: new DateTime(2026, 3, 14), beforeMenu: d =>
        {
            using var _ = d.Enter();
            d.Profile.DailyReward = record;
        });
        using var __ = m.Enter();
        Assert.True(m.Menu.loginRewardPanel!.ActiveSelf);
        Assert.Equal(offered, m.Menu.checkOrder);
        Assert.Equal(MenuScene.DailyRewards[offered], m.Menu.checkCoin);
    }

    /// <summary>
    /// The share is multiplied by 100 and keeps two decimals, so 0.125 reads 12.50%. Zero has no
    /// digit before the point. The invariant culture is passed in so that the separator does not
    /// depend on the machine.
    /// </summary>
    [Theory]
    [InlineData(0f, ".00%")]
    [InlineData(0.9f, "90.00%")]
    [InlineData(0.125f, "12.50%")]
    [InlineData(1f, "100.00%")]
    public void The_loader_shows_progress_with_two_decimals(float progress, string shown)
        => Assert.Equal(shown, LoadUIAsync.ProgressText(progress, CultureInfo.InvariantCulture));

    [Fact]
    public void An_owned_level_loads_behind_the_mask_and_the_pause_panel_returns_to_the_menu_and_to_the_level_list()
    {
        using var m = new MenuDriver();
        using var _ = m.Enter();
        m.Click("CloseDaily");
        m.Click("Play");
        Assert.True(m.Menu.levelPanel!.ActiveSelf);
        Assert.False(m.Menu.menuPanel!.ActiveSelf);
        var cells = m.Menu.lstLevelItem!;
        Assert.Equal(m.Flow.levelList.Length, cells.Count);
        for (int i = 0; i < cells.Count; i++)
        {
            Assert.Equal(m.Flow.levelList[i].levelName, cells[i].labelName!.text);
            Assert.Equal("level" + m.Flow.levelList[i].levelID, cells[i].sprItem!.spriteName);
            // A cell is locked exactly when the profile lacks the item, whose key is "LEVEL"
            // followed by the level's ID.
            Assert.Equal(!m.Profile.hasShopItem("LEVEL" + m.Flow.levelList[i].levelID, m.Flow.levelList[i].levelID), cells[i].IsLocked);
        }
        Assert.False(cells[0].IsLocked);

        var loader = LoadUIAsync.instance!;
        // The cell's own button is passed because the cells are clones of one item, and looking up
        // by name throws unless exactly one shown button bears it.
        m.Click(cells[0].GetComponent<Engine.Ui.Button>()!);
        Assert.True(loader.mask!.ActiveSelf);
        Assert.EndsWith("%", loader.lbProgress!.text);
        // Ticks until no scene is pending and the loader reports it is done; after 600 ticks it
        // throws, so a stuck load fails the test instead of hanging it.
        m.UntilLoaded();
        Assert.False(loader.mask.ActiveSelf);
        Assert.Equal(GameplayScene.Name, m.Context.Scenes.Active!.Name);
        Assert.Null(m.Context.FindObjectOfType<MenuUIController>());
        var gc = GameController.instance!;
        Assert.Equal(m.Flow.levelList[0].levelID, gc.currentLevel!.levelID);

        // Pause → Menu: the main panel.
        m.Steps(2);
        gc.pauseGame();
        m.Steps(1);
        m.Click("ToMenu");
        // Normal time from the controller, then the loader's crawl until the showcase sets its pace.
        Assert.Equal(LoadUIAsync.LoadingTimeScale, m.Context.Time.TimeScale);
        m.UntilLoaded();
        Assert.Equal(MenuScene.Name, m.Context.Scenes.Active!.Name);
        // The slow pace outlasts the load: the menu is already active while time still runs at the
        // loader's scale, and the showcase changes it some frames later.
        Assert.Equal(LoadUIAsync.LoadingTimeScale, m.Context.Time.TimeScale);
        m.Steps(70);
        Assert.Equal(PhysicVisualMenu.ShowcaseTimeScale, m.Context.Time.TimeScale);
        m.Steps(2);
        Assert.True(m.Menu.menuPanel!.ActiveSelf);
        Assert.False(m.Menu.levelPanel!.ActiveSelf);
        // One loader and one coin display across every load.
        Assert.Single(m.Context.FindObjectsOfType<LoadUIAsync>(includeInactive: true));
        // Inactive objects are counted too, so a second copy that a reload had left hidden would
        // also fail here.
        Assert.Single(m.Context.FindObjectsOfType<ShopCoinUI>(includeInactive: true));

        // Again into the level (the reward not yet taken is offered again), and Levels brings back the level list directly.
        Assert.True(m.Menu.loginRewardPanel!.ActiveSelf);
        m.Click("CloseDaily");
        m.Click("Play");
        // The list is fetched again through m.Menu, since the cells held from the first visit
        // belonged to a menu that was unloaded with its scene.
        m.Click(m.Menu.lstLevelItem![0].GetComponent<Engine.Ui.Button>()!);
        m.UntilLoaded();
        m.Steps(2);
        GameController.instance!.pauseGame();
        m.Steps(1);
        m.Click("ToLevels");
        m.UntilLoaded();
        m.Steps(2);
        Assert.True(m.Menu.levelPanel!.ActiveSelf);
        Assert.False(m.Menu.menuPanel!.ActiveSelf);
    }

    [Fact]
    public void A_level_short_of_coins_opens_the_coin_shop_and_one_paid_for_is_unlocked_after_the_confirmation()
    {
        using var m = new MenuDriver();
        using var _ = m.Enter();
        m.Click("CloseDaily");
        m.Click("Play");
        var cell = m.Menu.lstLevelItem!.First(c => c.IsLocked && c.price > 0);
        // One coin short is the closest case that must be refused. No frame runs between setting
        // the balance and reading the colour, so the label has to follow the balance at once.
        m.Profile.Coin = cell.price - 1;
        Assert.Equal(ShopColors.Unaffordable, cell.labelPrice!.color);
        m.Click(cell.GetComponent<Engine.Ui.Button>()!);
        Assert.True(m.Coins.IsShopOpen);
        Assert.False(m.Menu.dialog!.ActiveSelf);
        m.Click("CloseCoinShop");

        // Exactly the price is enough, and the purchase then leaves 0.
        m.Profile.Coin = cell.price;
        Assert.Equal(ShopColors.Affordable, cell.labelPrice.color);
        m.Click(cell.GetComponent<Engine.Ui.Button>()!);
        Assert.True(m.Menu.dialog!.ActiveSelf);
        Assert.Equal("Do you want to unlock this?", m.Menu.lbConfirm!.text);
        Assert.Equal(cell.labelName!.text, m.Menu.lbNameItemConfirm!.text);
        m.Click("Yes");
        Assert.False(m.Menu.dialog.ActiveSelf);
        Assert.False(cell.IsLocked);
        Assert.Equal(0, m.Profile.Coin);
        Assert.True(m.Profile.hasShopItem(cell.itemString, cell.id));
        // The purchase does not start the level: the player clicks it again.
        Assert.Equal(MenuScene.Name, m.Context.Scenes.Active!.Name);
    }

    [Fact]
    public void The_shop_lists_priced_items_sells_a_doll_and_a_watched_sponsor_break_pays_the_coin_shop_reward()
    {
        using var m = new MenuDriver();
        using var _ = m.Enter();
        m.Click("CloseDaily");
        m.Click("Shop");
        m.Steps(1);
        var priced = m.Flow.dollPoolPrefab.Where(d => d.price != 0).ToList();
        var cells = m.Shop.Cells();
        // Compares the IDs in sequence, so the cells must keep the order of the pool as well as
        // leave out the items with price 0.
        Assert.Equal(priced.Select(d => d.id), cells.Select(c => c.id));
        Assert.All(cells, c => Assert.True(c.IsLocked));
        var doll = cells[0];

        // Short of coins: the coin shop; Skip pays nothing, Watch pays after its countdown.
        m.Click(doll.GetComponent<Engine.Ui.Button>()!);
        Assert.True(m.Coins.IsShopOpen);
        Assert.False(m.Shop.dialogConfirm!.ActiveSelf);
        // The first break is skipped and the second watched, starting from 0 coins, so the balance
        // afterwards is the reward of a single break.
        m.Click("WatchVideo");
        m.Steps(2);
        m.Click("Skip");
        m.Steps(5);
        Assert.Equal(0, m.Profile.Coin);
        m.Click("WatchVideo");
        m.Steps(2);
        m.Click("Watch");
        // The countdown in seconds times 60 ticks a second, plus 30 ticks, half a second, for the
        // payment and the label's count to finish.
        m.Steps((int)(Tumbledoll.Game.Host.DesktopHost.BreakSeconds * 60) + 30);
        Assert.Equal(ShopCoinUI.VideoReward, m.Profile.Coin);
        // The label has counted up to the new balance.
        Assert.Equal(ShopCoinUI.VideoReward.ToString(), m.Coins.lbCoin!.text);
        m.Click("CloseCoinShop");

        m.Click(doll.GetComponent<Engine.Ui.Button>()!);
        Assert.True(m.Shop.dialogConfirm.ActiveSelf);
        m.Click("Yes");
        Assert.False(doll.IsLocked);
        // This relies on the first doll costing no more than one video reward; a higher price
        // would open the coin shop again and there would be no Yes to click.
        Assert.Equal(ShopCoinUI.VideoReward - doll.price, m.Profile.Coin);
        Assert.True(m.Profile.hasShopItem(ItemString.Of(SHOP_TYPE.DOLL, doll.id), doll.id));
        // The unlock must be logged before the dialog is hidden. A missing line has index -1: the
        // test for zero or more catches a missing unlock, and the order test catches a missing
        // hide.
        int unlock = m.Log.FindIndex(l => l.Contains("按钮: unlock-"));
        int hide = m.Log.FindIndex(l => l.Contains("按钮: hideUnlockDiaglog-"));
        Assert.True(unlock >= 0 && unlock < hide);

        // Another tab rebuilds the list; an empty category shows no cells.
        m.Click("TabVehicle");
        m.Steps(1);
        Assert.Equal(m.Flow.vehiclePoolPrefab.Count(v => v.price != 0), m.Shop.Cells().Count);
        // The selected tab is told by its height: after the click the vehicle tab at index 1 has
        // the tall size, and the tab at index 0 is back to the normal one.
        Assert.Equal(MenuShopUI.SelectedTabHeight, m.Shop.buttonSprites[1].size.Y);
        Assert.Equal(MenuShopUI.TabHeight, m.Shop.buttonSprites[0].size.Y);
    }

    /// <summary>
    /// Escape closes the innermost screen: the reward panel, then the level list, then the options.
    /// With nothing left to close it toggles the exit question, so the third press on the main
    /// panel opens it again for the confirmation.
    /// </summary>
    [Fact]
    public void Escape_backs_out_one_screen_at_a_time_and_on_the_main_panel_asks_to_leave()
    {
        using var m = new MenuDriver();
        using var _ = m.Enter();
        Assert.True(m.Menu.loginRewardPanel!.ActiveSelf);
        m.Key(KeyCode.Escape);
        Assert.False(m.Menu.loginRewardPanel.ActiveSelf);
        m.Click("Play");
        m.Key(KeyCode.Escape);
        Assert.True(m.Menu.menuPanel!.ActiveSelf);
        Assert.False(m.Menu.levelPanel!.ActiveSelf);
        m.Click("Options");
        m.Key(KeyCode.Escape);
        Assert.True(m.Menu.menuPanel.ActiveSelf);
        m.Key(KeyCode.Escape);
        Assert.True(m.Menu.panelExit!.ActiveSelf);
        m.Key(KeyCode.Escape);
        Assert.False(m.Menu.panelExit.ActiveSelf);
        m.Key(KeyCode.Escape);
        m.Click("ConfirmExit");
        // Confirming leaves a request on the window object, which the test can read without the
        // program ending.
        Assert.True(AppWindow.For(m.Context).QuitRequested);
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_level_list()
    {
        using var m = new MenuDriver();
        using var _ = m.Enter();
        // Escape closes the reward panel first, since no mouse is used here, and hands the focus
        // to the main panel.
        m.Key(KeyCode.Escape);
        // Looks the focus up afresh on each call, and throws if no button has it.
        string Focused() => m.Context.FindObjectsOfType<Engine.Ui.Button>().First(b => b.IsFocused).SceneObject.Name;
        // The focus waits on Play; Down reaches the shop, Up comes back.
        Assert.Equal("Play", Focused());
        m.Key(KeyCode.Down);
        Assert.Equal("Shop", Focused());
        m.Key(KeyCode.Up);
        m.Key(KeyCode.Enter);
        Assert.True(m.Menu.levelPanel!.ActiveSelf);
        // In the list the first level has the focus, and Enter opens it.
        Assert.Equal("LevelItem", Focused().Replace("(Clone)", ""));
        m.Key(KeyCode.Enter);
        Assert.True(LoadUIAsync.instance!.IsLoading);
    }

    [Fact]
    public void The_pad_walks_the_menu_opens_the_shop_and_backs_out()
    {
        using var m = new MenuDriver();
        using var _ = m.Enter();
        m.Pad(PadButton.B);
        Assert.False(m.Menu.loginRewardPanel!.ActiveSelf);
        // One step down from Play lands on Shop, so A opens the shop. That B reached the reward
        // panel first matters, because the pad would otherwise not be steering the main panel.
        m.Pad(PadButton.DpadDown);
        m.Pad(PadButton.A);
        Assert.True(m.Shop.IsOpen);
        Assert.False(m.Menu.menuPanel!.ActiveSelf);
        m.Pad(PadButton.B);
        Assert.False(m.Menu.menuShop!.IsOpen);
        Assert.True(m.Menu.menuPanel.ActiveSelf);
        // Back on the main panel the focus waits on Play again.
        m.Pad(PadButton.A);
        Assert.True(m.Menu.levelPanel!.ActiveSelf);
    }

    [Fact]
    public void Options_persist_and_the_language_changes_every_menu_text_at_once()
    {
        using var store = SettingsStore.OpenInMemory(_ => { });
        using (var m = new MenuDriver(profile: store))
        {
            using var _ = m.Enter();
            m.Click("CloseDaily");
            // The level list is opened once in English before the switch, so the Russian names
            // checked further down cannot come merely from a first opening.
            m.Click("Play");
            m.Click("Back");
            m.Click("Options");
            m.Click("Sound");
            m.Click("Slow");
            m.Click("MusicDown");
            m.Click("EffectsDown");
            m.Click("EffectsDown");
            Assert.False(m.Profile.Sound);
            Assert.False(m.Profile.Slow);
            Assert.True(m.Menu.soundNo!.ActiveSelf);
            // One press takes the music to 0.9 and two take the effects to 0.8, a step of 0.1 down
            // from 1. Three decimals absorb the rounding error of float steps.
            Assert.Equal(0.9f, Engine.Audio.AudioMix.For(m.Context).Music, 3);
            Assert.Equal(0.8f, Engine.Audio.AudioMix.For(m.Context).Effects, 3);
            Assert.Equal("English", m.Find("LanguageNext").SceneObject.Parent!.Find("LanguageValue")!.GetComponent<Engine.Ui.Label>()!.text);
            m.Click("LanguageNext");
            Assert.Equal("ru", m.Flow.SelectedLanguageCode);
            // Inactive texts are searched as well, so the change must reach labels on panels that
            // are hidden at that moment.
            Assert.Equal("Настройки", m.Context.FindObjectsOfType<PackText>(includeInactive: true).First(t => t.key == "options").GetComponent<Engine.Ui.Label>()!.text);
            Assert.Equal("Магазин монет", m.Coins.lbTitle!.text);
            m.Click("Back");
            m.Click("Play");
            Assert.Equal(m.Flow.langRUS.GetText("selectlevel"), m.Menu.menuLang!.lbtitleselectmap!.text);
            Assert.Equal(m.Flow.langRUS.GetText("itemnameLEVEL0"), m.Menu.lstLevelItem![0].labelName!.text);
        }
        // A new program run: the options and the language are as the player left them.
        using (var m = new MenuDriver(language: null!, profile: store))
        {
            using var _ = m.Enter();
            Assert.False(m.Profile.Sound);
            Assert.True(m.Menu.soundNo!.ActiveSelf);
            Assert.True(m.Menu.slowNo!.ActiveSelf);
            Assert.Equal("ru", m.Flow.SelectedLanguageCode);
            Assert.Equal(0.8f, Engine.Audio.AudioMix.For(m.Context).Effects, 3);
        }
    }

    /// <summary>
    /// One of 8 is 12.5%, which goes to the even 12. The bar follows the rounded share: 205 at 25%
    /// is 8.2 for each percent, and 12 times 8.2 is 98.4, cut to 98, where an unrounded 12.5 would
    /// give 102.
    /// </summary>
    [Theory]
    [InlineData(12, 3, "3/12 (25%) achievements earned", 205)]
    [InlineData(8, 1, "1/8 (12%) achievements earned", 98)]
    public void The_achievements_summary_rounds_the_share_half_to_even(int total, int taken, string summary, int width)
    {
        using var m = new MenuDriver(beforeMenu: d =>
        {
            using var _ = d.Enter();
            // The pool is replaced before the menu loads, so the cells and the summary are built
            // from it. IDs repeat after ten entries, while the "Test:" strings stay distinct.
            d.Flow.achievementPool = Enumerable.Range(0, total).Select(i => new GameAchievement(i % 10, 5, 100, "Test:" + i)).ToArray();
            for (int i = 0; i < taken; i++) d.Flow.achievementPool[i].currentState = GameAchievement.PrizeTaken;
        });
        using var __ = m.Enter();
        m.Click("CloseDaily");
        m.Click("Achievements");
        Assert.Equal(summary, m.Menu.comptetedStats!.text);
        Assert.Equal(width, (int)m.Menu.completedAmount!.size.X);
        Assert.Equal(total, m.Menu.listAchieItems.Count);
    }

    [Fact]
    public void Taking_a_prize_pays_that_tier_only()
    {
        using var m = new MenuDriver();
        using var _ = m.Enter();
        m.Click("CloseDaily");
        var pool = m.Flow.achievementPool;
        var first = pool[0];
        // Another entry with the same achieID is a further tier of the same achievement, which is
        // where a mix-up by ID would show.
        var second = Array.Find(pool, a => a != first && a.achieID == first.achieID)!;
        // Feeding exactly the required amount completes the first tier; the second keeps its own
        // count, which the cell shows as "0/" and its amount.
        first.UpdateAchievement(first.achieAmount);
        Assert.Equal(GameAchievement.Completed, first.currentState);
        Assert.Equal(GameAchievement.InProgress, second.currentState);
        int before = m.Profile.Coin;
        m.Click("Achievements");
        var cells = m.Menu.listAchieItems;
        Assert.True(cells[0].buttonCol!.interactable);
        Assert.Equal(AchievementItem.ReadySprite, cells[0].achiButton!.spriteName);
        Assert.False(cells[1].buttonCol!.interactable);
        Assert.Equal("0/" + second.achieAmount, cells[1].lbButton!.text);
        m.Click(cells[0].buttonCol!);
        Assert.Equal(before + first.achieReward, m.Profile.Coin);
        Assert.Equal(GameAchievement.PrizeTaken, first.currentState);
        Assert.Equal(GameAchievement.InProgress, second.currentState);
        Assert.Equal("Completed", cells[0].lbButton!.text);
        // The summary has to be refreshed by the click itself, as the panel is not reopened in
        // between.
        Assert.StartsWith("1/" + pool.Length + " ", m.Menu.comptetedStats!.text);
        Assert.False(cells[0].buttonCol!.interactable);
    }

    [Fact]
    public void The_menu_gives_a_fresh_profile_the_free_levels_and_no_others()
    {
        using var m = new MenuDriver();
        using var _ = m.Enter();
        // The two sides are compared as booleans, so a free level that is missing and a paid level
        // given away both fail.
        foreach (var level in m.Flow.levelList)
            Assert.Equal(Array.IndexOf(MenuUIController.FreeLevels, level.levelID) >= 0, m.Profile.hasShopItem("LEVEL" + level.levelID, level.levelID));
    }

    [Fact]
    public void Free_unlock_gives_the_free_levels_once()
    {
        using var m = new MenuDriver();
        using var _ = m.Enter();
        // The menu has already given these levels to the fresh profile when it opened, so this
        // call too runs on a profile that owns them.
        m.Menu.FreeUnlock();
        var owned = m.Profile.listShopItemOwned;
        foreach (int id in MenuUIController.FreeLevels) Assert.Contains("LEVEL" + id, owned);
        m.Menu.FreeUnlock();
        Assert.Equal(owned, m.Profile.listShopItemOwned);
    }
}

/// <summary>
/// Watches the doll behind the menu through a launch and its replacement, with no input sent.
/// </summary>
public class ShowcaseTests
{
    [Fact]
    public void The_showcase_launches_a_silent_doll_at_four_times_speed_and_goes_again_later()
    {
        using var m = new MenuDriver();
        using var _ = m.Enter();
        var visual = m.Context.FindObjectOfType<PhysicVisualMenu>()!;
        var doll = visual.doll!;
        Assert.False(doll.allowSound);
        // There is no game controller in the menu, so the doll must be launched and simulated
        // without one.
        Assert.Null(GameController.instance);
        m.Steps(30);
        Assert.Equal(PhysicVisualMenu.ShowcaseTimeScale, m.Context.Time.TimeScale);
        Assert.InRange(visual.launchedPower, PhysicVisualMenu.MinPower, PhysicVisualMenu.MaxPower);
        // The position is taken after the launch, so the distance below measures flight and not
        // the placing of the doll.
        var start = doll.transformToFollow.Transform.Position2;
        m.Steps(60);
        Assert.True((doll.transformToFollow.Transform.Position2 - start).Length() > 2f, "the doll moved");
        // The wait is the full replay time at 60 ticks a second; the 90 frames already run give it
        // a margin.
        m.Steps((int)(visual.replaySeconds * 60));
        // A replay creates a new doll and destroys the old one, so a reference kept across it goes
        // stale; the single doll left shows that they do not pile up.
        Assert.NotSame(doll, visual.doll);
        Assert.True(doll.IsDestroyed);
        Assert.Single(m.Context.FindObjectsOfType<Tumbledoll.Game.Ragdoll.Doll>());
    }
}
