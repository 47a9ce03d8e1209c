using System.Diagnostics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Scenes;

/// <summary>What to play in a headless run, and the display rate to pretend.</summary>
public sealed record RunRequest(int Level = 0, int Doll = 0, int Vehicle = -1, int Kit = -1, int Pose = 0, float Power = 1f, int Seed = 1, int FrameRate = Simulator.DefaultFrameRate)
{
    /// <summary>Props placed in the level's slots before the launch.</summary>
    public IReadOnlyList<ReplayProp> Props { get; init; } = Array.Empty<ReplayProp>();
}

/// <summary>
/// Plays one run headless through the real gameplay scene, controller, doll and physics, at full
/// speed, and reports it. The loadout is set up first; the launch is a scripted press and release of
/// the dismount button through input events, and the run goes through the window's own
/// <see cref="FrameLoop"/> with a virtual display of <see cref="RunRequest.FrameRate"/> frames per
/// second that draws nothing. The same request gives the same run at any frame rate.
/// </summary>
public static class Simulator
{
    public const int DefaultFrameRate = 60;
    public const int MinFrameRate = 10, MaxFrameRate = 1000;

    /// <summary>Ticks allowed after launch: the run's time limit plus the countdown, with room.</summary>
    public const int MaxTicks = 60 * 100;

    /// <summary>Ticks allowed for the press and the bar's sweep before the launch.</summary>
    private const int LaunchMaxTicks = 60 * 5;

    public static RunResult Run(RunRequest request, GameSetup setup) => Play(request, setup, null, null).result;

    /// <summary>Plays the request and keeps the run as a replay: its loadout, its input and its result.</summary>
    public static (RunResult result, Replay replay) Record(RunRequest request, GameSetup setup)
    {
        var taken = new List<InputEvent>();
        var (result, endTick) = Play(request, setup, null, taken);
        var replay = new Replay
        {
            start = ReplayStart.Loadout,
            level = request.Level,
            doll = request.Doll,
            vehicle = request.Vehicle,
            kit = request.Kit,
            props = new List<ReplayProp>(request.Props),
            pose = request.Pose,
            seed = request.Seed,
            endTick = endTick,
            events = taken,
            result = ReplayResult.Of(result),
        };
        return (result, replay);
    }

    /// <summary>Plays a replay headless at a display rate; the result is the replayed run's, to compare with the file's.</summary>
    public static RunResult Replay(Replay replay, GameSetup setup, int frameRate = DefaultFrameRate)
    {
        if (replay.start == ReplayStart.Session) return ReplaySession.Play(replay, setup, frameRate);
        var request = new RunRequest(replay.level, replay.doll, replay.vehicle, replay.kit, replay.pose, 1f, replay.seed, frameRate) { Props = replay.props };
        return Play(request, setup, new ReplayPlayer(replay.events), null).result;
    }

    private static (RunResult result, long endTick) Play(RunRequest request, GameSetup setup, IInputScript? script, List<InputEvent>? taken)
    {
        if (request.FrameRate < MinFrameRate || request.FrameRate > MaxFrameRate)
            throw new ArgumentException($"The frame rate must be from {MinFrameRate} to {MaxFrameRate} Hz, not {request.FrameRate}.");
        var ctx = setup.CreateContext(request.Seed);
        ctx.Unseen = true;
        using var scope = ctx.Enter();
        var (gc, doll) = SetUp(ctx, request);

        var bar = ctx.FindObjectOfType<IngameUIController>()?.pBar ?? throw new InvalidOperationException("The gameplay scene has no power bar.");
        script ??= new AutoplayDirector { poseCount = 0, poseSeconds = 0f, power = request.Power, useKit = request.Kit >= 0 };
        var kit = gc.currentKit;
        var loop = new FrameLoop(ctx, device: null, script: script);
        if (taken != null) ctx.Input.Taken += taken.Add;
        double frameSeconds = 1.0 / request.FrameRate;

        // The run is measured from the state changes themselves, so it reads the same whichever
        // display frame a tick falls in.
        var watch = new Stopwatch();
        long steps0 = 0;
        double time0 = 0;
        float launched = 0f;
        bool started = false;
        RunResult? ended = null;
        long endTick = 0;
        long limit = ctx.Time.TickCount + LaunchMaxTicks;
        void OnState(GAMESTATE s)
        {
            if (s == GAMESTATE.SIMULATING && !started)
            {
                started = true;
                steps0 = ctx.Time.PhysicsStepCount;
                time0 = ctx.Time.Time;
                launched = bar.Value;
                limit = ctx.Time.TickCount + MaxTicks;
                watch.Start();
            }
            else if (s == GAMESTATE.POSTGAME && ended == null)
            {
                watch.Stop();
                endTick = ctx.Time.TickCount;
                ended = Report(request, gc, doll, kit, launched, ctx.Time.Time - time0, ctx.Time.PhysicsStepCount - steps0, watch.ElapsedMilliseconds);
            }
        }
        gc.OnStateChange += OnState;
        while (ended == null && ctx.Time.TickCount < limit) loop.Frame(frameSeconds);
        gc.OnStateChange -= OnState;
        if (ended == null)
        {
            watch.Stop();
            return (Report(request, gc, doll, kit, launched, started ? ctx.Time.Time - time0 : 0, started ? ctx.Time.PhysicsStepCount - steps0 : 0, watch.ElapsedMilliseconds) with { endedBy = "none" }, ctx.Time.TickCount);
        }

        // The tally settled the reward as the run ended; credit it without waiting for the count-up.
        var profile = PlayerPersistentData.instance;
        var reward = ctx.FindObjectOfType<EndgameUIController>()?.reward;
        reward?.Credit(profile);
        return (ended with
        {
            coins = reward?.coins ?? 0,
            newBest = reward?.bestScore ?? false,
            balance = profile?.Coin ?? 0,
            saved = setup.Settings is { Saving: true },
        }, endTick);
    }

