using Tumbledoll.Game.Common;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>One item of the menu shop: name, price, icon, and the lock while it is not owned.</summary>
public sealed class ShopItemMenu : ShopCell
{
    public MenuShopUI? shopUI;

    public void setItem(int id, string name, int price, SHOP_TYPE t, MenuShopUI shop)
    {
        shopUI = shop;
        Fill(id, name, price, t);
    }

    public void clickItem()
    {
        AdMander.Report("clickItem");
        var p = playerPersistentData ?? PlayerPersistentData.instance;
        if (p != null && !p.hasShopItem(itemString, id)) shopUI?.showUnlockDiaglog(itemString, price, this);
    }
}
