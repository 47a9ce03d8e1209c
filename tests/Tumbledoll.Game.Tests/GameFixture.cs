/*
 * Starts the gameplay scene for a test and gives access to its context, controller and log. The
 * constructor picks the level, loads the scene and ticks once, so Controller is ready afterwards.
 * Tests enter the context themselves through Enter.
 */
using Tumbledoll.Engine;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Scenes;

namespace Tumbledoll.Game.Tests;

/// <summary>A real gameplay scene on level 0 with the shipped content, headless.</summary>
public sealed class GameFixture
{
    /// <summary>
    /// The content is loaded once and shared by the fixtures, while each fixture gets a context and
    /// a log of its own.
    /// </summary>
    private static readonly Lazy<GameSetup> Setup = new(() => GameSetup.FromContentRoot(null, _ => { }));

    public GameFixture(int seed = 1, int level = 0)
    {
        Log = new List<string>();
        var setup = new GameSetup(Setup.Value.Content, Setup.Value.Catalogue, Log.Add);
        Context = setup.CreateContext(seed);
        using (Context.Enter())
        {
            var flow = GameFlowData.instance!;
            // Must be set before the scene loads. An unknown level id gives null.
            flow.levelPrefab = Array.Find(flow.levelList, l => l.levelID == level);
            Context.Scenes.Load(GameplayScene.Name);
        }
        Context.Tick();
    }

    public const float Frame = Tumbledoll.Engine.Timing.GameTime.TickSeconds;

    public GameContext Context { get; }
    public List<string> Log { get; }

    public GameController Controller => Context.GetSingleton<GameController>()!;

    /// <summary>
    /// Turns game seconds into ticks at the current time scale: with 60 ticks a second, 0.5 takes
    /// about 30 at full speed and 60 at half. The floor avoids a division by zero while time stands
    /// still.
    /// </summary>
    public void Run(float gameSeconds) => Context.Run((int)Math.Ceiling(gameSeconds / Frame / Math.Max(Context.Time.TimeScale, 1e-6f)));

    /// <summary>
    /// Compares the whole line, so any change to the log format makes this count 0.
    /// </summary>
    public int Reports(string action) => Log.Count(l => l == "------点击按钮: " + action + "------");

    public Engine.GameContext.Scope Enter() => Context.Enter();
}
