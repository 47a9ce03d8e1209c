using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// The unlock question the menu shop and the in-game chooser both ask: the item's name and picture
/// from its cell, then paying and owning in one go.
/// </summary>
public static class UnlockDialog
{
    /// <summary>Fills the dialog's widgets (any of them may be missing) from the cell being bought.</summary>
    public static void Show(ShopCell cell, GameFlowData? flow, Label? question, Label? name, UiSprite? icon, FigureView? picture)
    {
        if (question != null) question.text = flow?.LanguageText("doyouwant") ?? "";
        if (name != null) name.text = cell.labelName?.text ?? "";
        var cellPicture = cell.sprItem?.SceneObject.GetComponentInChildren<FigureView>();
        if (icon != null && cell.sprItem != null)
        {
            icon.spriteName = cell.sprItem.spriteName;
            if (icon.Entry != null) icon.SetNativeSize();
            // A cell that shows the item's own picture leaves its plain icon clear; so does the dialog.
            icon.color = cellPicture?.figure != null ? Color.Clear : cell.sprItem.color;
        }
        if (picture != null)
        {
            picture.figure = cellPicture?.figure;
            picture.tintOf = cellPicture?.tintOf;
        }
    }

    /// <summary>Pays and owns in one transaction (a crash between them must not take the coins and leave
    /// the item locked), then opens the cell's lock. False when the profile refused.</summary>
    public static bool Buy(PlayerPersistentData? profile, string itemString, int price, ShopCell cell)
    {
        if (profile == null || !profile.Buy(itemString, price)) return false;
        cell.unlock();
        return true;
    }
}
