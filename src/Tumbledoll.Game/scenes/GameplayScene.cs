using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Presentation;
using Tumbledoll.Game.Ui;
using static Tumbledoll.Game.Scenes.HudBuilder;

namespace Tumbledoll.Game.Scenes;

/// <summary>Builds the "gameplay" scene: camera, time, effects, the run controller and the HUD.</summary>
public static class GameplayScene
{
    public const string Name = "gameplay";

    /// <summary>Orthographic size the camera starts from (and zooms relative to).</summary>
    public const float CameraSize = 3f;

    private static readonly Color Ink = new(20, 22, 30);
    private static readonly Color Gold = new(255, 196, 40);
    private static readonly Color Teal = new(40, 170, 160);
    private static readonly Color Red = new(222, 64, 52);

    public static void Build(Tumbledoll.Engine.Scene.Scene scene, GameSetup setup)
    {
        var camObj = scene.Create("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, GameCamera.DefaultDepth);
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
    }

    private static void BuildHud(Tumbledoll.Engine.Scene.Scene scene, GameController gc)
    {
        var ui = scene.Create("UIs");
        ui.AddComponent<UiCanvas>();
        var hud = ui.AddComponent<IngameUIController>();
        gc.UIs = ui;

        var play = Node(ui, "Simulating", Vector2.Zero);
        hud.simulating = play;

        // Score, top centre.
        Text(play, "ScoreCaption", "SCORE", new Vector2(0, 34), 22, new Color(255, 255, 255, 220), UiAnchor.Top);
        hud.lbScore = Text(play, "lbScore", "0", new Vector2(0, 76), 56, Gold, UiAnchor.Top);

        // Countdown, centre: each number pops in.
        var count = Text(play, "lbCount", "", new Vector2(0, -60), 150, Color.White, UiAnchor.Center);
        count.effect = TextEffect.Outline;
        count.effectColor = Ink;
        var pop = count.SceneObject.AddComponent<TweenScale>();
        pop.from = new Vector2(1.8f, 1.8f);
        pop.to = Vector2.One;
        pop.duration = 0.35f;
        pop.easing = Ease.BackOut;
        pop.ignoreTimeScale = false;
        count.SceneObject.SetActive(false);
        gc.lbCount = count.SceneObject;

        // Pose choice before launch, bottom left.
        var prepare = Node(play, "GroupBottomPrepare", Vector2.Zero);
        hud.groupBottomPrepare = prepare;
        Button(prepare, "PrevPose", "", new Vector2(90, -90), new Vector2(110, 110), Color.White, UiAnchor.BottomLeft, sprite: "button_round").Bind(gc, nameof(GameController.prevPose));
        Sprite(prepare.Find("PrevPose")!, "Icon", "arrow_left", Vector2.Zero, new Vector2(54, 54), Color.White);
        Button(prepare, "NextPose", "", new Vector2(220, -90), new Vector2(110, 110), Color.White, UiAnchor.BottomLeft, sprite: "button_round").Bind(gc, nameof(GameController.nextPose));
        Sprite(prepare.Find("NextPose")!, "Icon", "arrow_right", Vector2.Zero, new Vector2(54, 54), Color.White);
        Text(prepare, "PoseCaption", "POSE", new Vector2(155, -168), 22, Color.White, UiAnchor.BottomLeft);
        hud.groupBottomPropPlacing = Node(play, "GroupBottomPropPlacing", Vector2.Zero);
        hud.groupBottomSimulating = Node(play, "GroupBottomSimulating", Vector2.Zero);

        // Buttons of features that come with vehicles, kits and props: present, hidden.
        gc.ejectButton = Button(hud.groupBottomSimulating, "Eject", "EJECT", new Vector2(110, -90), new Vector2(180, 84), Red, UiAnchor.BottomLeft, sprite: "button_light").SceneObject;
        gc.ejectButton.GetComponent<Button>()!.Bind(gc, nameof(GameController.Eject));
        gc.ejectButton.SetActive(false);
        gc.useKitButton = Button(hud.groupBottomSimulating, "UseKit", "USE", new Vector2(310, -90), new Vector2(150, 84), Teal, UiAnchor.BottomLeft, sprite: "button_light").SceneObject;
        gc.useKitButton.GetComponent<Button>()!.Bind(gc, nameof(GameController.UseKit));
        gc.useKitButton.SetActive(false);
        gc.propsButton = Button(prepare, "Props", "PROPS", new Vector2(-110, 150), new Vector2(170, 70), Teal, UiAnchor.TopRight, 26, "button_light").SceneObject;
        gc.propsButton.GetComponent<Button>()!.Bind(gc, nameof(GameController.selectProps));

        // The power bar, bottom right: hold to sweep, let go to launch.
        var barRoot = Node(play, "PowerBar", new Vector2(-130, -330));
        var barWidget = barRoot.AddComponent<UiSprite>();
        barWidget.anchor = UiAnchor.BottomRight;
        barWidget.color = Color.Clear;
        barWidget.size = new Vector2(1, 1);
        var bar = barRoot.AddComponent<PowerBar>();
        Sprite(barRoot, "BarBack", "bar_back", new Vector2(0, -20), new Vector2(60, 270), Color.White);
        var fill = Sprite(barRoot, "BarFill", "bar", new Vector2(0, -20), new Vector2(44, 254), Color.White);
        fill.fillDirection = FillDirection.Vertical;
        bar.imageSprite = fill;
        hud.pBar = bar;

        var dismount = Button(barRoot, "Dismount", "GO!", new Vector2(0, 220), new Vector2(210, 100), Color.White, fontSize: 46);
        dismount.pressTarget = bar;
        dismount.pressOperation = nameof(PowerBar.dismountDown);
        dismount.releaseTarget = bar;
        dismount.releaseOperation = nameof(PowerBar.dismountUp);
        bar.dismount = dismount.SceneObject;
        var reset = Button(barRoot, "Reset", "AGAIN", new Vector2(0, 220), new Vector2(210, 100), Teal, fontSize: 38, sprite: "button_light");
        reset.Bind(bar, nameof(PowerBar.resetDismount));
        bar.reset = reset.SceneObject;
        var ready = Button(barRoot, "Ready", "READY", new Vector2(0, 220), new Vector2(210, 100), Teal, fontSize: 38, sprite: "button_light");
        ready.Bind(bar, nameof(PowerBar.readyDismount));
        bar.ready = ready.SceneObject;

        // The run is over: score and play again (the tally screen builds on this panel).
        var end = Node(ui, "Endgame", Vector2.Zero);
        var endPanel = Sprite(end, "Panel", "panel", new Vector2(0, 0), new Vector2(560, 330), SpriteAtlas.PanelColor, UiAnchor.Center);
        Text(endPanel.SceneObject, "Title", "RUN OVER", new Vector2(0, -110), 40, Color.White);
        var endScore = Text(endPanel.SceneObject, "Score", "0", new Vector2(0, -30), 64, Gold);
        Button(endPanel.SceneObject, "PlayAgain", "PLAY AGAIN", new Vector2(0, 95), new Vector2(300, 90), Color.White, fontSize: 36).Bind(gc, nameof(GameController.resetSimulate));
        end.SetActive(false);
        hud.endgame = end;
        hud.lbEndScore = endScore;

        // Pause: a button top right and a panel.
        var pauseButton = Button(play, "PauseButton", "II", new Vector2(-70, 64), new Vector2(84, 84), new Color(70, 78, 100), UiAnchor.TopRight, 34, "button_light");
        pauseButton.Bind(gc, nameof(GameController.pauseGame));
        var pause = Node(ui, "Pause", Vector2.Zero);
        var pausePanel = Sprite(pause, "Panel", "panel", Vector2.Zero, new Vector2(460, 300), SpriteAtlas.PanelColor, UiAnchor.Center);
        Text(pausePanel.SceneObject, "Title", "PAUSED", new Vector2(0, -90), 44, Color.White);
        Button(pausePanel.SceneObject, "Resume", "RESUME", new Vector2(0, 10), new Vector2(280, 84), Color.White, fontSize: 34).Bind(gc, nameof(GameController.resumeGame));
        Button(pausePanel.SceneObject, "Restart", "RESTART", new Vector2(0, 105), new Vector2(280, 84), Teal, fontSize: 34, sprite: "button_light").Bind(gc, nameof(GameController.resetSimulate));
        pause.SetActive(false);
        hud.pause = pause;
        hud.pauseButton = pauseButton;
    }
}
