using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Game.Ui;

/// <summary>The price and day colours every shop cell, level cell and day cell shares.</summary>
public static class ShopColors
{
    public static readonly Color Affordable = new(0, 131, 12, 255);
    public static readonly Color Unaffordable = new(53, 53, 53, 255);
    public static readonly Color DayOnOffer = new(202, 17, 17, 255);
    public static readonly Color DayLater = new(100, 100, 100, 255);
    public static readonly Color DayEarlier = new(0, 131, 12, 255);

    /// <summary>A balance exactly equal to the price affords it.</summary>
    public static Color Price(int balance, int price) => balance < price ? Unaffordable : Affordable;
}
