/*
 * Opens the unlock dialog from the menu's level list and from its shop, then reads the canvas's
 * draw list to check that the dialog lies on top. Later entries are painted over earlier ones, so
 * once the first widget of the dialog appears, nothing from outside it may follow.
 */
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Tests.Ui;

public class UnlockDialogTests
{
    /// <summary>
    /// True for the root itself as well as for everything below it.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var at = o; at != null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    /// <summary>Everything of the dialog's canvas that is not the dialog is drawn before it, so its dim and panel cover them.</summary>
    private static void AssertDrawnOverItsScreen(SceneObject dialog)
    {
        var canvas = dialog.GetComponentInParent<UiCanvas>()!;
        // The draw list is read straight after a layout at a fixed size, so it reflects the dialog
        // as it is now open.
        canvas.Layout(1280, 720);
        var items = canvas.DrawList;
        int first = -1;
        for (int i = 0; i < items.Count; i++)
            if (Under(items[i].Widget.SceneObject, dialog)) { first = i; break; }
        // Without this check a dialog missing from the list would leave first at -1, and the real
        // cause would be hidden.
        Assert.True(first >= 0, "the dialog is drawn");
        var over = items.Skip(first).Where(it => !Under(it.Widget.SceneObject, dialog)).Select(it => it.Widget.SceneObject.Name).ToList();
        Assert.Empty(over);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("Shop")]
    public void A_menu_unlock_dialog_is_drawn_over_the_cells_behind_it(string screen)
    {
        using var m = new MenuDriver();
        using var _ = m.Enter();
        // The daily dialog is closed first, before the menu button behind it is clicked.
        m.Click("CloseDaily");
        m.Click(screen);
        m.Steps(1);
        // Enough coins that the price does not stand in the way of the dialog.
        m.Profile.Coin = 1_000_000;
        // On the level screen the cell must be locked and have a price; in the shop the first cell
        // will do.
        var cell = screen == "Play"
            ? (Component)m.Menu.lstLevelItem!.First(c => c.IsLocked && c.price > 0)
            : m.Shop.Cells()[0];
        m.Click(cell.GetComponent<Button>()!);
        var dialog = screen == "Play" ? m.Menu.dialog! : m.Shop.dialogConfirm!;
        Assert.True(dialog.ActiveSelf);
        m.Steps(1);
        AssertDrawnOverItsScreen(dialog);
    }
}
