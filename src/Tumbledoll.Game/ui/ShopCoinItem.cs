using System.Globalization;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Ui;

/// <summary>One coin pack of the coin shop.</summary>
public sealed class ShopCoinItem : Component
{
    public int id;
    public int coin;
    /// <summary>The price caption, shown as it is.</summary>
    public string price = "";
    public string itemSku = "";
    public Label? lbCoin;
    public Label? lbPrice;
    public ShopCoinUI? shopCoinUI;

    protected override void OnStart()
    {
        if (lbCoin != null) lbCoin.text = "+" + coin.ToString(CultureInfo.InvariantCulture);
        if (lbPrice != null) lbPrice.text = price;
    }

    public void clickItem() => shopCoinUI?.callPurchase(itemSku);
}
