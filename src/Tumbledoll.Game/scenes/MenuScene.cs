/*
 * Assembles the main menu as an object tree in code, in steps with a progress value between them.
 * `Build` makes one UI root carrying `MenuUIController` and `MenuMultilang`, then passes it to the
 * part builders, which store panels, labels and cell templates in the fields of those two and of
 * the shop and options components. Control comes back the other way: buttons are bound to
 * operations of these components by name. Apart from the main panel, the screens and dialogs are
 * left inactive when their builder ends. List entries are built once, as detached templates.
 */
using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Host;
using Corvel.Services;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Ui;
using Tumbledoll.Game.Vehicles;
using static Tumbledoll.Game.Scenes.HudBuilder;

namespace Tumbledoll.Game.Scenes;

/// <summary>
/// Builds the "menu" scene: the showcase behind, the main panel, the level list, the shop, the
/// options, the exit confirmation, the daily reward and the achievements. One build step per
/// part, so the loader's progress moves.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";
    public const string ShowcaseFile = "showcase.json";

    /// <summary>Coins per day index of the daily reward, day 1 first (eight days, then round again).</summary>
    public static readonly int[] DailyRewards = { 100, 150, 200, 300, 400, 500, 750, 1000 };

    /// <summary>
    /// Serves both as the text colour on light cells and buttons and as the outline around text
    /// that lies over the showcase.
    /// </summary>
    private static readonly Color Ink = new(20, 22, 30);
    private static readonly Color Gold = new(255, 196, 40);
    private static readonly Color Teal = new(40, 170, 160);
    private static readonly Color Red = new(222, 64, 52);
    private static readonly Color Slate = new(150, 162, 190);
    /// <summary>
    /// The fourth number is the alpha: 235 of 255 lets a little of the background through.
    /// </summary>
    private static readonly Color Dark = new(36, 42, 58, 235);

    /// <summary>
    /// An iterator, so nothing is built until the caller asks for the first value, and each further
    /// part waits for the next request. It has to be run to its end: stopping early would leave
    /// fields of the controller, such as the exit and daily panels, unset.
    /// </summary>
    public static IEnumerable<float> Build(Tumbledoll.Engine.Scene.Scene scene, GameSetup setup)
    {
        // The flow data must be in place before the first step runs; its pools supply the showcase
        // here and the tab icons in `BuildShop`.
        var flow = GameFlowData.instance!;
        BuildShowcase(scene, setup, flow);
        yield return 0.2f;

        var ui = scene.Create("MenuUIs");
        ui.AddComponent<UiCanvas>();
        // The controller and the language component are made before the parts, because the
        // builders write their widgets straight into the fields of both.
        var menu = ui.AddComponent<MenuUIController>();
        menu.grantFreeLevels = true;
        var lang = ui.AddComponent<MenuMultilang>();
        lang.root = ui;
        menu.menuLang = lang;
        var music = ui.AddComponent<AudioSource>();
        music.clipName = "MenuMusic";
        music.loop = true;
        music.music = true;
        music.volume = 0.5f;
        menu.bgMusic = music;
        // `BuildDaily` makes its day boxes from this same array, so reward `i` and box `i` belong
        // together and a change in its length reaches both.
        menu.listReward = DailyRewards;

        BuildMain(ui, menu, lang);
        yield return 0.35f;
        BuildLevels(ui, menu, lang);
        yield return 0.5f;
        BuildShop(ui, menu, lang);
        yield return 0.65f;
        BuildOptions(ui, menu);
        BuildAchievements(ui, menu, lang);
        yield return 0.8f;
        // The way into the coin shop, beside the coin display, over every screen but the dialogs.
        if (ShopCoinUI.instance is { } coins)
        {
            // Made only when a coin shop exists at this step. Its place in the order counts: after
            // the full screens, before the exit and daily dialogs.
            var more = Button(ui, "ShowCoinShop", "+", new Vector2(-166, 50), new Vector2(54, 54), Color.White, UiAnchor.TopRight, 36, "button_round");
            more.Bind(coins, nameof(ShopCoinUI.showShop));
        }
        BuildExit(ui, menu);
        BuildDaily(ui, menu, lang);
        yield return 0.95f;
    }

    /// <summary>
    /// Gives the label a text key instead of a fixed text. The same label comes back, so the call
    /// can be wrapped around `Text` or inside `Fit`.
    /// </summary>
    private static Label Keyed(Label label, string key)
    {
        label.SceneObject.AddComponent<PackText>().key = key;
        return label;
    }

    /// <summary>
    /// Meant for a button made with an empty caption: `Caption` then finds no label and creates
    /// one, which receives the key. The width limit is needed because the length of the text
    /// depends on the language.
    /// </summary>
    private static Label KeyedCaption(Button b, string key, float size, float width) => Keyed(Caption(b, "", size, width), key);

    /// <summary>
    /// `operation` is the name of a method on `target`. Callers pass it with `nameof`, so that
    /// renaming the method can't leave the button bound to a name that is gone.
    /// </summary>
    private static Button BackButton(SceneObject parent, Component target, string operation)
    {
        var b = Button(parent, "Back", "", new Vector2(120, 56), new Vector2(190, 70), Slate, UiAnchor.TopLeft, 28, "button_light");
        Sprite(b.SceneObject, "Icon", "arrow_left", new Vector2(-62, 0), new Vector2(40, 40), Color.White);
        var caption = KeyedCaption(b, "back", 28, 110);
        // Moved right to clear the arrow, which is 40 wide around -62 and so ends at -42. The
        // caption, at most 110 wide around 18, starts at -37 and ends at 73, inside the button's
        // right edge at 95.
        caption.Transform.LocalPosition = new Vector3(18, 0, 0);
        b.Bind(target, operation);
        return b;
    }

    // ---- the showcase ------------------------------------------------------------------------

    private static void BuildShowcase(Tumbledoll.Engine.Scene.Scene scene, GameSetup setup, GameFlowData flow)
    {
        var camObj = scene.Create("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, GameplayScene.CameraDepth);
        var cam = camObj.AddComponent<GameCamera>();
        cam.orthographicSize = 5f;

        var showcase = scene.Create("PhysicVisualMenu");
        // The doll below becomes a child of this object without keeping its world pose, so it is
        // placed relative to this start and moves along with it.
        showcase.Transform.Position = new Vector3(-PhysicVisualMenu.StartPosition, 0);
        var visual = showcase.AddComponent<PhysicVisualMenu>();
        visual.cam = cam;
        // The pool is typed as general items; `OfType` silently drops entries that are not a
        // `Vehicle`, so the array can be shorter than the pool.
        visual.spawnableVehiclePrefabs = flow.vehiclePoolPrefab.OfType<Vehicle>().ToArray();
        // The stage file is optional: without it the menu is built all the same, only with no
        // stage behind it.
        if (setup.Content.Exists(ShowcaseFile))
        {
            var stage = TemplateCloner.Clone(LevelFactory.Load(setup.Content, ShowcaseFile).SceneObject);
            // The stage has no parent here, so it must be added to the scene itself; the doll gets
            // in through `SetParent`.
            scene.Add(stage);
        }
        // With no dolls there is nothing to pick and the index below would fail. The camera, the
        // vehicles and the stage are already in place by now, so this leaves out just the doll.
        if (flow.dollPoolPrefab.Length == 0) return;
        var pick = flow.dollPoolPrefab[scene.Context.Random.Range(0, flow.dollPoolPrefab.Length)];
        var doll = TemplateCloner.Clone(pick.SceneObject);
        doll.Name = "ShowcaseDoll";
        doll.SetParent(showcase, keepWorldPose: false);
        visual.doll = doll.GetComponent<Doll>();
        // The showcase gets both the live copy and the pool entry it was cloned from. The entry is
        // null here if it is not a `Doll`.
        visual.dollTemplate = pick as Doll;
    }

    // ---- the main panel ----------------------------------------------------------------------

    private static void BuildMain(SceneObject ui, MenuUIController menu, MenuMultilang lang)
    {
        var main = Node(ui, "MenuPanel", Vector2.Zero);
        menu.menuPanel = main;
        // Offsets are counted from the anchor, with y growing downwards: widgets at the top edge
        // have a positive y, those at the bottom edge a negative one.
        var title = Text(main, "Title", "TUMBLEDOLL", new Vector2(0, 120), 96, Gold, UiAnchor.Top);
        title.effect = TextEffect.Outline;
        title.effectColor = Ink;
        var tap = Text(main, "lbtap", "", new Vector2(0, 196), 30, Color.White, UiAnchor.Top);
        // Inked like the title, and never fading out of reach: white alone vanished on the pale clouds.
        tap.effect = TextEffect.Outline;
        tap.effectColor = Ink;
        var pulse = tap.SceneObject.AddComponent<TweenAlpha>();
        pulse.from = 1f;
        pulse.to = 0.6f;
        pulse.duration = 0.9f;
        pulse.style = TweenStyle.PingPong;
        pulse.playOnEnable = true;
        lang.lbtap = tap;

        var play = Button(main, "Play", "", new Vector2(0, -30), new Vector2(380, 110), Color.White, UiAnchor.Center);
        play.Bind(menu, nameof(MenuUIController.ShowLevels));
        menu.mainFocus = play;
        KeyedCaption(play, "play", 50, 340);
        // These four buttons form a block of two by two. With centres at -140 and 140 and a width
        // of 268, the inner edges lie at -6 and 6, a gap of 12; a wider button needs its centre
        // moved as well.
        var shop = Button(main, "Shop", "", new Vector2(-140, 110), new Vector2(268, 84), Teal, UiAnchor.Center, 32, "button_light");
        shop.Bind(menu, nameof(MenuUIController.ShowShop));
        KeyedCaption(shop, "shop", 32, 250);
        var achie = Button(main, "Achievements", "", new Vector2(140, 110), new Vector2(268, 84), Teal, UiAnchor.Center, 32, "button_light");
        achie.Bind(menu, nameof(MenuUIController.ShowAchie));
        KeyedCaption(achie, "achievements", 30, 250);
        var options = Button(main, "Options", "", new Vector2(-140, 208), new Vector2(268, 76), Slate, UiAnchor.Center, 30, "button_light");
        options.Bind(menu, nameof(MenuUIController.ShowOptions));
        KeyedCaption(options, "options", 30, 250);
        var exit = Button(main, "Exit", "", new Vector2(140, 208), new Vector2(268, 76), Red, UiAnchor.Center, 30, "button_light");
        exit.Bind(menu, nameof(MenuUIController.Exit));
        KeyedCaption(exit, "exit", 30, 250);

        var gift = Button(main, "Gift", "", new Vector2(-110, -80), new Vector2(170, 84), Gold, UiAnchor.BottomRight, 26, "button_light");
        gift.Bind(menu, nameof(MenuUIController.OpenGift));
        Sprite(gift.SceneObject, "Icon", "star", new Vector2(-52, 0), new Vector2(44, 44), Color.White);
        var giftCaption = KeyedCaption(gift, "gift", 26, 90);
        // The same shift as on the back button: the star covers -74 to -30, and the caption, at
        // most 90 wide around 22, begins at -23.
        giftCaption.Transform.LocalPosition = new Vector3(22, 0, 0);

        // The store platform's buttons: on the desktop only the rating button of the default set shows.
        var platform = Node(main, "PlatformButtons", Vector2.Zero);
        // The two components share the object: `PlatformButtons` holds the widgets below in its
        // fields, while `SocialController` only receives the click on the rating button.
        var pb = platform.AddComponent<PlatformButtons>();
        var social = platform.AddComponent<SocialController>();
        var rate = Button(platform, "Rate", "", new Vector2(110, -80), new Vector2(170, 84), Slate, UiAnchor.BottomLeft, 26, "button_light");
        rate.Bind(social, nameof(SocialController.RateGame));
        KeyedCaption(rate, "rate", 26, 150);
        pb.ADButton = new[] { rate.SceneObject };
        // The row along the bottom goes in steps of 190 from the rating button at 110. The buttons
        // are 170 wide, which leaves 20 between them.
        var more = Button(platform, "More", "More", new Vector2(300, -80), new Vector2(170, 84), Slate, UiAnchor.BottomLeft, 26, "button_light");
        more.Bind(pb, nameof(PlatformButtons.ClickMore));
        pb.More = more.SceneObject;
        var ccts = Button(platform, "CCTS", "CCTS", new Vector2(490, -80), new Vector2(170, 84), Slate, UiAnchor.BottomLeft, 26, "button_light");
        ccts.Bind(pb, nameof(PlatformButtons.ClickCCTS));
        pb.CCTS = ccts.SceneObject;
        var cc = Button(platform, "CC", "CC", new Vector2(680, -80), new Vector2(170, 84), Slate, UiAnchor.BottomLeft, 26, "button_light");
        cc.Bind(pb, nameof(PlatformButtons.ClickCC));
        pb.CC = cc.SceneObject;
        var ageImage = Sprite(platform, "AgeImage_hw", "circle", new Vector2(60, 60), new Vector2(64, 64), Gold, UiAnchor.TopLeft);
        pb.AgeImage_hw = ageImage.SceneObject;
        var agePanel = Modal(platform, "AgePanel", Vector2.Zero, new Vector2(640, 360));
        var ageText = Text(agePanel, "AgeText", "", new Vector2(0, -30), 26, Color.White);
        ageText.wrapWidth = 560;
        pb.ageText = ageText;
        pb.agePanel = agePanel;
        var ageOk = Button(agePanel, "AgeOk", "", new Vector2(0, 120), new Vector2(200, 70), Color.White);
        // Closing is handled on the spot, without a bound operation: the click needs nothing but
        // the panel itself.
        ageOk.Clicked += _ => agePanel.SetActive(false);
        KeyedCaption(ageOk, "yes", 28, 180);
        // Hidden after they are built and stored, so `PlatformButtons` has a reference to each one
        // it may show. The rating button is left out of this list and stays visible.
        foreach (var o in new[] { more.SceneObject, ccts.SceneObject, cc.SceneObject, ageImage.SceneObject, agePanel }) o.SetActive(false);
    }

    // ---- the level list ----------------------------------------------------------------------

    private static void BuildLevels(SceneObject ui, MenuUIController menu, MenuMultilang lang)
    {
        // The grid is left empty here. What the controller gets is the grid, its scroll view and a
        // cell template, from which the list can be filled later.
        var panel = Node(ui, "LevelPanel", Vector2.Zero);
        menu.levelPanel = panel;
        // Alpha 120 of 255 darkens the showcase without hiding it. The size is far beyond the
        // panel's own widgets, so the edges stay out of sight on large windows too.
        Sprite(panel, "Shade", "white", Vector2.Zero, new Vector2(6000, 6000), new Color(10, 14, 26, 120), UiAnchor.Center);
        // `Fit` returns the label it was given, so the field holds the label itself and the effect
        // can be set through it.
        lang.lbtitleselectmap = Fit(Text(panel, "Title", "", new Vector2(0, 60), 48, Gold, UiAnchor.Top), 700);
        lang.lbtitleselectmap.effect = TextEffect.Outline;
        lang.lbtitleselectmap.effectColor = Ink;
        BackButton(panel, menu, nameof(MenuUIController.HideLevels));

        // Two rows filled column by column, scrolling sideways: eight levels in sight at once.
        var view = Node(panel, "LevelScroll", new Vector2(0, 55));
        var sv = view.AddComponent<ScrollView>();
        sv.anchor = UiAnchor.Center;
        sv.size = new Vector2(1220, 520);
        sv.color = Color.Clear;
        sv.movement = ScrollMovement.Horizontal;
        menu.levelScrollview = sv;
        // The first cell's centre: half a cell plus half of the 10-unit gap in from the view's top
        // left corner. That is -610 + 145 + 5 = -460 across and -260 + 125 + 5 = -130 down.
        var gridObj = Node(view, "LevelGrid", new Vector2(-610 + LevelCellSize.X / 2 + 5, -260 + LevelCellSize.Y / 2 + 5));
        var grid = gridObj.AddComponent<Grid>();
        grid.arrangement = GridArrangement.Vertical;
        grid.maxPerLine = 2;
        grid.cellWidth = LevelCellSize.X + 10;
        grid.cellHeight = LevelCellSize.Y + 10;
        menu.levelGrid = grid;
        menu.levelItemPrefab = LevelCell(menu);

        // Widgets for this dialog must be created before the depth loop at the end of the method,
        // since the loop reaches only those that exist when it runs.
        var dialog = Modal(panel, "Dialog", Vector2.Zero, new Vector2(600, 460));
        menu.dialog = dialog;
        menu.lbConfirm = Fit(Text(dialog, "Question", "", new Vector2(0, -180), 32, Color.White), 540);
        menu.sprConfirmItem = Sprite(dialog, "Icon", "level0", new Vector2(0, -40), MenuSprites.LevelPictureSize, Color.White);
        menu.lbNameItemConfirm = Fit(Text(dialog, "Name", "", new Vector2(0, 78), 34, Gold), 540);
        var yes = Button(dialog, "Yes", "", new Vector2(-130, 170), new Vector2(220, 76), Color.White);
        yes.Bind(menu, nameof(MenuUIController.unlock));
        // `Caption` and not `KeyedCaption`: this label has no key of its own, and its text has to
        // come through the language component's field. The same goes for the "no" button.
        lang.lbYes = Caption(yes, "", 32, 200);
        var no = Button(dialog, "No", "", new Vector2(130, 170), new Vector2(220, 76), Slate, sprite: "button_light");
        no.Bind(menu, nameof(MenuUIController.HideConfirmUnlock));
        lang.lbNo = Caption(no, "", 32, 200);
        // Over the cells, whose pictures and locks sit at depths of their own.
        foreach (var w in dialog.GetComponentsInChildren<Widget>(includeInactive: true)) w.depth += DialogDepth;
        dialog.SetActive(false);
        panel.SetActive(false);
    }

    /// <summary>
    /// The grid's pitch and first position are derived from this size. With the gap of 10 a cell
    /// takes 300 by 260, so the view of 1220 by 520 shows four columns of two rows. A taller cell
    /// would push the second row out of the view.
    /// </summary>
    private static readonly Vector2 LevelCellSize = new(290, 250);

    private static SceneObject LevelCell(MenuUIController menu)
    {
        // Made without a parent, so the template belongs to no scene; it lives only through the
        // controller's field.
        var cell = new SceneObject("LevelItem");
        var bg = cell.AddComponent<UiSprite>();
        bg.spriteName = "cell";
        bg.size = LevelCellSize;
        bg.color = new Color(250, 250, 252);
        var button = cell.AddComponent<Button>();
        var item = cell.AddComponent<LevelItemUI>();
        button.Bind(item, nameof(LevelItemUI.clickItem));
        // The one link that leads out of the cell: a click goes to the item, which reaches the
        // menu through this reference.
        item.menuUI = menu;
        item.sprItem = Sprite(cell, "Picture", "level0", new Vector2(0, -52), MenuSprites.LevelPictureSize, Color.White);
        item.labelName = Fit(Text(cell, "Name", "", new Vector2(0, 32), 24, Ink), 270);
        item.labelName.effect = TextEffect.None;
        // Starts at -130 and may grow 150 wide, so it ends at 20, short of the coin in the price
        // row, whose left edge is at 60 - 14 = 46.
        item.labelBest = Fit(Text(cell, "Best", "", new Vector2(-130, 60), 19, new Color(60, 66, 84)), 150);
        item.labelBest.alignment = TextAlign.Left;
        item.labelBest.effect = TextEffect.None;
        item.labelMission = Text(cell, "Mission", "", new Vector2(0, 94), 15, new Color(90, 96, 116));
        item.labelMission.effect = TextEffect.None;
        // The cell's width: a small window draws the text larger and the lines break for that.
        item.labelMission.wrapWidth = 266;
        // A node of its own for the coin and the price, so that the two can be moved or hidden
        // together.
        var price = Node(cell, "PriceRow", new Vector2(60, 60));
        Sprite(price, "Coin", "coin", new Vector2(0, 0), new Vector2(28, 28), Color.White);
        item.labelPrice = Text(price, "Price", "", new Vector2(20, 0), 22, ShopColors.Affordable);
        item.labelPrice.alignment = TextAlign.Left;
        item.labelPrice.effect = TextEffect.None;
        // Takes the same centre and size as the picture, so the shade covers it exactly; a change
        // to one must be made to the other.
        item.locker = Locker(cell, new Vector2(0, -52), MenuSprites.LevelPictureSize);
        return cell;
    }

    /// <summary>The lock overlay: a shade over the picture with a padlock.</summary>
    private static SceneObject Locker(SceneObject parent, Vector2 at, Vector2 size)
    {
        // Over the item's picture, which draws a little above its cell.
        var shade = Sprite(parent, "Locker", "shade", at, size, Color.White);
        // The shade lies at 4 and both parts of the padlock at 5, so the padlock stays above it.
        // `DialogDepth` has to remain greater than these values.
        shade.depth = 4;
        // The shackle reaches from -40 to 0 and the body from -14 to 30. The overlap of 14 joins
        // them into one shape.
        Sprite(shade.SceneObject, "Shackle", "lock_shackle", new Vector2(0, -20), new Vector2(40, 40), Color.White).depth = 5;
        Sprite(shade.SceneObject, "Body", "lock_body", new Vector2(0, 8), new Vector2(56, 44), Color.White).depth = 5;
        // Since the padlock parts are children of the shade, switching this one object on or off
        // does the same for the whole overlay.
        return shade.SceneObject;
    }

    // ---- the shop ----------------------------------------------------------------------------

    private static void BuildShop(SceneObject ui, MenuUIController menu, MenuMultilang lang)
    {
        var panel = Node(ui, "ShopPanel", Vector2.Zero);
        // The shop component sits on the very panel that is deactivated at the end, so it is
        // inactive along with it until the panel is shown.
        var shop = panel.AddComponent<MenuShopUI>();
        menu.menuShop = shop;
        shop.shopdialog = panel;
        Sprite(panel, "Shade", "white", Vector2.Zero, new Vector2(6000, 6000), new Color(10, 14, 26, 120), UiAnchor.Center);
        BackButton(panel, menu, nameof(MenuUIController.HideShop));

        // The position in this list ties several things together: the icon in `icons`, the label
        // field chosen by the `switch` and the place in `buttonSprites`. A new or moved tab has to
        // be changed in all of them.
        var names = new[] { ("TabDoll", "doll", nameof(MenuShopUI.ShowShopChar)), ("TabVehicle", "vehicle", nameof(MenuShopUI.ShowShopVehicle)),
            ("TabKit", "kit", nameof(MenuShopUI.ShowShopItem)), ("TabProp", "prop", nameof(MenuShopUI.ShowShopProp)) };
        // Each tab shows its category's first item (the empty choice while the category has none).
        string FirstIcon(string prefix, InstantiateObject[] pool) => prefix + (pool.Length > 0 ? pool[0].id : -1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var flow = GameFlowData.instance!;
        // Builds a sprite name from the prefix and the id of the first item: a first kit with id 3
        // gives "kit3", an empty pool gives "kit-1". The invariant culture keeps the digits and
        // the minus sign the same on any system.
        var icons = new[] { FirstIcon("doll", flow.dollPoolPrefab), FirstIcon("vehicle", flow.vehiclePoolPrefab), FirstIcon("kit", flow.kitPoolPrefab), FirstIcon("prop", flow.propPoolPrefab) };
        var sprites = new List<UiSprite>();
        for (int i = 0; i < names.Length; i++)
        {
            var (name, key, op) = names[i];
            // The centres come to -330, -110, 110 and 330, which is symmetric for four tabs. A
            // width of 210 leaves gaps of 10.
            var tab = Button(panel, name, "", new Vector2(-330 + i * 220, 200), new Vector2(210, 82), Color.White, UiAnchor.Top, 28, "button_light");
            tab.Bind(shop, op);
            var bg = tab.GetComponent<UiSprite>()!;
            // Puts the origin on the bottom edge, so the tab rises upwards from y 200. That is why
            // the icon and the caption sit at -40, about the middle of its height of 82, and not
            // at zero.
            bg.pivot = new Vector2(0.5f, 1f);
            Sprite(tab.SceneObject, "Icon", icons[i], new Vector2(-70, -40), new Vector2(40, 40), Color.White);
            // The tab was made with an empty caption, so this is its only label. It is built by
            // hand because it needs dark text and a place beside the icon, where `Caption` would
            // give white text in the centre.
            var text = Text(tab.SceneObject, "Caption", "", new Vector2(20, -40), 28, Ink);
            text.effect = TextEffect.None;
            Fit(text, 120);
            switch (i)
            {
                case 0: lang.lbchar = text; break;
                case 1: lang.lbveh = text; break;
                case 2: lang.lbkit = text; break;
                default: lang.lbprop = text; break;
            }
            sprites.Add(bg);
        }
        // In the order of the tabs, so index 0 is the doll tab and index 3 the prop tab.
        shop.buttonSprites = sprites.ToArray();

        var content = Sprite(panel, "Content", "panel", new Vector2(0, 80), new Vector2(1180, 420), Dark, UiAnchor.Center);
        var view = Node(content.SceneObject, "ShopScroll", Vector2.Zero);
        var sv = view.AddComponent<ScrollView>();
        sv.size = new Vector2(1150, 400);
        sv.color = Color.Clear;
        sv.movement = ScrollMovement.Horizontal;
        // The left edge of the 1150-wide view plus half a cell of 280 gives -435 as the centre of
        // the first cell. Four cells take 1120, so that many fit into view.
        var gridObj = Node(view, "ShopGrid", new Vector2(-575 + 140, 0));
        var grid = gridObj.AddComponent<Grid>();
        grid.cellWidth = 280;
        grid.cellHeight = 400;
        shop.grid = grid;
        shop.shopItemUIPrefab = ShopCell();
        // Hooked up before the shop is shown, so cells are dressed through the event when they are
        // made, each from its own entry; the template itself stays plain.
        shop.CellMade += (cell, entry) => ChooserBuilder.Dress(cell.sprItem, entry);

        var dialog = Modal(panel, "Dialog", Vector2.Zero, new Vector2(560, 440));
        shop.dialogConfirm = dialog;
        shop.lbConfirm = Fit(Text(dialog, "Question", "", new Vector2(0, -170), 32, Color.White), 500);
        shop.sprConfirmItem = Sprite(dialog, "Icon", "doll0", new Vector2(0, -40), MenuSprites.IconSize, Color.White);
        // A child of the icon, at its centre, so that it moves and hides with it. The shop gets
        // both, the flat icon and this figure.
        var picture = Node(shop.sprConfirmItem.SceneObject, "Picture", Vector2.Zero).AddComponent<FigureView>();
        picture.size = ChooserBuilder.PictureSize;
        shop.figConfirmItem = picture;
        shop.lbNameItemConfirm = Fit(Text(dialog, "Name", "", new Vector2(0, 66), 34, Gold), 500);
        var yes = Button(dialog, "Yes", "", new Vector2(-120, 160), new Vector2(210, 76), Color.White);
        yes.Bind(shop, nameof(MenuShopUI.unlock));
        KeyedCaption(yes, "yes", 32, 190);
        var no = Button(dialog, "No", "", new Vector2(120, 160), new Vector2(210, 76), Slate, sprite: "button_light");
        no.Bind(shop, nameof(MenuShopUI.hideUnlockDiaglog));
        KeyedCaption(no, "no", 32, 190);
        // Over the tabs, whose depths the shop sets as it highlights one.
        foreach (var w in dialog.GetComponentsInChildren<Widget>(includeInactive: true)) w.depth = DialogDepth;
        dialog.SetActive(false);
        panel.SetActive(false);
    }

    /// <summary>
    /// Lifts dialogs above the cells, whose highest depth set here is the 5 of the padlock.
    /// `BuildLevels` adds it, so the widgets keep their differences in depth; `BuildShop` assigns
    /// it, so they all end up on the same one.
    /// </summary>
    private const int DialogDepth = 30;

    /// <summary>
    /// The shop's counterpart to `LevelCell`, and detached in the same way. It needs no reference
    /// to the shop, as nothing here links the item to one.
    /// </summary>
    private static SceneObject ShopCell()
    {
        var cell = new SceneObject("ShopItem");
        var bg = cell.AddComponent<UiSprite>();
        bg.spriteName = "cell";
        // 30 less than the grid's pitch of 280 by 400 in both directions, which is the gap between
        // neighbouring cells.
        bg.size = new Vector2(250, 370);
        var button = cell.AddComponent<Button>();
        var item = cell.AddComponent<ShopItemMenu>();
        button.Bind(item, nameof(ShopItemMenu.clickItem));
        item.sprItem = Sprite(cell, "Icon", "doll0", new Vector2(0, -80), MenuSprites.IconSize, Color.White);
        item.labelName = Fit(Text(cell, "Name", "", new Vector2(0, 50), 28, Ink), 230);
        item.labelName.effect = TextEffect.None;
        var price = Node(cell, "PriceRow", new Vector2(0, 120));
        Sprite(price, "Coin", "coin", new Vector2(-46, 0), new Vector2(38, 38), Color.White);
        // Left aligned, so a longer price grows to the right, away from the coin, which ends at
        // -46 + 19 = -27.
        item.labelPrice = Text(price, "Price", "", new Vector2(-20, 0), 30, ShopColors.Affordable);
        item.labelPrice.alignment = TextAlign.Left;
        item.labelPrice.effect = TextEffect.None;
        // Larger than a tight fit needs to be stated here: the size is a fixed 200 by 180, so it
        // doesn't follow `MenuSprites.IconSize` if that changes.
        item.locker = Locker(cell, new Vector2(0, -80), new Vector2(200, 180));
        return cell;
    }

    // ---- options and exit --------------------------------------------------------------------

    private static void BuildOptions(SceneObject ui, MenuUIController menu)
    {
        var panel = Node(ui, "OptionsPanel", Vector2.Zero);
        menu.optionsPanel = panel;
        var options = panel.AddComponent<MenuOptions>();
        options.menu = menu;
        // Opaque: the showcase's machines drove through the rows behind a tinted glass.
        var box = Sprite(panel, "Box", "panel_solid", new Vector2(0, 30), new Vector2(760, 600), Color.White, UiAnchor.Center);
        var title = Keyed(Text(box.SceneObject, "Title", "", new Vector2(0, -255), 44, Gold), "options");
        Fit(title, 600);
        BackButton(panel, menu, nameof(MenuUIController.HideOptions));

        // Shared by the three local functions below, which place their widgets at its current
        // value. Caption and control of a row must therefore both be made before `y` moves on. The
        // rows come out at -170, -96, -22, 52, 126 and 200.
        float y = -170;
        const float Row = 74;
        Label RowCaption(string key)
        {
            // Left aligned from -330 with a limit of 330, so a long translation shrinks before it
            // passes 0. The leftmost control, the language arrow, starts at 48.
            var l = Keyed(Text(box.SceneObject, "Caption_" + key, "", new Vector2(-330, y), 30, Color.White), key);
            l.alignment = TextAlign.Left;
            Fit(l, 330);
            return l;
        }
        // Makes an on/off button with a tick and a cross in the same spot. Only the cross is
        // returned, so it is the part the owner can switch to show the state.
        SceneObject Switch(string name, Component target, string op)
        {
            var b = Button(box.SceneObject, name, "", new Vector2(220, y), new Vector2(96, 60), Color.White, sprite: "button_light");
            b.Bind(target, op);
            Sprite(b.SceneObject, "On", "tick", Vector2.Zero, new Vector2(40, 40), Color.White);
            var off = Sprite(b.SceneObject, "Off", "cross", Vector2.Zero, new Vector2(40, 40), Color.White);
            return off.SceneObject;
        }
        // Puts a minus and a plus 110 to either side of the value and returns the value's label,
        // which its owner has to fill.
        Label Stepper(string name, Component target, string down, string up)
        {
            var minus = Button(box.SceneObject, name + "Down", "-", new Vector2(110, y), new Vector2(64, 60), Color.White, fontSize: 36, sprite: "button_light");
            minus.Bind(target, down);
            // `Button` writes captions in white, which would be lost on this light sprite. The
            // lookup can't come back empty, since a caption that isn't empty makes the child.
            minus.SceneObject.Find("Caption")!.GetComponent<Label>()!.color = Ink;
            var plus = Button(box.SceneObject, name + "Up", "+", new Vector2(330, y), new Vector2(64, 60), Color.White, fontSize: 36, sprite: "button_light");
            plus.Bind(target, up);
            plus.SceneObject.Find("Caption")!.GetComponent<Label>()!.color = Ink;
            return Text(box.SceneObject, name + "Value", "", new Vector2(220, y), 30, Color.White);
        }

        RowCaption("sound");
        menu.soundNo = Switch("Sound", menu, nameof(MenuUIController.Sound));
        // Finds the button by the name passed to `Switch` one line above, because `Switch` returns
        // only the cross. The two names must stay the same.
        menu.optionsFocus = box.SceneObject.Find("Sound")?.GetComponent<Button>();
        y += Row;
        RowCaption("slowmotion");
        menu.slowNo = Switch("Slow", menu, nameof(MenuUIController.Slow));
        y += Row;
        RowCaption("music");
        options.lbMusic = Stepper("Music", options, nameof(MenuOptions.MusicDown), nameof(MenuOptions.MusicUp));
        y += Row;
        RowCaption("effects");
        options.lbEffects = Stepper("Effects", options, nameof(MenuOptions.EffectsDown), nameof(MenuOptions.EffectsUp));
        y += Row;
        RowCaption("fullscreen");
        options.fullscreenNo = Switch("Fullscreen", options, nameof(MenuOptions.Fullscreen));
        y += Row;
        RowCaption("language");
        // The arrows end at 112 and start again at 308. The language name between them, at most
        // 180 wide around 210, takes 120 to 300.
        var prev = Button(box.SceneObject, "LanguagePrev", "", new Vector2(80, y), new Vector2(64, 60), Color.White, sprite: "button_light");
        prev.Bind(options, nameof(MenuOptions.PrevLanguage));
        Sprite(prev.SceneObject, "Icon", "arrow_left", Vector2.Zero, new Vector2(34, 34), Color.White);
        var next = Button(box.SceneObject, "LanguageNext", "", new Vector2(340, y), new Vector2(64, 60), Color.White, sprite: "button_light");
        next.Bind(options, nameof(MenuOptions.NextLanguage));
        Sprite(next.SceneObject, "Icon", "arrow_right", Vector2.Zero, new Vector2(34, 34), Color.White);
        options.lbLanguage = Fit(Text(box.SceneObject, "LanguageValue", "", new Vector2(210, y), 30, Gold), 180);
        y += Row;

        // The store's services: each shows only when the host says it has something behind it.
        var services = Node(box.SceneObject, "Services", new Vector2(0, y + 10));
        var policy = Button(services, "Policy", "", new Vector2(-170, 0), new Vector2(300, 56), Slate, fontSize: 24, sprite: "button_light");
        KeyedCaption(policy, "privacy", 24, 270);
        // No operation is bound to this button here; the component is simply put on the same
        // object. "MoreGames" below is set up in the same way.
        policy.SceneObject.AddComponent<PolicyManager>();
        var moreGames = Button(services, "MoreGames", "", new Vector2(170, 0), new Vector2(300, 56), Slate, fontSize: 24, sprite: "button_light");
        KeyedCaption(moreGames, "moregames", 24, 270);
        moreGames.SceneObject.AddComponent<MoreGameManager>();
        var mail = Node(services, "Email", new Vector2(0, 0));
        var mailLabel = Text(mail, "EmailNum", "", Vector2.Zero, 22, Slate);
        mail.AddComponent<EmailManager>().EmailNum = mailLabel;
        panel.SetActive(false);
    }

    private static void BuildExit(SceneObject ui, MenuUIController menu)
    {
        // A direct child of the UI root and not of the main panel, so it doesn't depend on which
        // screen is showing.
        var exit = Modal(ui, "ExitPanel", Vector2.Zero, new Vector2(560, 300));
        menu.panelExit = exit;
        // Reads from the inside out: make the label, give it a key, limit its width to 500 of the
        // dialog's 560.
        Fit(Keyed(Text(exit, "Question", "", new Vector2(0, -60), 36, Color.White), "exitquestion"), 500);
        var yes = Button(exit, "ConfirmExit", "", new Vector2(-120, 70), new Vector2(210, 76), Red, sprite: "button_light");
        yes.Bind(menu, nameof(MenuUIController.ConfirmExit));
        KeyedCaption(yes, "yes", 32, 190);
        var no = Button(exit, "CancelExit", "", new Vector2(120, 70), new Vector2(210, 76), Color.White);
        no.Bind(menu, nameof(MenuUIController.CancelExit));
        KeyedCaption(no, "no", 32, 190);
        exit.SetActive(false);
    }

    // ---- daily reward and achievements ---------------------------------------------------------

    private static void BuildDaily(SceneObject ui, MenuUIController menu, MenuMultilang lang)
    {
        var panel = Modal(ui, "LoginRewardPanel", new Vector2(0, 20), new Vector2(1120, 480));
        // On the panel itself, so it is active only while the panel is.
        panel.AddComponent<DailyUIController>();
        menu.loginRewardPanel = panel;
        lang.lbtitledaily = Fit(Text(panel, "Title", "", new Vector2(0, -190), 46, Gold), 900);
        var close = Button(panel, "CloseDaily", "", new Vector2(510, -190), new Vector2(64, 64), Slate, sprite: "button_round");
        close.Bind(menu, nameof(MenuUIController.HideDailyPanel));
        Sprite(close.SceneObject, "Icon", "cross", Vector2.Zero, new Vector2(34, 34), Color.White);
        var days = new List<LoginItem>();
        for (int i = 0; i < DailyRewards.Length; i++)
        {
            // The first centre is -483 and the eighth -483 + 7 * 138 = 483, so eight boxes are
            // centred in the panel and end at 545 of its half width of 560. A ninth would stand at
            // 621, outside, so a longer reward list needs a new step and start.
            var day = Sprite(panel, "Day" + (i + 1), "white", new Vector2(-483 + i * 138, -20), new Vector2(124, 190), ShopColors.DayLater);
            var item = day.SceneObject.AddComponent<LoginItem>();
            // The item gets the box's own background, so it can change the colour that starts as
            // `DayLater`.
            item.sprName = day;
            item.lbDay = Fit(Text(day.SceneObject, "lbDay", "", new Vector2(0, -62), 24, Color.White), 112);
            Sprite(day.SceneObject, "Coin", "coin", new Vector2(0, 4), new Vector2(54, 54), Color.White);
            item.lbCoin = Text(day.SceneObject, "lbCoin", "", new Vector2(0, 64), 28, Color.White);
            days.Add(item);
        }
        menu.listLoginItem = days.ToArray();
        var collect = Button(panel, "Collect", "", new Vector2(0, 170), new Vector2(300, 86), Color.White);
        collect.Bind(menu, nameof(MenuUIController.CollectReward));
        menu.boxCollect = collect;
        menu.lbCollect = Caption(collect, "", 36, 270);
        // One label in two hands: the controller and the language component both hold it, so
        // whichever writes last decides the text.
        lang.lbcollect = menu.lbCollect;
        panel.SetActive(false);
    }

    private static void BuildAchievements(SceneObject ui, MenuUIController menu, MenuMultilang lang)
    {
        var panel = Node(ui, "AchievementsPanel", Vector2.Zero);
        menu.panelAchie = panel;
        Sprite(panel, "Shade", "white", Vector2.Zero, new Vector2(6000, 6000), new Color(10, 14, 26, 150), UiAnchor.Center);
        lang.lbtitleachie = Fit(Text(panel, "Title", "", new Vector2(0, 56), 46, Gold, UiAnchor.Top), 600);
        BackButton(panel, menu, nameof(MenuUIController.HideAchie));
        menu.comptetedStats = Fit(Text(panel, "Summary", "", new Vector2(0, 112), 28, Color.White, UiAnchor.Top), 800);
        var barBack = Sprite(panel, "BarBack", "bar_back", new Vector2(0, 152), new Vector2(830, 26), Color.White, UiAnchor.Top);
        // Starts with no width. The back is 830 wide and begins at -415, so this begins 5 inside
        // it, and a full bar with the same margin on the right would be 820 wide.
        var bar = Sprite(barBack.SceneObject, "Bar", "bar", new Vector2(-410, 0), new Vector2(0, 18), Gold);
        // The origin on the left edge makes a change of width grow the bar to the right; with a
        // centred one it would spread both ways.
        bar.pivot = new Vector2(0f, 0.5f);
        menu.completedAmount = bar;
        // The caption of the pack format: the summary above already ends in its words, so it is
        // kept (and translated) but not shown twice, alone on the panel's foot.
        lang.lbearnedachie = Fit(Text(panel, "Earned", "", new Vector2(0, -26), 22, Slate, UiAnchor.Bottom), 600);
        lang.lbearnedachie.SceneObject.SetActive(false);

        var view = Node(panel, "AchieScroll", new Vector2(0, 60));
        var sv = view.AddComponent<ScrollView>();
        sv.anchor = UiAnchor.Center;
        sv.size = new Vector2(1100, 470);
        sv.color = Color.Clear;
        menu.scrollViewAchie = sv;
        // The first row's centre, 52 below the view's top edge at -235. The cell is 98 tall, so
        // its upper edge lies 3 inside the view.
        var gridObj = Node(view, "AchieGrid", new Vector2(0, -235 + 52));
        var grid = gridObj.AddComponent<Grid>();
        grid.arrangement = GridArrangement.Vertical;
        grid.cellWidth = 1080;
        grid.cellHeight = 108;
        menu.gridAchie = grid;
        // Like the other templates it has no parent; the grid stays empty until the list is
        // filled.
        menu.achieItemPrefab = AchievementCell();
        panel.SetActive(false);
    }

    private static SceneObject AchievementCell()
    {
        var cell = new SceneObject("AchievementItem");
        var bg = cell.AddComponent<UiSprite>();
        bg.spriteName = "cell";
        // 10 lower than the grid's row height of 108, which leaves a gap between rows.
        bg.size = new Vector2(1060, 98);
        var item = cell.AddComponent<AchievementItem>();
        item.sprIcon = Sprite(cell, "Icon", "achie0", new Vector2(-470, 0), MenuSprites.AchievementIconSize, Color.White);
        // Written over the icon, at the same x, and made after it.
        item.lbTier = Text(cell, "Tier", "", new Vector2(-470, 2), 22, Ink);
        item.lbTier.effect = TextEffect.None;
        item.lbDesc = Fit(Text(cell, "Desc", "", new Vector2(-410, -16), 28, Ink), 560);
        item.lbDesc.alignment = TextAlign.Left;
        item.lbDesc.effect = TextEffect.None;
        // 560 wide around -130, so it starts at -410, in line with the description above it, and
        // ends at 150, before the coin.
        var progBack = Sprite(cell, "ProgBack", "bar_back", new Vector2(-130, 24), new Vector2(560, 18), Color.White);
        var prog = Sprite(progBack.SceneObject, "Prog", "bar", new Vector2(-280, 0), new Vector2(560, 12), Gold);
        // With its origin on the left, at -280, the bar starts exactly on the back's left edge and
        // stays there when its width or horizontal scale changes. At its built width of 560 it is
        // full.
        prog.pivot = new Vector2(0f, 0.5f);
        item.prog = prog.SceneObject;
        Sprite(cell, "Coin", "coin", new Vector2(220, 0), new Vector2(40, 40), Color.White);
        // Left aligned just past the coin, which ends at 240, so longer amounts grow towards the
        // button, whose left edge is at 320.
        item.lbPrize = Text(cell, "Prize", "", new Vector2(246, 0), 30, ShopColors.Affordable);
        item.lbPrize.alignment = TextAlign.Left;
        item.lbPrize.effect = TextEffect.None;
        var button = Button(cell, "TakePrize", "", new Vector2(420, 0), new Vector2(200, 64), Color.White, sprite: "achixam");
        button.Bind(item, nameof(AchievementItem.TakePrize));
        // The item holds the button in three ways: the component for clicks, the sprite for its
        // look and, below, the label for its text.
        item.buttonCol = button;
        item.achiButton = button.GetComponent<UiSprite>();
        item.lbButton = Caption(button, "", 26, 180);
        return cell;
    }
}
