using System.Globalization;
using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// Runs the menu scene: the main panel and, beside it, the level list, the options, the exit
/// confirmation, the daily login reward and the achievements panel.
/// </summary>
public sealed class MenuUIController : Component
{
    public GameFlowData? gameFlowData;
    public PlayerPersistentData? playerPersistentData;
    public SceneObject? levelPanel;
    public SceneObject? menuPanel;
    public ScrollView? levelScrollview;
    public Grid? levelGrid;
    public SceneObject? levelItemPrefab;
    public SceneObject? dialog;
    public Label? lbConfirm;
    public string mString = "";
    public int mPrice;
    public LevelItemUI? mProccessing;
    public SceneObject? soundNo;
    public SceneObject? slowNo;
    public AudioSource? bgMusic;
    public MenuMultilang? menuLang;
    public UiSprite? sprConfirmItem;
    public Label? lbNameItemConfirm;
    public List<LevelItemUI>? lstLevelItem;
    public SceneObject? panelExit;
    public SceneObject? loginRewardPanel;
    public LoginItem[] listLoginItem = Array.Empty<LoginItem>();
    public int[] listReward = Array.Empty<int>();
    public int checkCoin;
    public int checkOrder;
    public Label? lbCollect;
    public Button? boxCollect;
    public Label? comptetedStats;
    public UiSprite? completedAmount;
    public SceneObject? panelAchie;
    public ScrollView? scrollViewAchie;
    public Grid? gridAchie;
    public SceneObject? achieItemPrefab;
    public List<AchievementItem> listAchieItems = new();

    /// <summary>The options screen and the menu shop, which the back key closes like the others.</summary>
    public SceneObject? optionsPanel;
    public MenuShopUI? menuShop;

    /// <summary>Where the keyboard and pad focus lands when the main panel or the options open.</summary>
    public Button? mainFocus, optionsFocus;

    /// <summary>Levels given away by <see cref="FreeUnlock"/>.</summary>
    public static readonly int[] FreeLevels = { 0, 1, 2, 6, 15 };

    /// <summary>The scene's choice: give the free levels whenever the menu opens (a no-op once they are owned).</summary>
    public bool grantFreeLevels;

    /// <summary>Width of the achievements bar per percent (820 when all are taken).</summary>
    public const float AchievementBarPerPercent = 8.2f;

    public const string SummaryFormat = "{0}/{1} ({2}%)";

    protected override void OnCreate()
    {
        gameFlowData = GameFlowData.instance;
        playerPersistentData = PlayerPersistentData.instance;
        var p = playerPersistentData;
        bool sound = p?.Sound ?? true;
        if (sound) bgMusic?.Play(); else bgMusic?.Stop();
        soundNo?.SetActive(!sound);
        slowNo?.SetActive(!(p?.Slow ?? true));
        if (gameFlowData is { loadLevelsList: true }) ShowLevels();
        if (gameFlowData != null) gameFlowData.AchievementProgress += OnAchievementProgress;
        var canvas = GetComponentInParent<UiCanvas>() ?? GetComponent<UiCanvas>();
        if (canvas != null) canvas.BackPressed += Back;
    }

    protected override void OnStart()
    {
        if (grantFreeLevels) FreeUnlock();
        Focus(levelPanel is { ActiveSelf: true } ? FirstCell() : mainFocus);
        CheckDaily();
        menuLang?.ChangeLanguage(gameFlowData?.selectedLangpack ?? Engine.Content.JsonText.Empty);
    }

    /// <summary>A report while the panel shows (a prize paid in coins counts as coins earned) refreshes it.</summary>
    private void OnAchievementProgress(int id, int amount)
    {
        if (panelAchie is { ActiveSelf: true }) UpdateAchie();
    }

    protected override void OnDestroyed()
    {
        if (gameFlowData != null) gameFlowData.AchievementProgress -= OnAchievementProgress;
        var canvas = SceneObject.GetComponentInParent<UiCanvas>() ?? SceneObject.GetComponent<UiCanvas>();
        if (canvas != null) canvas.BackPressed -= Back;
    }

    private string Text(string key) => (gameFlowData ?? GameFlowData.instance)?.LanguageText(key) ?? "";

    // ---- level list ------------------------------------------------------------------------

