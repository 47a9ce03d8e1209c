/*
 * Builds two object trees in the given scene, one for the loading mask and one for the coin
 * display with its shop. Each builder creates a root, puts the controlling component on it, builds
 * the widgets below through the HudBuilder helpers, and stores references to them in the
 * controller's fields. The sort order constants decide which canvas covers which. The mask and the
 * shop panel are switched off as the last step, while their roots stay active.
 */
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Ui;
using static Tumbledoll.Game.Scenes.HudBuilder;

namespace Tumbledoll.Game.Scenes;

/// <summary>The screens that live for the whole program run: the loader's mask and the coin display with the coin shop.</summary>
public static class PersistentUi
{
    /// <summary>The coin display draws over every screen; it has no button, so the pad and the pointer keep to the screen below. The coin shop and the mask draw over it.</summary>
    public const int CoinDisplayOrder = 500;
    public const int CoinShopOrder = 600;
    public const int LoaderOrder = 900;

    private static readonly Color Ink = new(20, 22, 30);

    public static void Build(Tumbledoll.Engine.Scene.Scene scene)
    {
        BuildLoader(scene);
        BuildCoins(scene);
    }

    private static void BuildLoader(Tumbledoll.Engine.Scene.Scene scene)
    {
        var root = scene.Create("LoadUIAsync");
        var loader = root.AddComponent<LoadUIAsync>();
        var mask = Node(root, "Mask", Vector2.Zero);
        var canvas = mask.AddComponent<UiCanvas>();
        canvas.sortOrder = LoaderOrder;
        // The cover is centred and reaches 3000 units each way, so it hides the screen beneath
        // well past the edges of the layout.
        var cover = Modal(mask, "Cover", Vector2.Zero, new Vector2(6000, 6000));
        var dialog = cover.GetComponent<ModalDialog>()!;
        dialog.spriteName = "white";
        dialog.color = new Color(24, 28, 40);
        // The dialog's own dimming is fully transparent because the cover already paints an opaque
        // background.
        dialog.dimColor = new Color(0, 0, 0, 0);
        var spinner = Sprite(cover, "Doll", "button_round", new Vector2(0, -40), new Vector2(120, 120), Color.White);
        // One turn takes 1.2 s. Linear easing and an end angle equal to the start angle make the
        // loop run without a visible jump; the star is a child of the spinner and turns with it.
        var spin = spinner.SceneObject.AddComponent<TweenRotation>();
        spin.from = 0f;
        spin.to = 360f;
        spin.duration = 1.2f;
        spin.easing = Ease.Linear;
        spin.style = TweenStyle.Loop;
        spin.playOnEnable = true;
        Sprite(spinner.SceneObject, "Icon", "star", Vector2.Zero, new Vector2(70, 70), Color.White);
        var progress = Text(cover, "lbProgress", ".00%", new Vector2(0, 80), 44, Color.White);
        loader.mask = mask;
        loader.lbProgress = progress;
        // Only the mask is turned off. The loader component sits on the root above it, so it stays
        // on an active object and can show the mask through its reference.
        mask.SetActive(false);
    }

    private static void BuildCoins(Tumbledoll.Engine.Scene.Scene scene)
    {
        var root = scene.Create("ShopCoinUI");
        var coins = root.AddComponent<ShopCoinUI>();

        var displayCanvas = Node(root, "CoinDisplay", Vector2.Zero);
        displayCanvas.AddComponent<UiCanvas>().sortOrder = CoinDisplayOrder;
        coins.coinDisplay = displayCanvas;
        var box = Sprite(displayCanvas, "Box", "panel", new Vector2(-310, 50), new Vector2(220, 64), new Color(255, 255, 255, 220), UiAnchor.TopRight);
        Sprite(box.SceneObject, "Icon", "coin", new Vector2(-80, 0), new Vector2(46, 46), Color.White);
        // The 14-unit offset belongs to the holder, not the label, because the tween below ends
        // the label at zero. With the offset on the label itself, the tween would pull it out of
        // place.
        var holder = Node(box.SceneObject, "Holder", new Vector2(14, 0));
        var label = Text(holder, "lbCoin", "0", Vector2.Zero, 36, Color.Gold);
        label.effect = TextEffect.Outline;
        label.effectColor = Ink;
        var bump = label.SceneObject.AddComponent<TweenPosition>();
        bump.from = new Vector2(0, -10);
        bump.to = Vector2.Zero;
        bump.duration = 0.3f;
        bump.easing = Ease.BackOut;
        // Duration and easing match the position tween, so lift and tilt settle together when
        // started together. Keep the two in step.
        var tilt = label.SceneObject.AddComponent<TweenRotation>();
        tilt.from = -8f;
        tilt.to = 0f;
        tilt.duration = 0.3f;
        tilt.easing = Ease.BackOut;
        coins.lbCoin = label;

        // The shop is a sibling of the coin display with its own canvas, so hiding it leaves the
        // display alone and it can sort above it.
        var shop = Node(root, "PanelShopCoin", Vector2.Zero);
        shop.AddComponent<UiCanvas>().sortOrder = CoinShopOrder;
        var panel = Modal(shop, "Panel", Vector2.Zero, new Vector2(620, 420));
        coins.lbTitle = Fit(Text(panel, "Title", "", new Vector2(0, -160), 44, Color.Gold), 540);
        var pack = Sprite(panel, "Pack", "cell", new Vector2(0, 0), new Vector2(300, 200), Color.White);
        Sprite(pack.SceneObject, "Icon", "coin", new Vector2(0, -50), new Vector2(70, 70), Color.White);
        // Item and shop point at each other: the item holds the shop it belongs to, and the shop
        // lists the item in listShopCoinItem. Another pack needs both links.
        var item = pack.SceneObject.AddComponent<ShopCoinItem>();
        item.id = 0;
        item.coin = ShopCoinUI.VideoReward;
        item.itemSku = "coins.video";
        item.shopCoinUI = coins;
        item.lbCoin = Text(pack.SceneObject, "lbCoin", "", new Vector2(0, 14), 40, Color.Gold);
        item.lbCoin.effect = TextEffect.Outline;
        item.lbCoin.effectColor = Ink;
        var watch = Button(pack.SceneObject, "WatchVideo", "", new Vector2(0, 70), new Vector2(260, 64), Color.White);
        // Handlers are bound by method name, and nameof makes a rename of the method show up at
        // compile time.
        watch.Bind(item, nameof(ShopCoinItem.clickItem));
        item.lbPrice = Caption(watch, "", 26, 236);
        coins.listShopCoinItem = new[] { item };
        var close = Button(panel, "CloseCoinShop", "", new Vector2(0, 160), new Vector2(220, 64), new Color(150, 162, 190), sprite: "button_light");
        close.Bind(coins, nameof(ShopCoinUI.hideShop));
        coins.lbClose = Caption(close, "", 28, 196);
        coins.panelShopCoin = shop;
        shop.SetActive(false);
    }
}
