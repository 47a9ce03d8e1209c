/*
 * Works the vehicle chooser through the HUD of a UiScene, once with the mouse and once with keys.
 * Both tests open it from its HUD button, then follow the cells, the balance and the controller's
 * chosen vehicle through unlocking and picking. A locked vehicle leads to the unlock dialog, or to
 * the coin shop when coins are short; an owned one is picked and the chooser closes. Steps are run
 * after the input before its effect is checked.
 */
using System.Numerics;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Tests.Ui;

public class ChooserTests
{
    private static IngameShopUI Open(UiScene s, string button)
    {
        var b = s.Hud.SceneObject.FindDeep(button)!;
        var at = UiScene.Center(b);
        s.Mouse(at, true);
        s.Mouse(at, false);
        s.Steps(2);
        var shop = s.Context.FindObjectOfType<IngameShopUI>()!;
        Assert.True(shop.IsOpen);
        return shop;
    }

    [Fact]
    public void Cells_show_the_empty_choice_first_locks_and_price_colours_and_a_confirmed_unlock_buys_then_a_click_rides()
    {
        var s = new UiScene();
        using var _ = s.Enter();
        // Exactly the motorbike's price, as the balance is 0 after the unlock below. So a price
        // equal to the balance must still count as affordable.
        s.Profile.Coin = 6000;
        var shop = Open(s, "ChooseVehicle");
        var cells = shop.Cells();
        // One more cell than there are vehicles, for the empty choice with id -1.
        Assert.Equal(s.Flow.vehiclePoolPrefab.Length + 1, cells.Count);
        Assert.Equal((-1, "VEHICLE-1", false), (cells[0].id, cells[0].itemString, cells[0].IsLocked));
        Assert.Equal("vehicle-1", cells[0].sprItem!.spriteName);
        var bike = cells.Single(c => c.id == 1);
        var bus = cells.Single(c => c.id == 5);
        Assert.True(bike.IsLocked);
        Assert.Equal(ShopColors.Affordable, bike.labelPrice!.color);
        Assert.Equal(ShopColors.Unaffordable, bus.labelPrice!.color);
        // Each cell pictures its own vehicle.
        Assert.Same(s.Flow.vehiclePoolPrefab.Single(v => v.id == 1).SceneObject, bike.sprItem!.SceneObject.GetComponentInChildren<FigureView>()!.figure);

        var at = UiScene.Center(bike.SceneObject);
        s.Mouse(at, true);
        s.Mouse(at, false);
        s.Steps(1);
        Assert.True(shop.dialog!.ActiveSelf);
        // Marks the end of the log so that only reports made by the click on Yes are compared.
        int reports = s.Log.Count;
        var yes = UiScene.Center(shop.dialog.FindDeep("Yes")!);
        s.Mouse(yes, true);
        s.Mouse(yes, false);
        s.Steps(1);
        var after = s.Log.Skip(reports).Where(l => l.StartsWith("------")).ToList();
        Assert.Equal(new[] { "------点击按钮: unlock------", "------点击按钮: hideUnlockDiaglog------" }, after);
        Assert.False(bike.IsLocked);
        Assert.Equal(0, s.Profile.Coin);
        // The price colour follows the balance, not the ownership: the 0 coins left are below the
        // price of the bike just bought.
        Assert.Equal(ShopColors.Unaffordable, bike.labelPrice.color);
        Assert.True(shop.IsOpen);

        // The same point still hits the bike's cell; now that it is owned, the click picks it and
        // closes the chooser.
        s.Mouse(at, true);
        s.Mouse(at, false);
        s.Steps(1);
        Assert.False(shop.IsOpen);
        Assert.Equal(1, s.Controller.lastVehicleID);
        Assert.Equal("Motorbike", s.Controller.currentDoll!.savedPrefix);
    }

    [Fact]
    public void The_keys_move_over_the_vehicles_Enter_picks_an_owned_one_and_Esc_closes()
    {
        var s = new UiScene();
        using var _ = s.Enter();
        s.Profile.unlockItem("VEHICLE0");
        var shop = Open(s, "ChooseVehicle");
        var canvas = s.Hud.GetComponent<UiCanvas>()!;
        Assert.Equal(-1, canvas.Focused!.GetComponent<ShopItemUI>()!.id);
        s.Key(KeyCode.Right, true);
        s.Key(KeyCode.Right, false);
        s.Steps(1);
        Assert.Equal(0, canvas.Focused!.GetComponent<ShopItemUI>()!.id);
        // A tap quicker than a tick: down and up arrive together.
        s.Input(InputEvent.Key(0, KeyCode.Enter, true), InputEvent.Key(0, KeyCode.Enter, false));
        s.Steps(2);
        Assert.False(shop.IsOpen);
        Assert.Equal(0, s.Controller.lastVehicleID);
        // Enter also charges a launch on the HUD, so the tap that picked the vehicle must not have
        // started a run.
        Assert.Equal(GAMESTATE.PREGAME_READY, s.Controller.State);

        // A locked vehicle within the balance: the unlock dialog; Esc closes it, then the chooser.
        s.Profile.Coin = 5000;
        Open(s, "ChooseVehicle");
        // 5000 is less than the 6000 the motorbike costs in the test above, so Enter asks for the
        // coin shop. With 7000 the same key opens the dialog.
        var motorbike = shop.Cells().Single(c => c.id == 1);
        Assert.True(motorbike.IsLocked);
        canvas.Focused = motorbike.GetComponent<Button>();
        s.Steps(1);
        s.Input(InputEvent.Key(0, KeyCode.Enter, true), InputEvent.Key(0, KeyCode.Enter, false));
        s.Steps(1);
        // Short of coins: the coin shop is asked for instead.
        Assert.False(shop.dialog!.ActiveSelf);
        Assert.Contains("host: ShowCoinShop", s.Log);
        ShopCoinUI.instance?.hideShop();
        s.Profile.Coin = 7000;
        canvas.Focused = motorbike.GetComponent<Button>();
        s.Steps(1);
        s.Input(InputEvent.Key(0, KeyCode.Enter, true), InputEvent.Key(0, KeyCode.Enter, false));
        s.Steps(1);
        Assert.True(shop.dialog!.ActiveSelf, string.Join(" / ", s.Log.TakeLast(6)) + " focus " + canvas.Focused?.SceneObject.Name);
        Assert.Equal(GAMESTATE.PREGAME_READY, s.Controller.State);
        // The first Esc must close just the dialog and the second the chooser; neither may pause
        // the game.
        s.Key(KeyCode.Escape, true);
        s.Key(KeyCode.Escape, false);
        s.Steps(1);
        Assert.False(shop.dialog.ActiveSelf);
        Assert.True(shop.IsOpen);
        s.Key(KeyCode.Escape, true);
        s.Key(KeyCode.Escape, false);
        s.Steps(2);
        Assert.False(shop.IsOpen);
        Assert.Equal(GAMESTATE.PREGAME_READY, s.Controller.State);
    }
}