    public void ShowLevels()
    {
        AdMander.Report("ShowLevels");
        menuPanel?.SetActive(false);
        levelPanel?.SetActive(true);
        levelScrollview?.ResetPosition();
        if (levelGrid == null || levelItemPrefab == null) return;
        if (levelGrid.SceneObject.Children.Count > 0)
        {
            // Best scores and missions may have moved since the cells were made.
            foreach (var cell in lstLevelItem ?? new()) cell.RefreshRecords();
            Focus(FirstCell());
            return;
        }
        lstLevelItem = new List<LevelItemUI>();
        foreach (var level in gameFlowData?.levelList ?? Array.Empty<Level>())
        {
            var obj = Context.Instantiate(levelItemPrefab, Vector2.Zero, 0f, levelGrid.SceneObject);
            var cell = obj.GetComponent<LevelItemUI>()!;
            cell.setItem(level.levelID, level.SceneObject.Name, level.price, this, level);
            obj.Transform.LocalScale = Vector2.One;
            lstLevelItem.Add(cell);
        }
        levelGrid.Reposition();
        Focus(FirstCell());
    }

    private Button? FirstCell() => lstLevelItem is { Count: > 0 } cells ? cells[0].GetComponent<Button>() : null;

    /// <summary>Puts the keyboard and pad focus on a button of the menu's screen.</summary>
    private void Focus(Button? button)
    {
        var canvas = GetComponentInParent<UiCanvas>() ?? GetComponent<UiCanvas>();
        if (canvas != null && button != null) canvas.Focused = button;
    }

    public void HideLevels()
    {
        AdMander.Report("HideLevels");
        menuPanel?.SetActive(true);
        levelPanel?.SetActive(false);
        Focus(mainFocus);
    }

    public void ShowConfirmUnlock(string mapString, int price, LevelItemUI levelItemUI)
    {
        var coins = ShopCoinUI.instance;
        if (coins == null || !coins.CheckEnoughCoin(price)) return;
        dialog?.SetActive(true);
        mString = mapString;
        mPrice = price;
        mProccessing = levelItemUI;
        if (lbConfirm != null) lbConfirm.text = Text("doyouwant");
        if (lbNameItemConfirm != null) lbNameItemConfirm.text = levelItemUI.labelName?.text ?? "";
        if (sprConfirmItem != null && levelItemUI.sprItem != null)
        {
            sprConfirmItem.spriteName = levelItemUI.sprItem.spriteName;
            sprConfirmItem.SetNativeSize();
        }
    }

    public void HideConfirmUnlock()
    {
        AdMander.Report("HideConfirmUnlock");
        dialog?.SetActive(false);
    }

    public void unlock()
    {
        AdMander.Report("unlock");
        if (mProccessing != null) unlockItem(mString, mPrice, mProccessing);
        HideConfirmUnlock();
    }

    public void unlockItem(string itemString, int price, LevelItemUI mapItemUI)
    {
        var p = playerPersistentData;
        if (p == null || !p.Buy(itemString, price)) return;
        mapItemUI.unlock();
    }

    /// <summary>Starts an owned level: normal time, the level handed to the gameplay scene, the load behind the mask.</summary>
    public void LoadLevel(Level lv)
    {
        Context.Time.TimeScale = 1f;
        if (gameFlowData != null) gameFlowData.levelPrefab = lv;
        if (LoadUIAsync.instance is { } loader) loader.LoadGameplay();
        else Context.Scenes.LoadAsync(LoadUIAsync.GameplayScene);
    }

    public void FreeUnlock()
    {
        var p = playerPersistentData;
        if (p == null) return;
        foreach (int id in FreeLevels)
        {
            string item = Common.ItemString.Of(Common.SHOP_TYPE.LEVEL, id);
            if (!p.hasShopItem(item, id)) p.unlockItem(item);
        }
    }

    public void CheckUnlockLevels()
    {
        if (lstLevelItem == null) return;
        foreach (var cell in lstLevelItem) cell.ReCheckItem();
    }

    // ---- options ---------------------------------------------------------------------------

    public void Sound()
    {
        AdMander.Report("Sound");
        var p = playerPersistentData;
        if (p == null) return;
        p.Sound = !p.Sound;
        soundNo?.SetActive(!p.Sound);
        if (p.Sound) bgMusic?.Play(); else bgMusic?.Stop();
    }

