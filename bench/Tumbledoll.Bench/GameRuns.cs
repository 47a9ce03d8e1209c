using System.Diagnostics;
using Tumbledoll.Game.Scenes;

namespace Tumbledoll.Bench;

/// <summary>Whole runs through the same code as `tumbledoll simulate`: first (cold) run, then warm runs.</summary>
internal static class GameRuns
{
    public static void FullRuns() => Runs(-1);

    /// <summary>The level with the most going on at once: meteors blowing up, arrows and blades flying.</summary>
    public const int BusiestLevel = 14;

    /// <summary>Goal of a run on the busiest level, first run of a process included.</summary>
    public const double BusiestGoal = 300;

    /// <summary>Full runs on the busiest level: in this process (its first run cold), then through the executable.</summary>
    public static void BusiestLevelRuns()
    {
        Console.WriteLine($"level {BusiestLevel}; goal {BusiestGoal:F0}x real time, the first run of a process included");
        Runs(-1, level: BusiestLevel, goal: BusiestGoal);
        Console.WriteLine();
        Budget.ExecutableRuns(BusiestLevel, vehicle: -1, BusiestGoal);
    }

    /// <summary>Goal of a run on a vehicle: at least this many game seconds per wall second.</summary>
    public const double VehicleGoal = 300;

    /// <summary>The same on the vehicle whose bodies weigh the most: the most parts and joints to step.</summary>
    public static void HeaviestVehicleRuns()
    {
        var setup = GameSetup.FromContentRoot(null, _ => { });
        var heaviest = setup.Catalogue.Vehicles
            .Select(v => (v, mass: v.SceneObject.GetComponentsInChildren<Tumbledoll.Engine.Physics.Rigidbody>().Sum(b => b.mass)))
            .OrderByDescending(x => x.mass).First();
        Console.WriteLine($"vehicle {heaviest.v.id} \"{heaviest.v.itemName}\": {heaviest.mass:F0} kg in {heaviest.v.SceneObject.GetComponentsInChildren<Tumbledoll.Engine.Physics.Rigidbody>().Count} bodies; goal {VehicleGoal:F0}x real time");
        Runs(heaviest.v.id, setup, goal: VehicleGoal);
        Console.WriteLine();
        Budget.ExecutableRuns(level: 0, heaviest.v.id, VehicleGoal);
    }

    private static void Runs(int vehicle, GameSetup? given = null, int level = 0, double goal = 300)
    {
        var sw = Stopwatch.StartNew();
        var setup = given ?? GameSetup.FromContentRoot(null, _ => { });
        Console.WriteLine($"content and catalogue: {sw.Elapsed.TotalMilliseconds:F0} ms");
        Console.WriteLine($"{"run",5} {"seed",5} {"game s",7} {"steps",6} {"wall ms",8} {"ms/step",8} {"game/wall",10} {"goal",6} {"total",7}");
        string goalText = $"≥{goal:F0}x";
        for (int i = 0; i < 8; i++)
        {
            int seed = 1 + i % 4;
            var r = Simulator.Run(new RunRequest(Level: level, Seed: seed, Vehicle: vehicle), setup);
            double perStep = r.wallMs / (double)Math.Max(1, r.steps);
            double ratio = r.gameSeconds * 1000.0 / Math.Max(1, r.wallMs);
            Console.WriteLine($"{(i == 0 ? "cold" : i.ToString()),5} {seed,5} {r.gameSeconds,7:F2} {r.steps,6} {r.wallMs,8} {perStep,8:F3} {ratio,9:F0}x {goalText,6} {r.score.total,7}");
        }
    }
}
