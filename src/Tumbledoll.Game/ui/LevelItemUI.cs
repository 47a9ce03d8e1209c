/*
 * Fills one cell of the menu's level list and turns a click on it into a level load or an unlock
 * prompt. MenuUIController makes the cell and calls setItem, which stores the level, price and
 * item string, sets the lock and subscribes to the profile's coin changes so the price colour
 * follows the balance. Later the controller calls RefreshRecords to re-read name, score and
 * mission, and unlock once a purchase has gone through. The subscription lasts until OnDestroyed.
 */
using System.Globalization;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>One level of the level list: picture, name, price, lock, best score and mission progress.</summary>
public sealed class LevelItemUI : Component
{
    public PlayerPersistentData? playerPersistentData;
    public int id;
    public int price;
    public Label? labelName;
    public Label? labelPrice;
    public UiSprite? sprItem;
    public SceneObject? locker;
    public MenuUIController? menuUI;
    public string itemString = "";
    public Level? connectingLevelPrefab;

    /// <summary>The level's best score and its unlock mission with progress (empty when it has none).</summary>
    public Label? labelBest, labelMission;

    /// <summary>
    /// The profile whose OnCoinChange this cell is subscribed to, or null; OnDestroyed detaches
    /// from this one even if the public playerPersistentData has since been changed.
    /// </summary>
    [RuntimeState] private PlayerPersistentData? listening;

    /// <summary>
    /// Call it once per cell: every call with a profile adds an OnCoinChange handler, and
    /// OnDestroyed removes one.
    /// </summary>
    public void setItem(int id, string name, int price, MenuUIController menuUI, Level lv)
    {
        playerPersistentData = PlayerPersistentData.instance;
        this.id = id;
        this.price = price;
        // The cell shows the level's own name, not the template's object name.
        if (labelName != null) labelName.text = LocalText.ItemName(key => GameFlowData.instance?.LanguageText(key) ?? "", SHOP_TYPE.LEVEL, id, lv.levelName);
        if (labelPrice != null) labelPrice.text = price.ToString(CultureInfo.InvariantCulture);
        this.menuUI = menuUI;
        if (sprItem != null)
        {
            sprItem.spriteName = "level" + id.ToString(CultureInfo.InvariantCulture);
            sprItem.SetNativeSize();
        }
        itemString = ItemString.Of(SHOP_TYPE.LEVEL, id);
        connectingLevelPrefab = lv;
        var p = playerPersistentData;
        // Without a profile the name, price and picture are still set, but the lock, price colour
        // and records stay as the prefab has them.
        if (p == null) return;
        locker?.SetActive(!p.hasShopItem(itemString, id));
        // Colours the price for the present balance, so it is right before the first coin event
        // arrives.
        OnCoinAmountChange(p.Coin);
        p.OnCoinChange += OnCoinAmountChange;
        listening = p;
        RefreshRecords();
    }

    /// <summary>Best score and mission progress, read again from the profile.</summary>
    public void RefreshRecords()
    {
        var p = playerPersistentData ?? PlayerPersistentData.instance;
        var flow = GameFlowData.instance;
        // The name too: the language may have changed since the cell was made.
        if (labelName != null && connectingLevelPrefab != null)
            labelName.text = LocalText.ItemName(key => flow?.LanguageText(key) ?? "", SHOP_TYPE.LEVEL, id, connectingLevelPrefab.levelName);
        if (labelBest != null && p != null)
            labelBest.text = (flow?.LanguageText("best") ?? "") + " " + p.getBestScore(id).ToString(CultureInfo.InvariantCulture);
        if (labelMission != null)
        {
            var mission = connectingLevelPrefab?.specialUnlock;
            // A mission needs a positive amount and a text key; otherwise the label is emptied so
            // that no template text stays on it.
            labelMission.text = mission != null && mission.amount > 0 && mission.TextKey != null ? mission.ToString() : "";
        }
    }

    public void OnCoinAmountChange(int coin)
    {
        if (labelPrice != null) labelPrice.color = ShopColors.Price(coin, price);
    }

    public void ReCheckItem()
    {
        var p = playerPersistentData ?? PlayerPersistentData.instance;
        if (p != null) locker?.SetActive(!p.hasShopItem(itemString, id));
    }

    /// <summary>
    /// Only hides the lock; MenuUIController.unlockItem calls it after the profile's Buy has
    /// succeeded.
    /// </summary>
    public void unlock() => locker?.SetActive(false);

    public bool IsLocked => locker?.ActiveSelf ?? false;

    public void clickItem()
    {
        AdMander.Report("clickItem");
        var p = playerPersistentData ?? PlayerPersistentData.instance;
        if (p == null || menuUI == null || connectingLevelPrefab == null) return;
        // Ownership is asked of the profile at the click, not read from the lock picture.
        // ShowConfirmUnlock opens no dialog when the coins don't suffice.
        if (p.hasShopItem(itemString, id)) menuUI.LoadLevel(connectingLevelPrefab);
        else menuUI.ShowConfirmUnlock(itemString, price, this);
    }

    protected override void OnDestroyed()
    {
        if (listening != null) listening.OnCoinChange -= OnCoinAmountChange;
        listening = null;
    }
}
