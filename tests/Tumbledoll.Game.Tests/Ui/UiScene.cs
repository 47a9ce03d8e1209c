using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Tests.Ui;

/// <summary>The real gameplay scene with its HUD, on a chosen level and device language, on a throw-away profile.</summary>
public sealed class UiScene
{
    private static readonly Lazy<GameSetup> Shared = new(() => GameSetup.FromContentRoot(null, _ => { }));

    public const float Frame = Tumbledoll.Engine.Timing.GameTime.TickSeconds;

    public UiScene(int level = 0, string language = "en-US", int seed = 1)
    {
        var setup = new GameSetup(Shared.Value.Content, Shared.Value.Catalogue, Log.Add) { Language = language };
        Context = setup.CreateContext(seed);
        using (Context.Enter())
        {
            var flow = GameFlowData.instance!;
            flow.levelPrefab = Array.Find(flow.levelList, l => l.levelID == level);
            Context.Scenes.Load(GameplayScene.Name);
        }
        Context.Tick();
    }

    public List<string> Log { get; } = new();
    public GameContext Context { get; }
    public GameController Controller => Context.GetSingleton<GameController>()!;
    public IngameUIController Hud => Context.FindObjectOfType<IngameUIController>()!;
    public EndgameUIController Tally => Hud.endgameController!;
    public IngameMultilang Multilang => Hud.iMultilang!;
    public PlayerPersistentData Profile => PlayerPersistentData.instance!;
    public GameFlowData Flow => GameFlowData.instance!;

    public GameContext.Scope Enter() => Context.Enter();

    public void Steps(int frames) => Context.Run(frames);

    /// <summary>One tick whose input is <paramref name="events"/> (their ticks are set to it), as the window sends them.</summary>
    public void Input(params InputEvent[] events)
    {
        long tick = Context.Time.TickCount;
        foreach (var e in events) Context.Input.Push(e.At(tick));
        Context.Tick();
    }

    public void Key(KeyCode key, bool down) => Input(InputEvent.Key(0, key, down));

    public void Mouse(Vector2 screen, bool down) => Input(InputEvent.PointerMove(0, screen), InputEvent.PointerButton(0, down));

    /// <summary>Where a shown widget's object sits on the screen (the canvas is at its reference size).</summary>
    public static Vector2 Center(SceneObject o) => o.GetComponent<Widget>()!.Placement!.Bounds.Center;
}
