using System.Globalization;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>One item of the menu shop: name, price, icon, and the lock while it is not owned.</summary>
public sealed class ShopItemMenu : Component
{
    public PlayerPersistentData? playerPersistentData;
    public int id;
    public int price;
    public Label? labelName;
    public Label? labelPrice;
    public UiSprite? sprItem;
    public SceneObject? locker;
    public SHOP_TYPE t;
    public MenuShopUI? shopUI;
    public string itemString = "";

    [RuntimeState] private PlayerPersistentData? listening;

    public void setItem(int id, string name, int price, SHOP_TYPE t, MenuShopUI shop)
    {
        playerPersistentData = PlayerPersistentData.instance;
        this.id = id;
        this.price = price;
        if (labelName != null) labelName.text = name;
        if (labelPrice != null) labelPrice.text = price.ToString(CultureInfo.InvariantCulture);
        this.t = t;
        shopUI = shop;
        if (sprItem != null)
        {
            sprItem.spriteName = IconName(t, id);
            sprItem.SetNativeSize();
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

    /// <summary>"doll3", "vehicle-1": the lower-case category and the id; other categories have no prefix.</summary>
    public static string IconName(SHOP_TYPE t, int id)
    {
        string prefix = t is SHOP_TYPE.DOLL or SHOP_TYPE.VEHICLE or SHOP_TYPE.KIT or SHOP_TYPE.PROP ? t.ToString().ToLowerInvariant() : "";
        return prefix + id.ToString(CultureInfo.InvariantCulture);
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
        if (p != null && !p.hasShopItem(itemString, id)) shopUI?.showUnlockDiaglog(itemString, price, this);
    }

    protected override void OnDestroyed()
    {
        if (listening != null) listening.OnCoinChange -= OnCoinAmountChange;
        listening = null;
    }
}