    public void Slow()
    {
        AdMander.Report("Slow");
        var p = playerPersistentData;
        if (p == null) return;
        p.Slow = !p.Slow;
        slowNo?.SetActive(!p.Slow);
    }

    public void ShowOptions()
    {
        Open(optionsPanel);
        Focus(optionsFocus);
    }

    public void HideOptions() => Close(optionsPanel);

    // ---- exit ------------------------------------------------------------------------------

    public void Exit() => panelExit?.SetActive(true);

    public void ConfirmExit() => AppWindow.For(Context).Quit();

    public void CancelExit()
    {
        panelExit?.SetActive(false);
        Focus(menuPanel is { ActiveSelf: true } ? mainFocus : null);
    }

    // ---- daily reward ----------------------------------------------------------------------

    /// <summary>Whether today's reward is still to be collected; only then is Collect live.</summary>
    [RuntimeState] public bool rewardOnOffer;

    public void CheckDaily()
    {
        var today = LocalClock.For(Context).Today;
        var p = playerPersistentData;
        if (p == null) return;
        rewardOnOffer = p.DailyRewardDue(today, out int next);
        // The coming day is known even when today's is taken: the gift button shows it.
        checkOrder = next;
        if (rewardOnOffer) ShowDailyLoginReward();
    }

    public void ShowDailyLoginReward()
    {
        if (listReward.Length == 0) return;
        checkCoin = listReward[Math.Clamp(checkOrder, 0, listReward.Length - 1)];
        for (int i = 0; i < listLoginItem.Length; i++)
            listLoginItem[i].setItem(listReward[Math.Min(i, listReward.Length - 1)], i, checkOrder);
        if (!rewardOnOffer && checkOrder >= 0 && checkOrder < listLoginItem.Length)
        {
            // Taken today: the next reward waits for tomorrow rather than reading "today".
            var next = listLoginItem[checkOrder];
            if (next.lbDay != null) next.lbDay.text = Text("day") + " " + (checkOrder + 1).ToString(CultureInfo.InvariantCulture);
            if (next.sprName != null) next.sprName.color = ShopColors.DayLater;
        }
        if (boxCollect != null) boxCollect.interactable = rewardOnOffer;
        loginRewardPanel?.SetActive(true);
        // The keys act in the panel: Enter collects rather than pressing the Play hidden behind it.
        if (rewardOnOffer) Focus(boxCollect);
    }

    /// <summary>The gift button: the reward days, with Collect live only while today's reward is on offer.</summary>
    public void OpenGift() => ShowDailyLoginReward();

    public void CollectReward()
    {
        AdMander.Report("CollectReward");
        var p = playerPersistentData;
        if (p == null) return;
        // Paid only while still due: another game on the same profile may have collected it.
        p.CollectDailyReward(LocalClock.For(Context).Today, checkOrder, checkCoin);
        rewardOnOffer = false;
        if (lbCollect != null) lbCollect.text = Text("collect");
        if (boxCollect != null) boxCollect.interactable = false;
        HideDailyPanel();
    }

    public void HideDailyPanel()
    {
        loginRewardPanel?.SetActive(false);
        Focus(menuPanel is { ActiveSelf: true } ? mainFocus : null);
    }

    // ---- achievements ----------------------------------------------------------------------

    public void ShowAchie()
    {
        AdMander.Report("ShowAchie");
        Context.Log.Write("AD");
        AdMander.instance?.CallHostGuarded("ShowAchi");
        panelAchie?.SetActive(true);
        menuPanel?.SetActive(false);
        var pool = gameFlowData?.achievementPool ?? Array.Empty<GameAchievement>();
        if (gridAchie != null && gridAchie.SceneObject.Children.Count > 0) UpdateAchie();
        else
        {
            ShowSummary(pool);
            if (gridAchie != null && achieItemPrefab != null)
            {
                foreach (var a in pool)
                {
                    var obj = Context.Instantiate(achieItemPrefab, Vector2.Zero, 0f, gridAchie.SceneObject);
                    var cell = obj.GetComponent<AchievementItem>()!;
                    cell.menuUI = this;
                    cell.SetItem(a);
                    listAchieItems.Add(cell);
                }
                gridAchie.Reposition();
            }
        }
        // Back to the top of the list; the view itself stays where the scene put it.
        scrollViewAchie?.ResetPosition();
    }

