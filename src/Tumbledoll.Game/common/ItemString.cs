using System.Globalization;

namespace Tumbledoll.Game.Common;

/// <summary>Item names as stored: the shop type's name followed by the id ("DOLL0", "LEVEL15").</summary>
public static class ItemString
{
    public static string Of(SHOP_TYPE type, int id) => type.ToString() + id.ToString(CultureInfo.InvariantCulture);
}
