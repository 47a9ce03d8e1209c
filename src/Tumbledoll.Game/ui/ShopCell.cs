using System.Globalization;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// What every shop cell shows, the menu's and the in-game chooser's alike: name, price coloured by
/// the balance, the item's icon and the lock while it is not owned.
/// </summary>
public abstract class ShopCell : Component
{
    public PlayerPersistentData? playerPersistentData;
    public int id;
    public int price;
    public Label? labelName;
    public Label? labelPrice;
    public UiSprite? sprItem;
    public SceneObject? locker;
    public SHOP_TYPE t;
    public string itemString = "";

    [RuntimeState] private PlayerPersistentData? listening;

    /// <summary>Fills the cell for one item; the empty choice (-1) is never locked.</summary>
    protected void Fill(int id, string name, int price, SHOP_TYPE t)
    {
        playerPersistentData = PlayerPersistentData.instance;
        this.id = id;
        this.price = price;
        if (labelName != null) labelName.text = name;
        if (labelPrice != null) labelPrice.text = price.ToString(CultureInfo.InvariantCulture);
        this.t = t;
        if (sprItem != null)
        {
            sprItem.spriteName = IconName(t, id);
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
        if (listening != p)
        {
            if (listening != null) listening.OnCoinChange -= OnCoinAmountChange;
            p.OnCoinChange += OnCoinAmountChange;
            listening = p;
        }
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

    protected override void OnDestroyed()
    {
        if (listening != null) listening.OnCoinChange -= OnCoinAmountChange;
        listening = null;
    }
}
