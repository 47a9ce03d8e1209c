/*
 * Assembles the playable scene in code: Build creates the camera, managers and GameController,
 * then BuildHud hangs the widget tree under one "UIs" object. The builders mostly create widgets
 * with empty text and store them in fields of the components that drive them: GameController for
 * the run, IngameUIController for the groups and panels, IngameMultilang for translatable labels,
 * PowerBar and EndgameUIController for their own parts. Buttons reach those components through
 * method names given with nameof. Creation order matters twice over: a reference must exist before
 * it is stored, and later siblings draw on top of earlier ones. BuildHelp adds a separate canvas
 * for the key list.
 */
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Presentation;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Ui;
using static Tumbledoll.Game.Scenes.HudBuilder;

namespace Tumbledoll.Game.Scenes;

/// <summary>Builds the "gameplay" scene: camera, time, effects, the run controller and the HUD.</summary>
public static class GameplayScene
{
    public const string Name = "gameplay";

    /// <summary>Orthographic size the camera starts from (and zooms relative to).</summary>
    public const float CameraSize = 7f;

    /// <summary>
    /// The camera stands this close in front of the doll's plane. The follow zoom grows with the
    /// whole distance to the doll, depth included, so a small gap lets a fast doll's lead show
    /// as a zoom-out (at rest: 7 × (2 × 0.2 + 1) × 0.7 ≈ 6.9 units of half-height).
    /// </summary>
    public const float CameraDepth = -2f;

    private static readonly Color Ink = new(20, 22, 30);
    private static readonly Color Gold = new(255, 196, 40);
    private static readonly Color Teal = new(40, 170, 160);
    private static readonly Color Red = new(222, 64, 52);
    private static readonly Color Slate = new(150, 162, 190);

