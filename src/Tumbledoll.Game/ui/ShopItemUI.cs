using Tumbledoll.Game.Common;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>One item of the in-game chooser: picks an owned item for the run, offers to unlock the others.</summary>
public sealed class ShopItemUI : ShopCell
{
    public IngameShopUI? ingameShopUI;

    public void setItem(int id, string name, int price, SHOP_TYPE t, IngameShopUI shop)
    {
        ingameShopUI = shop;
        Fill(id, name, price, t);
    }

    public void clickItem()
    {
        AdMander.Report("clickItem");
        var p = playerPersistentData ?? PlayerPersistentData.instance;
        if (ingameShopUI == null) return;
        if (p == null || p.hasShopItem(itemString, id)) ingameShopUI.useItem(id, t);
        else ingameShopUI.showUnlockDiaglog(itemString, price, this);
    }
}
