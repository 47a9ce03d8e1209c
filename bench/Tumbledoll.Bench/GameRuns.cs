using System.Diagnostics;
using Tumbledoll.Game.Scenes;

namespace Tumbledoll.Bench;

/// <summary>Whole runs through the same code as `tumbledoll simulate`: first (cold) run, then warm runs.</summary>
internal static class GameRuns
{
    public static void FullRuns() => Runs(-1);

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
        Runs(heaviest.v.id, setup);
    }

    private static void Runs(int vehicle, GameSetup? given = null)
    {
        var sw = Stopwatch.StartNew();
        var setup = given ?? GameSetup.FromContentRoot(null, _ => { });
        Console.WriteLine($"content and catalogue: {sw.Elapsed.TotalMilliseconds:F0} ms");
        Console.WriteLine($"{"run",5} {"seed",5} {"game s",7} {"steps",6} {"wall ms",8} {"ms/step",8} {"game/wall",10} {"total",7}");
        for (int i = 0; i < 8; i++)
        {
            int seed = 1 + i % 4;
            var r = Simulator.Run(new RunRequest(Level: 0, Seed: seed, Vehicle: vehicle), setup);
            double perStep = r.wallMs / (double)Math.Max(1, r.steps);
            double ratio = r.gameSeconds * 1000.0 / Math.Max(1, r.wallMs);
            Console.WriteLine($"{(i == 0 ? "cold" : i.ToString()),5} {seed,5} {r.gameSeconds,7:F2} {r.steps,6} {r.wallMs,8} {perStep,8:F3} {ratio,9:F0}x {r.score.total,7}");
        }
    }
}
