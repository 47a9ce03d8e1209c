using System.Globalization;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Ui;

/// <summary>One day of the daily reward: its caption, its coins, tinted by whether it is past, on offer or to come.</summary>
public sealed class LoginItem : Component
{
    public Label? lbDay;
    public Label? lbCoin;
    public UiSprite? sprName;

    public void setItem(int coin, int day, int today)
    {
        var flow = GameFlowData.instance;
        string Text(string key) => flow?.LanguageText(key) ?? "";
        if (lbDay != null)
            lbDay.text = day == today ? Text("today") : Text("day") + " " + (day + 1).ToString(CultureInfo.InvariantCulture);
        if (lbCoin != null) lbCoin.text = "+" + coin.ToString(CultureInfo.InvariantCulture);
        if (sprName != null)
            sprName.color = day == today ? ShopColors.DayOnOffer : day > today ? ShopColors.DayLater : ShopColors.DayEarlier;
    }
}
