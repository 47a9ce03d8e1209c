using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Scenes;

/// <summary>
/// A window session as a replay. The window's game is a function of its seed, its content, the
/// profile it started on and its input from the first tick, so a session replay keeps those and
/// plays them again on a copy of that profile: the player's own profile is never touched.
/// </summary>
public static class ReplaySession
{
    /// <summary>The menu as a session's start, in place of a level's place in the list.</summary>
    public const int MenuStart = -1;

    /// <summary>
    /// A clock that moves with the game's ticks from a local time: what the window's game reads as
    /// "now" while it keeps its session, so that a replay reads the same days.
    /// </summary>
    public static LocalClock TickClock(GameContext ctx, DateTime start) => new(() => start + TimeSpan.FromSeconds(ctx.Time.RealTime));

    /// <summary>Opens the game as the window does: the game's objects, then the menu or the level at that place in the list.</summary>
    public static void Open(GameContext ctx, GameSetup setup, int startLevel)
    {
        setup.Populate(ctx);
        using var scope = ctx.Enter();
        var flow = GameFlowData.instance ?? throw new InvalidOperationException("The catalogue did not load.");
        if (startLevel == MenuStart)
        {
            ctx.Scenes.Load(MenuScene.Name);
            return;
        }
        if (startLevel < 0 || startLevel >= flow.levelList.Length)
            throw new ArgumentException($"There is no level at place {startLevel}: there are {flow.levelList.Length} levels (0 to {flow.levelList.Length - 1}).");
        flow.levelPrefab = flow.levelList[startLevel];
        ctx.Scenes.Load(GameplayScene.Name);
    }

    public static List<ReplaySetting> Snapshot(SettingsStore store)
        => store.ReadAll().Select(kv => kv.Value is int n ? new ReplaySetting(kv.Key, n, null) : new ReplaySetting(kv.Key, null, (string)kv.Value)).ToList();

    /// <summary>A throw-away profile in memory holding the settings.</summary>
    public static SettingsStore ProfileCopy(IEnumerable<ReplaySetting> settings, Action<string>? log = null)
    {
        var store = SettingsStore.OpenInMemory(log);
        foreach (var s in settings)
        {
            if (s.number is int n) store.SetInt(s.key, n);
            else store.SetString(s.key, s.text ?? "");
        }
        return store;
    }

    public static RunResult Play(Replay replay, GameSetup shared, int frameRate)
    {
        if (frameRate < Simulator.MinFrameRate || frameRate > Simulator.MaxFrameRate)
            throw new ArgumentException($"The frame rate must be from {Simulator.MinFrameRate} to {Simulator.MaxFrameRate} Hz, not {frameRate}.");
        using var built = ReplayGame.Build(replay, shared);
        var ctx = built.Game;
        var watch = new RunWatch(built.Player);
        var loop = new FrameLoop(ctx, device: null, script: watch);
        double frameSeconds = 1.0 / frameRate;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The watch sees the end of tick endTick before tick endTick + 1 runs.
        while (ctx.Time.TickCount <= replay.endTick + 1) loop.Frame(frameSeconds);
        clock.Stop();
        using var scope = ctx.Enter();
        if (watch.Ended is not { } run || run.endTick != replay.endTick)
            return Describe(replay, ctx, clock.ElapsedMilliseconds) with { endedBy = "none" };
        return run.result with { wallMs = clock.ElapsedMilliseconds };
    }

    private static RunResult Describe(Replay replay, GameContext ctx, long wallMs)
    {
        var gc = ctx.GetSingleton<GameController>();
        var doll = gc?.currentDoll;
        var s = gc?.score;
        return new RunResult
        {
            level = replay.level,
            doll = replay.doll,
            vehicle = replay.vehicle,
            kit = replay.kit,
            pose = replay.pose,
            seed = replay.seed,
            wallMs = wallMs,
            score = s == null ? new ScoreBreakdown() : ScoreBreakdown.Of(s),
            brokenParts = doll == null ? new() : new List<string>(doll.listBreakPart),
            tornParts = doll == null ? new() : new List<string>(doll.listTearedPart),
        };
    }

    /// <summary>
    /// Watches a session between ticks: when a run has just ended it notes the run (the tick it ended
    /// at, its loadout and result) and raises <see cref="RunEnded"/>. Another script may play inside it.
    /// </summary>
    public sealed class RunWatch(Engine.Platform.IInputScript? inner = null) : Engine.Platform.IInputScript
    {
        private GAMESTATE last = GAMESTATE.PREGAME_READY;
        private long launchSteps;
        private double launchTime;
        private float launchPower;

        public (long endTick, RunResult result)? Ended { get; private set; }
        public event Action<long, RunResult>? RunEnded;

        public void BeforeTick(GameContext game)
        {
            var gc = game.GetSingleton<GameController>();
            if (gc != null)
            {
                var state = gc.State;
                if (state == GAMESTATE.SIMULATING && last != GAMESTATE.SIMULATING && last != GAMESTATE.PAUSE)
                {
                    launchSteps = game.Time.PhysicsStepCount;
                    launchTime = game.Time.Time;
                    launchPower = game.FindObjectOfType<Ui.IngameUIController>()?.pBar?.Value ?? 0f;
                }
                if (state == GAMESTATE.POSTGAME && last != GAMESTATE.POSTGAME && gc.currentDoll is { } doll)
                {
                    long endTick = game.Time.TickCount - 1;
                    var result = Result(game, gc, doll);
                    Ended = (endTick, result);
                    RunEnded?.Invoke(endTick, result);
                }
                last = state;
            }
            inner?.BeforeTick(game);
        }

        private RunResult Result(GameContext game, GameController gc, Ragdoll.Doll doll)
        {
            using var scope = game.Enter();
            var level = gc.currentLevel;
            return new RunResult
            {
                level = level == null ? 0 : level.levelID,
                doll = gc.lastDollID,
                vehicle = gc.lastVehicleID,
                kit = gc.lastKitID,
                pose = doll.currentPose,
                power = MathF.Round(launchPower, 3),
                seed = game.Random.Seed,
                endedBy = gc.endedBy,
                gameSeconds = Math.Round(game.Time.Time - launchTime, 3),
                steps = game.Time.PhysicsStepCount - launchSteps,
                score = ScoreBreakdown.Of(gc.score),
                brokenParts = new List<string>(doll.listBreakPart),
                tornParts = new List<string>(doll.listTearedPart),
                airTime = Math.Round(doll.TotalAirTime, 3),
                flips = Rounding.IntegerPart(doll.TotalFlipCount),
            };
        }
    }
}
