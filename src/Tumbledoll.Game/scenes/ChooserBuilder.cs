/*
 * Builds the pre-launch chooser buttons and the item shop panel, and wires them to the objects
 * that run them. Buttons and Panel lay out widgets, bind clicks to methods of the controller or
 * the shop, and leave the labels with the language and shop objects. Panel also hands the shop one
 * cell as its prefab and hooks Dress to the shop's cell event, so a reported cell gets its item's
 * picture. For a doll, DollTint picks the colour of each sprite in that picture.
 */
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Ui;
using static Tumbledoll.Game.Scenes.HudBuilder;

namespace Tumbledoll.Game.Scenes;

/// <summary>
/// The in-game chooser: the doll, vehicle and kit buttons before a launch, and the panel of item
/// cells (each with the item's own picture, its name and price, a lock while not owned) with its
/// unlock dialog.
/// </summary>
internal static class ChooserBuilder
{
    private static readonly Color Ink = new(20, 22, 30);
    private static readonly Color Gold = new(255, 196, 40);
    private static readonly Color Dark = new(36, 42, 58);
    private static readonly Color Slate = new(150, 162, 190);
    private static readonly Color Teal = new(40, 170, 160);

    /// <summary>
    /// Drives the view's width, the grid's offset and the cells per line together. Six columns need
    /// 6 * 172 + 20 = 1052 of the panel's 1180; seven would need 1224 and overflow it.
    /// </summary>
    public const int Columns = 6;
    /// <summary>
    /// Must exceed the highest depth set in a cell, 5 for the lock's shackle and body, or those
    /// would show through the dialog.
    /// </summary>
    private const int DialogDepth = 10;
    public static readonly Vector2 CellSize = new(172, 236);
    public static readonly Vector2 PictureSize = new(150, 120);

    /// <summary>The three chooser buttons, left under the best score.</summary>
    public static void Buttons(SceneObject prepare, GameController gc, IngameMultilang lang)
    {
        // Clicks are bound by method name; nameof makes a renamed controller method a compile
        // error here. The order of the entries decides both the position and the label case below.
        var ops = new[] { (nameof(GameController.selectDolls), "ChooseDoll"), (nameof(GameController.selectVehicles), "ChooseVehicle"), (nameof(GameController.selectKits), "ChooseKit") };
        for (int i = 0; i < ops.Length; i++)
        {
            var (op, name) = ops[i];
            // Centres fall at y 150, 236 and 322; with a height of 72 that leaves 14 between
            // buttons.
            var b = Button(prepare, name, "", new Vector2(115, 150 + 86 * i), new Vector2(190, 72), Teal, UiAnchor.TopLeft, 28, "button_light");
            b.Bind(gc, op);
            var caption = Caption(b, "", 28, 160);
            switch (i)
            {
                // The cases follow the order of ops, so moving an entry there means moving its
                // label here.
                case 0: lang.lbDoll = caption; break;
                case 1: lang.lbVehicle = caption; break;
                default: lang.lbKit = caption; break;
            }
        }
    }

    public static IngameShopUI Panel(SceneObject ui, GameController gc, IngameMultilang lang)
    {
        // Below the score box, which stays on top of every panel.
        var panel = Modal(ui, "IngameShop", new Vector2(0, 52), new Vector2(1180, 600));
        var shop = panel.AddComponent<IngameShopUI>();
        gc.ingameShopUI = shop;
        shop.lbBanner = Fit(Text(panel, "Banner", "", new Vector2(0, -258), 38, Gold), 700);
        var close = Button(panel, "Close", "", new Vector2(545, -255), new Vector2(72, 72), Color.White, sprite: "button_round");
        Sprite(close.SceneObject, "Icon", "cross", Vector2.Zero, new Vector2(36, 36), Color.White);
        close.Bind(shop, nameof(IngameShopUI.hide));

        var view = Node(panel, "ShopScroll", new Vector2(0, 36));
        var sv = view.AddComponent<ScrollView>();
        // Shows two rows at a time, 2 * 236 + 30 = 502 high; further rows are reached by vertical
        // scrolling.
        sv.size = new Vector2(Columns * CellSize.X + 20, 2 * CellSize.Y + 30);
        sv.color = Color.Clear;
        sv.movement = ScrollMovement.Vertical;
        // The offset is (-430, -118), the centre of the first cell: six columns then run from -430
        // to 430 and the two visible rows sit at -118 and 118, centred in the view.
        var gridObj = Node(view, "Grid", new Vector2(-(Columns - 1) * CellSize.X / 2f, -CellSize.Y / 2f));
        var grid = gridObj.AddComponent<Grid>();
        grid.cellWidth = CellSize.X;
        grid.cellHeight = CellSize.Y;
        grid.maxPerLine = Columns;
        shop.grid = grid;
        shop.shopItemUIPrefab = Cell();
        // The prefab is the same for all items, so the picture can only be added once a cell has
        // its entry.
        shop.CellMade += (cell, entry) => Dress(cell.sprItem, entry);

        var dialog = Modal(panel, "UnlockDialog", Vector2.Zero, new Vector2(560, 460));
        shop.dialog = dialog;
        shop.lbConfirm = Fit(Text(dialog, "Question", "", new Vector2(0, -185), 32, Color.White), 500);
        var icon = Sprite(dialog, "Icon", "white", new Vector2(0, -50), new Vector2(220, 170), new Color(250, 250, 252));
        shop.sprConfirmItem = icon;
        // Made without a figure, which is left to the shop to set for the item in question.
        shop.figConfirmItem = Figure(icon.SceneObject, new Vector2(220, 170));
        shop.lbNameItemConfirm = Fit(Text(dialog, "Name", "", new Vector2(0, 70), 34, Gold), 500);
        var yes = Button(dialog, "Yes", "", new Vector2(-120, 165), new Vector2(210, 76), Color.White);
        yes.Bind(shop, nameof(IngameShopUI.unlock));
        lang.lbYes = Caption(yes, "", 32, 190);
        var no = Button(dialog, "No", "", new Vector2(120, 165), new Vector2(210, 76), Slate, sprite: "button_light");
        no.Bind(shop, nameof(IngameShopUI.hideUnlockDiaglog));
        lang.lbNo = Caption(no, "", 32, 190);
        // The dialog draws over the cells' pictures and locks.
        foreach (var w in dialog.GetComponentsInChildren<Widget>(includeInactive: true)) w.depth += DialogDepth;
        // Hidden only once built. A widget added to the dialog after the depth loop above would
        // miss the raise and could end up under the cells.
        dialog.SetActive(false);
        panel.SetActive(false);
        return shop;
    }

