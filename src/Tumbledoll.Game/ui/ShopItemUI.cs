using System.Globalization;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>One item of the in-game chooser: picks an owned item for the run, offers to unlock the others.</summary>
public sealed class ShopItemUI : Component
{
    public PlayerPersistentData? playerPersistentData;
    public int id;
    public int price;
    public Label? labelName;
    public Label? labelPrice;
    public UiSprite? sprItem;
    public SceneObject? locker;
    public SHOP_TYPE t;
    public IngameShopUI? ingameShopUI;
    public string itemString = "";

    [RuntimeState] private PlayerPersistentData? listening;

    public void setItem(int id, string name, int price, SHOP_TYPE t, IngameShopUI shop)
    {
        playerPersistentData = PlayerPersistentData.instance;
        this.id = id;
        this.price = price;
        if (labelName != null) labelName.text = name;
        if (labelPrice != null) labelPrice.text = price.ToString(CultureInfo.InvariantCulture);
        this.t = t;
        ingameShopUI = shop;
        if (sprItem != null)
        {
            sprItem.spriteName = ShopItemMenu.IconName(t, id);
            if (sprItem.Entry != null) sprItem.SetNativeSize();
        }
        itemString = ItemString.Of(t, id);
        if (id == -1)
        {
            locker?.SetActive(false);
            return;
        }
        var p = playerPersistentData;
        if (p == null) return;
        locker?.SetActive(!p.hasShopItem(itemString, id));
        OnCoinAmountChange(p.Coin);
        p.OnCoinChange += OnCoinAmountChange;
        listening = p;
    }

    public void OnCoinAmountChange(int coin)
    {
        if (labelPrice != null) labelPrice.color = ShopColors.Price(coin, price);
    }

    public void unlock() => locker?.SetActive(false);

    public bool IsLocked => locker?.ActiveSelf ?? false;

    public void clickItem()
    {
        AdMander.Report("clickItem");
        var p = playerPersistentData ?? PlayerPersistentData.instance;
        if (ingameShopUI == null) return;
        if (p == null || p.hasShopItem(itemString, id)) ingameShopUI.useItem(id, t);
        else ingameShopUI.showUnlockDiaglog(itemString, price, this);
    }

    protected override void OnDestroyed()
    {
        if (listening != null) listening.OnCoinChange -= OnCoinAmountChange;
        listening = null;
    }
}
