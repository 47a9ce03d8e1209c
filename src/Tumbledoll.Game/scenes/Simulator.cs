using System.Diagnostics;
using Tumbledoll.Engine;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Scenes;

/// <summary>What to play in a headless run.</summary>
public sealed record RunRequest(int Level = 0, int Doll = 0, int Vehicle = -1, int Kit = -1, int Pose = 0, float Power = 1f, int Seed = 1);

/// <summary>
/// Plays one run headless through the real gameplay scene, controller, doll and physics, at full
/// speed, and reports it.
/// </summary>
public static class Simulator
{
    /// <summary>Frames of 1/60 s allowed after launch: the run's time limit plus the countdown, with room.</summary>
    public const int MaxFrames = 60 * 100;

    public static RunResult Run(RunRequest request, GameSetup setup)
    {
        var ctx = setup.CreateContext(request.Seed);
        using var scope = ctx.Enter();
        var flow = GameFlowData.instance ?? throw new InvalidOperationException("The catalogue did not load.");
        var level = Array.Find(flow.levelList, l => l.levelID == request.Level)
            ?? throw new ArgumentException($"There is no level {request.Level}.");
        flow.levelPrefab = level;
        ctx.Scenes.Load(GameplayScene.Name);
        ctx.Tick(1f / 60f); // the controller spawns the level and sets up the first game

        var gc = GameController.instance ?? throw new InvalidOperationException("The gameplay scene has no controller.");
        if (request.Doll != gc.lastDollID) gc.createDoll(request.Doll);
        if (request.Vehicle != gc.lastVehicleID) gc.createVehicle(request.Vehicle);
        if (request.Kit != gc.lastKitID) gc.createKit(request.Kit);
        var doll = gc.currentDoll!;
        doll.loadPose(doll.savedPrefix ?? "NoVehicle", request.Pose);
        ctx.Tick(1f / 60f);

        long steps0 = ctx.Time.PhysicsStepCount;
        double time0 = ctx.Time.Time;
        var watch = Stopwatch.StartNew();
        gc.startSimulate(request.Power);
        ctx.RunUntil(() => gc.State == GAMESTATE.POSTGAME, MaxFrames);
        watch.Stop();
        double gameSeconds = ctx.Time.Time - time0;
        long steps = ctx.Time.PhysicsStepCount - steps0;

        // The tally settled the reward as the run ended; credit it without waiting for the count-up.
        var profile = PlayerPersistentData.instance;
        var reward = gc.State == GAMESTATE.POSTGAME ? ctx.FindObjectOfType<EndgameUIController>()?.reward : null;
        reward?.Credit(profile);

        var s = gc.score;
        return new RunResult
        {
            level = request.Level,
            doll = request.Doll,
            vehicle = request.Vehicle,
            kit = request.Kit,
            pose = doll.currentPose,
            power = request.Power,
            seed = request.Seed,
            endedBy = gc.State == GAMESTATE.POSTGAME ? gc.endedBy : "none",
            gameSeconds = Math.Round(gameSeconds, 3),
            steps = steps,
            wallMs = watch.ElapsedMilliseconds,
            score = new ScoreBreakdown
            {
                total = s.totalScore,
                damage = s.damageScore,
                air = s.airScore,
                flip = s.flipScore,
                boneBreak = s.boneBreakScore,
                vehicle = s.vehicleScore,
                dismember = s.dismemberScore,
            },
            brokenParts = new List<string>(doll.listBreakPart),
            tornParts = new List<string>(doll.listTearedPart),
            airTime = Math.Round(doll.TotalAirTime, 3),
            flips = Rounding.IntegerPart(doll.TotalFlipCount),
            coins = reward?.coins ?? 0,
            newBest = reward?.bestScore ?? false,
            balance = profile?.Coin ?? 0,
        };
    }
}