    /// <summary>
    /// The camera and particles come first because the controller takes references to them, and the
    /// camera gets the controller back afterwards, closing the loop. The controller must exist
    /// before BuildHud, which writes many of its fields.
    /// </summary>
    public static void Build(Tumbledoll.Engine.Scene.Scene scene, GameSetup setup)
    {
        var camObj = scene.Create("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, CameraDepth);
        var cam = camObj.AddComponent<GameCamera>();
        cam.orthographicSize = CameraSize;
        var icam = camObj.AddComponent<IngameCamera>();
        icam.cam = cam;

        scene.Create("GameTimeManager").AddComponent<GameTimeManager>();
        var particles = scene.Create("GameParticlesManager").AddComponent<GameParticlesManager>();

        var gcObj = scene.Create("GameController");
        var gc = gcObj.AddComponent<GameController>();
        gc.iCamera = icam;
        gc.gameParticles = particles;
        icam.gc = gc;

        BuildHud(scene, gc);
        scene.Create("LevelKeys").AddComponent<LevelSwitchKeys>();
        scene.Create("PropPicker").AddComponent<IngameRaycastProp>();
        // Runs after BuildHud, which passes gc to ChooserBuilder. The cast yields null rather than
        // throwing when ingameShopUI is unset or holds another type, so chooser can be null.
        scene.Create("LaunchKeys").AddComponent<LaunchKeys>().chooser = gc.ingameShopUI as IngameShopUI;
        BuildHelp(scene);
    }

    /// <summary>
    /// Builds the HUD from back to front. The phase groups sit under "Simulating", while the
    /// chooser panel, tally, mission panel, pause panel, score boxes and face panel are added later
    /// under the canvas root and so cover it. Moving a call changes what hides what.
    /// </summary>
    private static void BuildHud(Tumbledoll.Engine.Scene.Scene scene, GameController gc)
    {
        var ui = scene.Create("UIs");
        // Arrows and Enter are the launch keys here; they navigate only the pause panel and the tally.
        ui.AddComponent<UiCanvas>().keysOnlyInDialogs = true;
        // Both components sit on the canvas object itself, not on a panel that gets deactivated,
        // so they can be filled in by the panel builders below and stay reachable while those
        // panels are hidden.
        var hud = ui.AddComponent<IngameUIController>();
        var lang = ui.AddComponent<IngameMultilang>();
        hud.iMultilang = lang;
        gc.UIs = ui;

        var play = Node(ui, "Simulating", Vector2.Zero);
        hud.simulating = play;

        // Countdown, in the upper third: the camera keeps the doll in the middle, so the digits stay off it.
        var count = Text(play, "lbCount", "", new Vector2(0, -175), 120, Color.White, UiAnchor.Center);
        count.effect = TextEffect.Outline;
        count.effectColor = Ink;
        // Shrinks the digits from 1.8 times their size to normal in 0.35, overshooting slightly
        // because of the BackOut easing. With ignoreTimeScale false the pop follows game time.
        var pop = count.SceneObject.AddComponent<TweenScale>();
        pop.from = new Vector2(1.8f, 1.8f);
        pop.to = Vector2.One;
        pop.duration = 0.35f;
        pop.easing = Ease.BackOut;
        pop.ignoreTimeScale = false;
        count.SceneObject.SetActive(false);
        gc.lbCount = count.SceneObject;
        // Fit returns the label it was given, so creation, width limit and assignment chain into
        // one expression. The hint sits 100 units below the countdown (-75 against -175) and
        // starts hidden like it.
        var tapHint = Fit(Text(play, "TapHint", "", new Vector2(0, -75), 30, Gold, UiAnchor.Center), 900);
        tapHint.effect = TextEffect.Outline;
        tapHint.effectColor = Ink;
        lang.lbTapHint = tapHint;
        tapHint.SceneObject.SetActive(false);
        hud.tapHint = tapHint.SceneObject;

        // Before launch: poses bottom left, props top right.
        var prepare = Node(play, "GroupBottomPrepare", Vector2.Zero);
        hud.groupBottomPrepare = prepare;
        RoundButton(prepare, "PrevPose", "arrow_left", new Vector2(90, -90)).Bind(gc, nameof(GameController.prevPose));
        RoundButton(prepare, "NextPose", "arrow_right", new Vector2(220, -90)).Bind(gc, nameof(GameController.nextPose));
        // The x of 155 is the midpoint of the two arrows at 90 and 220, so the pose name, its
        // caption and the Face button line up centred above them.
        hud.lbPoseName = Fit(Text(prepare, "PoseName", "", new Vector2(155, -172), 30, Gold, UiAnchor.BottomLeft), 250);
        lang.lbPose = Fit(Text(prepare, "PoseCaption", "", new Vector2(155, -206), 20, Color.White, UiAnchor.BottomLeft), 250);
        // Placed to clear the pause button in the same corner: that one covers 22 to 106 down from
        // the top edge (64 ± 42), this one 124 to 196 (160 ± 36).
        var props = Button(prepare, "Props", "", new Vector2(-120, 160), new Vector2(190, 72), Teal, UiAnchor.TopRight, 28, "button_light");
        props.Bind(gc, nameof(GameController.selectProps));
        lang.lbProps = Caption(props, "", 28, 160);
        gc.propsButton = props.SceneObject;
        var face = Button(prepare, "Face", "", new Vector2(155, -262), new Vector2(230, 60), Teal, UiAnchor.BottomLeft, 26, "button_light");
        face.Bind(hud, nameof(IngameUIController.FaceCapture));
        Caption(face, "", 26, 170).SceneObject.AddComponent<PanelText>().key = "face";

        ChooserBuilder.Buttons(prepare, gc, lang);

        // The prepare, placing and running groups reuse the same bottom-left corner; Clear here
        // lies where the pose arrows are. They would overlap if shown together, so hud receives a
        // reference to each group to switch between them.
        var placing = Node(play, "GroupBottomPropPlacing", Vector2.Zero);
        hud.groupBottomPropPlacing = placing;
        var clear = Button(placing, "ClearProps", "", new Vector2(140, -90), new Vector2(230, 84), Red, UiAnchor.BottomLeft, 30, "button_light");
        clear.Bind(gc, nameof(GameController.ClearProps));
        lang.lbClearProp = Caption(clear, "", 30, 200);

        // During the run: eject and the kit, shown by the controller only when they apply.
        var running = Node(play, "GroupBottomSimulating", Vector2.Zero);
        hud.groupBottomSimulating = running;
        // Eject spans 20 to 200 and the kit button 220 to 400, so both fit side by side when they
        // apply together. Each is deactivated here and handed to the controller as a scene object,
        // not as a Button, because what it has to change is visibility.
        var eject = Button(running, "Eject", "", new Vector2(110, -90), new Vector2(180, 84), Red, UiAnchor.BottomLeft, 30, "button_light");
        eject.Bind(gc, nameof(GameController.Eject));
        lang.lbeject = Caption(eject, "", 30, 156);
        gc.ejectButton = eject.SceneObject;
        gc.ejectButton.SetActive(false);
        var useKit = Button(running, "UseKit", "", new Vector2(310, -90), new Vector2(180, 84), Teal, UiAnchor.BottomLeft, 30, "button_light");
        useKit.Bind(gc, nameof(GameController.UseKit));
        lang.lbusekit = Caption(useKit, "", 30, 156);
        gc.useKitButton = useKit.SceneObject;
        gc.useKitButton.SetActive(false);

        // The power bar, bottom right: hold to sweep, let go to launch.
        var barRoot = Node(play, "PowerBar", new Vector2(-130, -330));
        // A transparent 1 × 1 widget whose purpose is its anchor: it ties this node to the bottom
        // right corner, and the bar and its buttons are then placed relative to it. The node's y
        // of -330 plus a button's 220 puts that button 110 above the bottom edge.
        var barWidget = barRoot.AddComponent<UiSprite>();
        barWidget.anchor = UiAnchor.BottomRight;
        barWidget.color = Color.Clear;
        barWidget.size = new Vector2(1, 1);
        var bar = barRoot.AddComponent<PowerBar>();
        Sprite(barRoot, "BarBack", "bar_back", new Vector2(0, -20), new Vector2(60, 270), Color.White);
        // The fill is 16 units smaller than its backing both ways (44 × 254 in 60 × 270), leaving
        // an 8-unit rim. PowerBar gets this sprite, not the backing, as the one that shows the
        // level from bottom to top or top to bottom.
        var fill = Sprite(barRoot, "BarFill", "bar", new Vector2(0, -20), new Vector2(44, 254), Color.White);
        fill.fillDirection = FillDirection.Vertical;
        bar.imageSprite = fill;
        hud.pBar = bar;

        var dismount = Button(barRoot, "Dismount", "", new Vector2(0, 220), new Vector2(220, 100), Color.White);
        // One button feeds three operations of the bar: the press calls dismountDown, a release
        // over it calls dismountUp, and a lost press calls dismountCancel. Keep all three wired,
        // since without the cancel route a drag off the button would leave the bar without an end
        // to the hold it began.
        dismount.pressTarget = bar;
        dismount.pressOperation = nameof(PowerBar.dismountDown);
        // Launch on a release over the button; dragging off it lets go without a launch.
        dismount.Bind(bar, nameof(PowerBar.dismountUp));
        dismount.cancelTarget = bar;
        dismount.cancelOperation = nameof(PowerBar.dismountCancel);
        lang.lbDismount = Caption(dismount, "", 40, 196);
        // On a dark chip so it reads over sky and stairs alike.
        // Two lines at most, so long languages keep a readable size in small windows.
        var holdChip = Sprite(prepare, "HoldHint", "panel", new Vector2(-450, -110), new Vector2(400, 84), new Color(20, 22, 30, 200), UiAnchor.BottomRight);
        // The text wraps at 370 inside the 400-wide chip, a margin of 15 on each side. The chip is
        // level with the launch button and ends 250 from the right edge, while the button begins
        // at 240, so a wider chip would run into it.
        var holdHint = Text(holdChip.SceneObject, "Text", "", Vector2.Zero, 24, Color.White);
        holdHint.wrapWidth = 370;
        // Fades the whole chip between full and 0.6 opacity, back and forth, starting again
        // whenever the chip is enabled. It never goes fully transparent, so the hint stays
        // readable.
        var blink = holdChip.SceneObject.AddComponent<TweenAlpha>();
        blink.from = 1f;
        blink.to = 0.6f;
        blink.duration = 0.8f;
        blink.easing = Ease.QuadInOut;
        blink.style = TweenStyle.PingPong;
        blink.playOnEnable = true;
        lang.lbHoldHint = holdHint;
        hud.holdHint = holdChip.SceneObject;
        bar.dismount = dismount.SceneObject;
        // Dismount, Reset and Ready have the same position and size, so just one of them should be
        // active at a time. The bar is given all three scene objects and makes that choice; a
        // change to the place or size of one belongs in all three.
        var reset = Button(barRoot, "Reset", "", new Vector2(0, 220), new Vector2(220, 100), Teal, sprite: "button_light");
        reset.Bind(bar, nameof(PowerBar.resetDismount));
        lang.lbReset = Caption(reset, "", 36, 196);
        bar.reset = reset.SceneObject;
        var ready = Button(barRoot, "Ready", "", new Vector2(0, 220), new Vector2(220, 100), Teal, sprite: "button_light");
        ready.Bind(bar, nameof(PowerBar.readyDismount));
        lang.lbReady = Caption(ready, "", 36, 196);
        bar.ready = ready.SceneObject;

        var pauseButton = Button(play, "PauseButton", "II", new Vector2(-70, 64), new Vector2(84, 84), new Color(70, 78, 100), UiAnchor.TopRight, 34, "button_light");
        pauseButton.Bind(gc, nameof(GameController.pauseGame));

        hud.chooser = ChooserBuilder.Panel(ui, gc, lang);

        // Collects the buttons that leave for the menu scene from two builders. After both have
        // run it holds the tally's levels button, then the pause panel's levels and menu buttons.
        var menuButtons = new List<Button>();
        // Drawing order: the tally, then the mission panel (beside it), then the pause panel, whose
        // dim covers the mission panel too.
        BuildEndgame(ui, gc, hud, lang, menuButtons);
        gc.pMission = PanelMission.Build(ui);
        BuildPause(ui, gc, hud, lang, menuButtons);
        // Must follow BuildEndgame and BuildPause: ToArray copies the list, so a button added to
        // it later would not reach hud.
        hud.menuButtons = menuButtons.ToArray();

        // Score and best on top of everything, the tally included.
        var top = Node(ui, "Top", Vector2.Zero);
        var scoreBox = Sprite(top, "ScoreBox", "panel", new Vector2(0, 62), new Vector2(250, 100), new Color(255, 255, 255, 190), UiAnchor.Top);
        lang.lbScore = Text(scoreBox.SceneObject, "ScoreCaption", "", new Vector2(0, -26), 20, new Color(255, 255, 255, 220));
        hud.lbScore = Text(scoreBox.SceneObject, "lbScore", "0", new Vector2(0, 14), 50, Gold);
        var bestBox = Sprite(top, "BestBox", "panel", new Vector2(115, 54), new Vector2(190, 84), new Color(255, 255, 255, 160), UiAnchor.TopLeft);
        lang.lbBest = Text(bestBox.SceneObject, "BestCaption", "", new Vector2(0, -20), 18, new Color(255, 255, 255, 210));
        hud.lbBest = Text(bestBox.SceneObject, "lbBest", "0", new Vector2(0, 12), 34, Color.White);

        // The face panel last, so it covers the score boxes too.
        hud.capturer = FaceCapturePanel.Build(ui);
    }

    /// <summary>The F1 key list, on its own canvas over the HUD.</summary>
    private static void BuildHelp(Tumbledoll.Engine.Scene.Scene scene)
    {
        // A root object of its own rather than a child of "UIs", so the list is ordered by its
        // canvas's sortOrder and does not depend on the order in which HUD panels are created.
        var root = scene.Create("Help");
        root.AddComponent<UiCanvas>().sortOrder = HelpOverlay.SortOrder;
        var help = root.AddComponent<HelpOverlay>();
        var panel = Modal(root, "Panel", new Vector2(0, 0), new Vector2(760, 620));
        // Opaque: the countdown and hints behind must not read through the list.
        panel.GetComponent<ModalDialog>()!.spriteName = "panel_solid";
        help.panel = panel;
        help.lbTitle = Fit(Text(panel, "Title", "", new Vector2(0, -262), 40, Gold), 600);
        // The two label arrays run parallel to HelpOverlay.Rows: index i in both belongs to row i.
        // They are sized from it here, so a new row gets its labels without a change to this loop.
        int n = HelpOverlay.Rows.Length;
        help.keyLabels = new Label[n];
        help.textLabels = new Label[n];
        for (int i = 0; i < n; i++)
        {
            // Rows are 38 apart: row 0 is at -205 and row 10 at 175. The Close button's upper edge
            // is at 216 (252 - 36), so a twelfth row, at 213, would run into it; more rows need a
            // smaller step or a taller panel.
            float y = -205 + i * 38;
            // Keys are right-aligned to -180 and descriptions left-aligned from -150, which forms
            // two columns with a 30-unit gutter. The widths of 190 and 480 keep both inside the
            // panel, from -370 to 330 of its ±380.
            var key = Text(panel, "Key" + i, "", new Vector2(-180, y), 26, Gold);
            key.alignment = TextAlign.Right;
            help.keyLabels[i] = Fit(key, 190);
            var text = Text(panel, "Text" + i, "", new Vector2(-150, y), 24, Color.White);
            text.alignment = TextAlign.Left;
            help.textLabels[i] = Fit(text, 480);
        }
        var close = Button(panel, "Close", "", new Vector2(0, 252), new Vector2(240, 72), Color.White);
        close.Bind(help, nameof(HelpOverlay.Close));
        help.lbClose = Caption(close, "", 30, 210);
    }

    /// <summary>
    /// Builds the pause panel, appends its two scene-leaving buttons to menuButtons, and stores the
    /// outer node in hud.pause. That node also holds the PauseUIController, so activating it shows
    /// the panel and enables the controller together.
    /// </summary>
    private static void BuildPause(SceneObject ui, GameController gc, IngameUIController hud, IngameMultilang lang, List<Button> menuButtons)
    {
        var pause = Node(ui, "Pause", Vector2.Zero);
        pause.AddComponent<PauseUIController>();
        var panel = Modal(pause, "Panel", new Vector2(0, 30), new Vector2(540, 440));
        lang.lbPause = Text(panel, "Title", "", new Vector2(0, -160), 46, Color.White);
        var resume = Button(panel, "Resume", "", new Vector2(0, -62), new Vector2(380, 88), Color.White);
        resume.Bind(gc, nameof(GameController.resumeGame));
        lang.lbResume = Caption(resume, "", 36, 340);
        var restart = Button(panel, "Restart", "", new Vector2(0, 38), new Vector2(380, 80), Teal, sprite: "button_light");
        restart.Bind(gc, nameof(GameController.resetSimulate));
        lang.lbPauseReset = Caption(restart, "", 32, 340);
        // The menu scene comes later; until it exists these two stay greyed out (the controller checks too).
        var levels = Button(panel, "ToLevels", "", new Vector2(-98, 132), new Vector2(184, 76), Slate, sprite: "button_light");
        levels.Bind(gc, nameof(GameController.toLevels));
        lang.lbPauseToLevels = Caption(levels, "", 28, 160);
        var menu = Button(panel, "ToMenu", "", new Vector2(98, 132), new Vector2(184, 76), Slate, sprite: "button_light");
        menu.Bind(gc, nameof(GameController.toMenu));
        lang.lbToMenu = Caption(menu, "", 28, 160);
        menuButtons.Add(levels);
        menuButtons.Add(menu);
        lang.lbHelpHint = Text(panel, "HelpHint", "", new Vector2(0, 196), 20, new Color(200, 206, 220));
        pause.SetActive(false);
        hud.pause = pause;
    }

    /// <summary>
    /// Builds the results panel shown after a run. Value labels go to the tally component and
    /// captions to lang, so numbers and translations are updated independently. hud receives both
    /// the node, for visibility, and the controller.
    /// </summary>
    private static void BuildEndgame(SceneObject ui, GameController gc, IngameUIController hud, IngameMultilang lang, List<Button> menuButtons)
    {
        var end = Node(ui, "Endgame", Vector2.Zero);
        var tally = end.AddComponent<EndgameUIController>();
        var panel = Modal(end, "Panel", new Vector2(0, 62), new Vector2(840, 540));
        // Centred, and narrow enough to stay clear of the mission panel, which slides in at the top right.
        lang.lbComplete = Fit(Text(panel, "Title", "", new Vector2(0, -218), 46, Gold), 400);

        // Six category rows on the left, caption and value.
        var rows = Node(panel, "Rows", Vector2.Zero);
        // Creates one category row, returns the value label and hands the caption out. Rows are 48
        // apart, so row 0 lies at -142 and row 5 at 98, and the even ones get a faint band. The
        // caption may grow to 250 from -385, ending at -135, which leaves 100 units for the
        // right-aligned number ending at -35.
        Label Row(int i, string name, out Label caption)
        {
            float y = -142 + i * 48;
            if (i % 2 == 0) Sprite(rows, name + "Band", "white", new Vector2(-210, y), new Vector2(380, 44), new Color(255, 255, 255, 18));
            caption = Text(rows, name + "Caption", "", new Vector2(-385, y), 27, new Color(225, 230, 240));
            caption.alignment = TextAlign.Left;
            Fit(caption, 250);
            var value = Text(rows, name, "0", new Vector2(-35, y), 30, Color.White);
            value.alignment = TextAlign.Right;
            return value;
        }
        // Passing a member of lang as an out argument compiles only while it is a field; turning
        // these captions into properties would break the calls.
        tally.damage = Row(0, "Damage", out lang.lbdamage);
        tally.air = Row(1, "Air", out lang.lbair);
        tally.flip = Row(2, "Flip", out lang.lbflip);
        tally.bone = Row(3, "Bone", out lang.lbbone);
        tally.vehicle = Row(4, "Vehicle", out lang.lbvehicle);
        tally.dismember = Row(5, "Dismember", out lang.lbdis);

        // Coins on the right, with the best-score badge under them.
        var coinBox = Sprite(panel, "CoinBox", "panel", new Vector2(200, -62), new Vector2(330, 196), new Color(20, 22, 30, 150));
        lang.lbcoins = Fit(Text(coinBox.SceneObject, "CoinsCaption", "", new Vector2(0, -58), 28, new Color(225, 230, 240)), 300);
        Sprite(coinBox.SceneObject, "CoinIcon", "coin", new Vector2(-112, 18), new Vector2(58, 58), Color.White);
        tally.coin = Text(coinBox.SceneObject, "Coins", "0", new Vector2(-70, 18), 66, Gold);
        tally.coin.alignment = TextAlign.Left;
        tally.lbCoinNote = Fit(Text(coinBox.SceneObject, "CoinNote", "", new Vector2(0, 74), 22, new Color(255, 226, 150)), 310);

        var badge = Sprite(panel, "HighScoreBonus", "star", new Vector2(90, 96), new Vector2(72, 72), Color.White);
        // Activating the badge starts the scale pop by itself, since playOnEnable is set on it;
        // this fade has no such setting here and is handed to the tally as highScoreBonus. Both
        // last 0.45, so they end together if started together. The component type matters: the
        // tally receives the tween, not the scene object.
        var fade = badge.SceneObject.AddComponent<TweenAlpha>();
        fade.from = 0f;
        fade.to = 1f;
        fade.duration = 0.45f;
        var badgePop = badge.SceneObject.AddComponent<TweenScale>();
        badgePop.from = new Vector2(1.6f, 1.6f);
        badgePop.to = Vector2.One;
        badgePop.duration = 0.45f;
        badgePop.easing = Ease.BackOut;
        badgePop.playOnEnable = true;
        var newBest = Text(badge.SceneObject, "Caption", "", new Vector2(48, 0), 34, Gold);
        newBest.alignment = TextAlign.Left;
        newBest.effect = TextEffect.Outline;
        newBest.effectColor = Ink;
        Fit(newBest, 220);
        lang.lbNewBest = newBest;
        badge.SceneObject.SetActive(false);
        tally.highScoreBonus = fade;

        // Watch the run again (V does the same): top left of the panel, beside the title.
        var replay = Button(panel, "Replay", "", new Vector2(-362, -220), new Vector2(76, 76), Color.White, sprite: "button_round");
        // A play sign with its name beside it: a lone left arrow in the corner reads as a way back.
        Sprite(replay.SceneObject, "Icon", "arrow_right", new Vector2(3, 0), new Vector2(38, 38), Color.White);
        var replayCaption = Fit(Text(replay.SceneObject, "Caption", "", new Vector2(48, 0), 24, Color.White), 130);
        replayCaption.alignment = TextAlign.Left;
        replayCaption.SceneObject.AddComponent<PanelText>().key = "replay";
        // The handler component is added to the button's own object and bound in the same
        // statement, so replay needs no reference from the controller or the tally.
        replay.Bind(replay.SceneObject.AddComponent<ReplayButton>(), nameof(ReplayButton.watchReplay));

        // Buttons along the bottom: levels, double coins, play again.
        var levels = Button(panel, "ToLevels", "", new Vector2(-290, 200), new Vector2(200, 80), Slate, sprite: "button_light");
        levels.Bind(gc, nameof(GameController.toLevels));
        lang.lbtolevel = Caption(levels, "", 30, 176);
        menuButtons.Add(levels);
        var x2 = Button(panel, "X2Coin", "", new Vector2(-8, 200), new Vector2(300, 80), Gold, sprite: "button_light");
        x2.Bind(tally, nameof(EndgameUIController.X2Coin));
        Sprite(x2.SceneObject, "Icon", "coin", new Vector2(-116, 0), new Vector2(44, 44), Color.White);
        lang.lbx2 = Caption(x2, "", 28, 200);
        lang.lbx2.color = Ink;
        lang.lbx2.effect = TextEffect.None;
        // Shifts the caption right to make room for the coin. The icon ends at -94 (-116 + 22); a
        // centred 200-wide caption would start at -100 and touch it, while the shifted one starts
        // at -78 and ends at 122, inside the button's 150.
        lang.lbx2.Transform.LocalPosition = new System.Numerics.Vector3(22, 0, 0);
        // Pulses the button to draw the eye, by at most 6 percent: 300 becomes 318, covering -167
        // to 151. The neighbours begin at -190 and 170, so a much larger scale would overlap them.
        // The tally keeps this tween as its x2Button.
        var pulse = x2.SceneObject.AddComponent<TweenScale>();
        pulse.from = Vector2.One;
        pulse.to = new Vector2(1.06f, 1.06f);
        pulse.duration = 0.6f;
        pulse.easing = Ease.QuadInOut;
        pulse.style = TweenStyle.PingPong;
        pulse.playOnEnable = true;
        tally.x2Button = pulse;
        var again = Button(panel, "PlayAgain", "", new Vector2(280, 200), new Vector2(220, 80), Color.White);
        // Play again calls the same resetSimulate as Restart on the pause panel, so a change to
        // that method affects both.
        again.Bind(gc, nameof(GameController.resetSimulate));
        lang.lbagain = Caption(again, "", 32, 196);

        // Hidden once the whole tree is built; hud activates it through the reference stored next.
        end.SetActive(false);
        hud.endgame = end;
        hud.endgameController = tally;
    }
}
