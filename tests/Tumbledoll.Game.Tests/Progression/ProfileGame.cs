using Tumbledoll.Engine;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Scenes;

namespace Tumbledoll.Game.Tests.Progression;

/// <summary>A headless game on a real profile file in a temporary folder; restart it to read what was stored.</summary>
public sealed class ProfileGame : IDisposable
{
    private static readonly Lazy<GameSetup> Shipped = new(() => GameSetup.FromContentRoot(null, _ => { }));

    private readonly string folder = Directory.CreateTempSubdirectory("tumbledoll-profile-").FullName;
    private GameContext.Scope scope;

    /// <param name="before">Writes to the opened store before the game starts.</param>
    /// <param name="makeFile">Makes the profile file before the store opens it (a damaged or unwritable one).</param>
    public ProfileGame(Action<SettingsStore>? before = null, Action<string>? makeFile = null)
    {
        makeFile?.Invoke(FilePath);
        Start(before);
    }

    public const float Frame = Tumbledoll.Engine.Timing.GameTime.TickSeconds;

    public string FilePath => Path.Combine(folder, "profile.db");
    public List<string> Log { get; } = new();
    public SettingsStore Store { get; private set; } = null!;
    public GameContext Context { get; private set; } = null!;

    public PlayerPersistentData Profile => Context.GetSingleton<PlayerPersistentData>()!;
    public GameFlowData Flow => Context.GetSingleton<GameFlowData>()!;
    public AdMander Bridge => Context.GetSingleton<AdMander>()!;
    public GameController Controller => Context.GetSingleton<GameController>()!;

    private void Start(Action<SettingsStore>? before)
    {
        Store = SettingsStore.Open(FilePath, Log.Add);
        before?.Invoke(Store);
        var setup = new GameSetup(Shipped.Value.Content, Shipped.Value.Catalogue, Log.Add) { Settings = Store };
        Context = setup.CreateContext(seed: 1);
        scope = Context.Enter();
    }

    /// <summary>Closes the game and its file and starts a new one on the same file, as a restart of the program does.</summary>
    public void Restart(Action<SettingsStore>? before = null)
    {
        scope.Dispose();
        Store.Dispose();
        Start(before);
    }

    public void LoadGameplay(int level = 0)
    {
        Flow.levelPrefab = Array.Find(Flow.levelList, l => l.levelID == level);
        Context.Scenes.Load(GameplayScene.Name);
        Context.Tick();
    }

    public void Run(float seconds) => Context.Run((int)MathF.Ceiling(seconds / Frame));

    public int Count(string line) => Log.Count(l => l == line);

    public void Dispose()
    {
        scope.Dispose();
        Store.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