    /// <summary>
    /// The start of a run in a filled game that has not ticked: the request's level, then its
    /// loadout, props and pose set up between the first two ticks. A loadout replay starts here too.
    /// </summary>
    public static (GameController gc, Doll doll) SetUp(GameContext ctx, RunRequest request)
    {
        using var scope = ctx.Enter();
        var flow = GameFlowData.instance ?? throw new InvalidOperationException("The catalogue did not load.");
        LoadoutCheck.Check(request, flow);
        var level = Array.Find(flow.levelList, l => l.levelID == request.Level)!;
        flow.levelPrefab = level;
        ctx.Scenes.Load(GameplayScene.Name);
        ctx.Tick(); // the controller spawns the level and sets up the first game

        // The loadout is the run's starting point, not input: set before the display starts.
        var gc = GameController.instance ?? throw new InvalidOperationException("The gameplay scene has no controller.");
        if (request.Doll != gc.lastDollID) gc.createDoll(request.Doll);
        if (request.Vehicle != gc.lastVehicleID) gc.createVehicle(request.Vehicle);
        if (request.Kit != gc.lastKitID) gc.createKit(request.Kit);
        var doll = gc.currentDoll!;
        LoadoutCheck.Pose(request.Pose, doll, doll.savedPrefix ?? "NoVehicle");
        doll.loadPose(doll.savedPrefix ?? "NoVehicle", request.Pose);
        PlaceProps(gc, request.Props);
        ctx.Tick();

        return (gc, doll);
    }

    /// <summary>Puts each prop into the level's slot of that number.</summary>
    private static void PlaceProps(GameController gc, IReadOnlyList<ReplayProp> props)
    {
        var placers = gc.currentLevel?.placers ?? Array.Empty<PropPlacer>();
        foreach (var p in props)
        {
            if (p.slot >= placers.Length) throw new ArgumentException($"Level {gc.currentLevel?.levelID} has {placers.Length} prop slots; there is no slot {p.slot}.");
            if (p.prop >= 0) gc.placeProp(p.prop, placers[p.slot]);
        }
    }

    /// <summary>What stands in each slot as the run is reported.</summary>
    private static List<ReplayProp> PlacedProps(GameController gc)
    {
        var list = new List<ReplayProp>();
        var placers = gc.currentLevel?.placers ?? Array.Empty<PropPlacer>();
        for (int i = 0; i < placers.Length; i++)
            if (placers[i].currentProp is { } p) list.Add(new ReplayProp(i, p.id));
        return list;
    }

    private static RunResult Report(RunRequest request, GameController gc, Doll doll, Vehicles.Kit? kit, float launched, double gameSeconds, long steps, long wallMs)
    {
        var s = gc.score;
        return new RunResult
        {
            level = request.Level,
            doll = request.Doll,
            vehicle = request.Vehicle,
            kit = request.Kit,
            pose = doll.currentPose,
            power = MathF.Round(launched, 3),
            seed = request.Seed,
            props = PlacedProps(gc),
            endedBy = gc.endedBy,
            gameSeconds = Math.Round(gameSeconds, 3),
            steps = steps,
            wallMs = wallMs,
            score = ScoreBreakdown.Of(s),
            brokenParts = new List<string>(doll.listBreakPart),
            tornParts = new List<string>(doll.listTearedPart),
            airTime = Math.Round(doll.TotalAirTime, 3),
            flips = Rounding.IntegerPart(doll.TotalFlipCount),
            vehicleBreaks = gc.currentVehicle?.totalBreaks ?? 0,
            ejected = doll.holderJoints.Count > 0 && !doll.holdVehicle,
            kitUses = kit?.timesUsed ?? 0,
        };
    }
}
