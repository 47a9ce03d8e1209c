/*
 * Copies a language pack's texts onto the menu: ChangeLanguage writes the label fields through
 * Set, then has each PackText under root apply the pack itself. MenuUIController calls it at start
 * and after a language change, passing an empty pack when none is selected.
 */
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Ui;

/// <summary>Puts the language pack's texts on the menu scene's fixed labels.</summary>
public sealed class MenuMultilang : Component
{
    public Label? lbtap, lbshopcoin, lbtitledaily, lbcollect, lbtitleachie, lbearnedachie, lbtitleselectmap,
        lbYes, lbNo, lbchar, lbveh, lbkit, lbprop;

    /// <summary>The other fixed labels of the menu (buttons, options), each naming its own key.</summary>
    public SceneObject? root;

    public void ChangeLanguage(JsonText pack)
    {
        Set(lbtap, pack.GetText("taptostart"));
        Set(lbshopcoin, pack.GetText("shopcoin"));
        Set(lbtitledaily, pack.GetText("dailyloginreward"));
        Set(lbcollect, pack.GetText("collect"));
        Set(lbtitleachie, pack.GetText("achievements"));
        Set(lbearnedachie, pack.GetText("achievementsearned"));
        Set(lbtitleselectmap, pack.GetText("selectlevel"));
        Set(lbYes, pack.GetText("yes"));
        Set(lbNo, pack.GetText("no"));
        Set(lbchar, pack.GetText("doll"));
        Set(lbveh, pack.GetText("vehicle"));
        Set(lbkit, pack.GetText("kit"));
        Set(lbprop, pack.GetText("prop"));
        if (root == null) return;
        // Hidden objects are included, since a closed panel would otherwise open later with the
        // previous language's texts.
        foreach (var t in root.GetComponentsInChildren<PackText>(includeInactive: true)) t.Apply(pack);
    }

    private static void Set(Label? label, string text)
    {
        // A label that isn't wired up is skipped, so the rest still get their texts.
        if (label != null) label.text = text;
    }
}
