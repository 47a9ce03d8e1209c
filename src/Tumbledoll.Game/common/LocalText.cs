using System.Globalization;

namespace Tumbledoll.Game.Common;

/// <summary>
/// Texts that depend on a number or name an item, looked up in the language in force (a lookup by
/// key that answers empty for a key the pack lacks).
/// </summary>
public static class LocalText
{
    /// <summary>The pack key listing the pack's plural forms: "one,other" when absent, "one,few,many" for Russian.</summary>
    public const string PluralFormsKey = "pluralforms";

    /// <summary>
    /// The plural category of <paramref name="n"/> in a pack: "one"/"other" for most languages,
    /// and for packs with the three Slavic forms "one" (1, 21, 31…), "few" (2–4, 22–24…) or "many".
    /// </summary>
    public static string PluralCategory(Func<string, string> text, int n)
    {
        bool slavic = text(PluralFormsKey).Contains("few", StringComparison.Ordinal);
        int a = Math.Abs(n);
        if (!slavic) return a == 1 ? "one" : "other";
        int mod10 = a % 10, mod100 = a % 100;
        if (mod10 == 1 && mod100 != 11) return "one";
        if (mod10 is >= 2 and <= 4 && mod100 is < 12 or > 14) return "few";
        return "many";
    }

    /// <summary>The text of <paramref name="key"/> in the form for <paramref name="n"/> ("key_one", "key_few"…), else the plain key's.</summary>
    public static string Plural(Func<string, string> text, string key, int n)
    {
        string form = text(key + "_" + PluralCategory(text, n));
        return form.Length > 0 ? form : text(key);
    }

    /// <summary>The pack key of an item's shown name: "itemname" and the item string ("itemnameDOLL1").</summary>
    public static string ItemNameKey(SHOP_TYPE type, int id) => "itemname" + ItemString.Of(type, id);

    /// <summary>An item's name in the language in force, or the catalogue's own name when the pack has none.</summary>
    public static string ItemName(Func<string, string> text, SHOP_TYPE type, int id, string fallback)
    {
        string name = text(ItemNameKey(type, id));
        return name.Length > 0 ? name : fallback;
    }

    /// <summary>Joins a text and the progress so the progress never wraps onto a line of its own.</summary>
    public static string WithProgress(string text, int done, int of)
        => text + string.Format(CultureInfo.InvariantCulture, "\u00A0({0}/{1})", done, of);
}
