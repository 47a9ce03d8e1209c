using Tumbledoll.Engine;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Tests.Ui;

/// <summary>The real gameplay scene with its HUD, on a chosen level and device language, on a throw-away profile.</summary>
public sealed class UiScene
{
    private static readonly Lazy<GameSetup> Shared = new(() => GameSetup.FromContentRoot(null, _ => { }));

    public const float Frame = 1f / 60f;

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
        Context.Tick(Frame);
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

    public void Steps(int frames) => Context.Run(frames, Frame);
}
