/*
 * Runs the benchmark cases whose names match the command line and prints each under its own
 * heading. Main walks the Cases table in order; the game, UI and window cases live in GameRuns and
 * Budget, while the two physics cases below drive EngineRagdolls and BareRagdolls. The same
 * program also serves as the child process for the cold runs, which Main checks for before
 * anything else.
 */
using System.Diagnostics;

namespace Tumbledoll.Bench;

/// <summary>
/// Prints timings of named cases. Run all: <c>dotnet run -c Release --project bench/Tumbledoll.Bench</c>;
/// run some: pass words that their names contain.
/// </summary>
public static class Program
{
    /// <summary>Named cases by section; a game-level section (real doll, real level) goes here too.</summary>
    private static readonly (string Name, Action Run)[] Cases =
    {
        ("physics: engine layer vs bare Aether world", PhysicsLayerVersusBare),
        ("physics: 10,000 headless frames of 50 ragdolls", HeadlessFrames),
        ("game: full runs of level 0 with doll 0 through the real scene", GameRuns.FullRuns),
        ("game: full runs of level 0 on the heaviest vehicle", GameRuns.HeaviestVehicleRuns),
        ("game: full runs on the busiest level", GameRuns.BusiestLevelRuns),
        ("game: physics step vs World.Step, bytes per step of our layers, every level", Budget.StepVersusWorld),
        ("game: cold and warm headless runs", Budget.ColdAndWarm),
        ("ui: layout per frame", Budget.UiLayout),
        ("window: frame times", Budget.WindowFrames),
    };

    public static int Main(string[] args)
    {
        // Comes before any heading is printed, because the parent process parses the child's whole
        // output as figures.
        if (args.Length > 0 && args[0] == Budget.ColdRunArg) return Budget.ColdRun(args);
        int ran = 0;
        foreach (var (name, run) in Cases)
        {
            // One matching word is enough, in any case: "vehicle WINDOW" runs the heaviest-vehicle
            // case and the frame times. Without words all cases run.
            if (args.Length > 0 && !args.Any(a => name.Contains(a, StringComparison.OrdinalIgnoreCase))) continue;
            Console.WriteLine($"== {name}");
            run();
            Console.WriteLine();
            ran++;
        }
        // A mistyped word gives exit code 2 and the list of names instead of a silent success.
        if (ran == 0)
        {
            Console.Error.WriteLine($"No case matches '{string.Join(' ', args)}'. Cases: {string.Join("; ", Cases.Select(c => c.Name))}");
            return 2;
        }
        return 0;
    }

    private const int WarmUpSteps = 120;
    /// <summary>
    /// Six blocks of 100 give 600 measured steps for each side and each number of ragdolls.
    /// </summary>
    private const int Blocks = 6;
    private const int StepsPerBlock = 100;

    /// <summary>Aether itself allocates in continuous collision; the two byte columns show what our layer adds to it.</summary>
    private static void PhysicsLayerVersusBare()
    {
        Console.WriteLine($"{"ragdolls",8} {"ours ms/step",13} {"bare ms/step",13} {"ratio",7} {"ours B/step",12} {"bare B/step",12}");
        foreach (int n in new[] { 1, 10, 50 })
        {
            var ours = new EngineRagdolls(n);
            var bare = new BareRagdolls(n);
            // Both sides take the same number of unmeasured steps, so compiling stays out of the
            // figures and the measured steps cover the same stretch of the fall.
            for (int i = 0; i < WarmUpSteps; i++) { ours.Frame(); bare.Frame(); }

            // Alternate blocks so drift of the machine's speed hits both alike.
            double oursMs = 0, bareMs = 0;
            long allocated = 0, bareAllocated = 0;
            var sw = new Stopwatch();
            for (int b = 0; b < Blocks; b++)
            {
                // The byte counter is read outside the stopwatch's span, and it counts this
                // thread's allocations only.
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int i = 0; i < StepsPerBlock; i++) ours.Frame();
                sw.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                // Must be added up before the bare block, whose Restart sets the watch back to
                // zero.
                oursMs += sw.Elapsed.TotalMilliseconds;

                before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int i = 0; i < StepsPerBlock; i++) bare.Frame();
                sw.Stop();
                bareAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
                bareMs += sw.Elapsed.TotalMilliseconds;
            }
            int steps = Blocks * StepsPerBlock;
            double o = oursMs / steps, r = bareMs / steps;
            // The byte columns use whole-number division, so fewer than 600 bytes over the 600
            // steps print as 0.
            Console.WriteLine($"{n,8} {o,13:F4} {r,13:F4} {o / r,7:F2} {allocated / steps,12} {bareAllocated / steps,12}");
        }
    }

    private static void HeadlessFrames()
    {
        const int frames = 10_000;
        var ours = new EngineRagdolls(50);
        // Started after the dolls are built, but with no warm-up, so the first frames' compiling
        // is part of the time.
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) ours.Frame();
        sw.Stop();
        // At 60 frames a second, 10,000 frames are about 166.7 seconds of play; done in 2 seconds
        // of wall time, that would be 83.3x.
        double simulated = frames / 60.0;
        Console.WriteLine($"{frames} frames: {sw.Elapsed.TotalMilliseconds:F0} ms wall, {simulated / sw.Elapsed.TotalSeconds:F1}x real time, {ours.Game.Physics.BodyCount} bodies, {ours.Game.Physics.JointCount} joints left");
    }
}