    /// <summary>Taken prizes over all achievements, the share rounded half to even (12.5 gives 12).</summary>
    public static (int completed, int total, int percent) Summary(GameFlowData flow)
    {
        int completed = flow.CountComplete();
        int total = flow.achievementPool.Length;
        int percent = total == 0 ? 0 : (int)MathF.Round(completed * 100f / total, MidpointRounding.ToEven);
        return (completed, total, percent);
    }

    private void ShowSummary(GameAchievement[] pool)
    {
        var flow = gameFlowData;
        if (flow == null) return;
        var (completed, total, percent) = Summary(flow);
        if (comptetedStats != null)
            comptetedStats.text = string.Format(CultureInfo.InvariantCulture, SummaryFormat, completed, total, percent) + " " + Text("achievementsearned");
        if (completedAmount != null)
            completedAmount.size = completedAmount.size with { X = (int)(percent * AchievementBarPerPercent) };
    }

    public void UpdateAchie()
    {
        var pool = gameFlowData?.achievementPool ?? Array.Empty<GameAchievement>();
        ShowSummary(pool);
        for (int i = 0; i < pool.Length && i < listAchieItems.Count; i++) listAchieItems[i].SetItem(pool[i]);
    }

    public void HideAchie()
    {
        AdMander.Report("HideAchie");
        panelAchie?.SetActive(false);
        menuPanel?.SetActive(true);
        Focus(mainFocus);
    }

    // ---- screens and the back key ------------------------------------------------------------

    private void Open(SceneObject? panel)
    {
        if (panel == null) return;
        panel.SetActive(true);
        menuPanel?.SetActive(false);
    }

    private void Close(SceneObject? panel)
    {
        panel?.SetActive(false);
        menuPanel?.SetActive(true);
        Focus(mainFocus);
    }

    /// <summary>Esc or the pad's B: closes the topmost screen, one at a time; on the main panel it asks to leave.</summary>
    public void Back()
    {
        var coins = ShopCoinUI.instance;
        if (SponsorBreakOpen()) return;
        if (coins is { IsShopOpen: true }) { coins.hideShop(); return; }
        if (panelExit is { ActiveSelf: true }) { CancelExit(); return; }
        if (dialog is { ActiveSelf: true }) { HideConfirmUnlock(); return; }
        if (menuShop != null && menuShop.dialogConfirm is { ActiveSelf: true }) { menuShop.hideUnlockDiaglog(); return; }
        if (loginRewardPanel is { ActiveSelf: true }) { HideDailyPanel(); return; }
        if (menuShop is { IsOpen: true }) { HideShop(); return; }
        if (levelPanel is { ActiveSelf: true }) { HideLevels(); return; }
        if (panelAchie is { ActiveSelf: true }) { HideAchie(); return; }
        if (optionsPanel is { ActiveSelf: true }) { HideOptions(); return; }
        Exit();
    }

    private bool SponsorBreakOpen() => Context.FindObjectOfType<SponsorBreak>() is { IsClosed: false };

    /// <summary>The shop from the main panel: the doll tab first.</summary>
    public void ShowShop()
    {
        if (menuShop == null) return;
        menuPanel?.SetActive(false);
        menuShop.ShowShopChar();
    }

    /// <summary>The shop's close button: back to the main panel.</summary>
    public void HideShop()
    {
        menuShop?.hide();
        menuPanel?.SetActive(true);
        Focus(mainFocus);
    }

    /// <summary>Every text of the menu again, from the pack in force (after a language change).</summary>
    public void RefreshTexts()
    {
        var pack = gameFlowData?.selectedLangpack ?? Engine.Content.JsonText.Empty;
        menuLang?.ChangeLanguage(pack);
        ShopCoinUI.instance?.ChangeLanguage(pack);
        foreach (var cell in lstLevelItem ?? new()) cell.RefreshRecords();
        if (listAchieItems.Count > 0) UpdateAchie();
        if (loginRewardPanel is { ActiveSelf: true }) ShowDailyLoginReward();
        if (boxCollect is { interactable: false } && lbCollect != null) lbCollect.text = Text("collect");
        if (menuShop is { IsOpen: true })
        {
            menuShop.ClearGrid();
            menuShop.showList(menuShop.t);
        }
    }
}