    private static SceneObject Cell()
    {
        var cell = new SceneObject("ShopItem");
        var bg = cell.AddComponent<UiSprite>();
        bg.spriteName = "cell";
        // The background is 12 smaller than the grid's pitch each way, 160 by 224, which leaves
        // the gap between neighbouring cells.
        bg.size = CellSize - new Vector2(12, 12);
        var button = cell.AddComponent<Button>();
        var item = cell.AddComponent<ShopItemUI>();
        button.Bind(item, nameof(ShopItemUI.clickItem));
        // The lock's shade below repeats this offset and size to cover the picture exactly, so
        // change them together.
        item.sprItem = Sprite(cell, "Icon", "vehicle-1", new Vector2(0, -38), PictureSize, Color.White);
        item.labelName = Fit(Text(cell, "Name", "", new Vector2(0, 52), 24, Ink), 156);
        item.labelName.effect = TextEffect.None;
        var price = Node(cell, "PriceRow", new Vector2(0, 88));
        Sprite(price, "Coin", "coin", new Vector2(-40, 0), new Vector2(30, 30), Color.White);
        item.labelPrice = Text(price, "Price", "", new Vector2(-20, 0), 26, ShopColors.Affordable);
        item.labelPrice.alignment = TextAlign.Left;
        item.labelPrice.effect = TextEffect.None;
        // The lock lies over the picture.
        var shade = Sprite(cell, "Locker", "shade", new Vector2(0, -38), PictureSize, Color.White);
        // Above the item's figure at depth 1 and below the shackle and body at 5.
        shade.depth = 4;
        Sprite(shade.SceneObject, "Shackle", "lock_shackle", new Vector2(0, -20), new Vector2(40, 40), Color.White).depth = 5;
        Sprite(shade.SceneObject, "Body", "lock_body", new Vector2(0, 8), new Vector2(56, 44), Color.White).depth = 5;
        // The shackle and body are children of the shade, so switching this one object shows or
        // hides the whole lock.
        item.locker = shade.SceneObject;
        return cell;
    }

    /// <summary>The item itself, drawn over its icon: a doll in its colours, a vehicle as built.</summary>
    public static void Dress(UiSprite? icon, InstantiateObject? item)
    {
        if (icon == null || item == null) return;
        // The item's own picture replaces the plain icon behind it.
        icon.color = Color.Clear;
        // The figure hangs under the icon, which is why the icon is made transparent and not
        // deactivated. Each call adds another figure, so an icon should be dressed once.
        var view = Figure(icon.SceneObject, PictureSize);
        view.figure = item.SceneObject;
        // Only dolls need a tint per sprite; a vehicle or kit is drawn without one.
        if (item is Doll doll) view.tintOf = s => DollTint(doll, s);
    }

    private static FigureView Figure(SceneObject parent, Vector2 size)
    {
        var o = Node(parent, "Picture", Vector2.Zero);
        var view = o.AddComponent<FigureView>();
        view.size = size;
        view.depth = 1;
        return view;
    }

    /// <summary>A doll's limbs take their colour when it is set up; the picture gives it to them beforehand.</summary>
    private static Color DollTint(Doll doll, SpriteRenderer s)
    {
        var o = s.SceneObject;
        // The launch marker belongs to the level's start, not to the doll's look.
        for (var up = o; up != null; up = up.Parent)
            if (doll.pushStart != null && up.Name == doll.pushStart.Name) return Color.Clear;
        // DollPart.setColor skips the same name, so face features look alike here and in the game.
        if (o.Name == DollPart.KeepColourName) return Color.White;
        var part = o.Parent;
        // Only the direct parent is tested, since DollPart too collects sprites from its immediate
        // children. A sprite right under a listed limb takes that limb's tint; one nested deeper,
        // or under another object, stays white.
        if (part == null || Array.IndexOf(DollFactory.PartNames, part.Name) < 0) return Color.White;
        return doll.PartLook(part.Name).tint;
    }
}
