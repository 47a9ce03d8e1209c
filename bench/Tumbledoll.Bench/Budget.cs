/*
 * Measures the game's speed and allocations and prints each figure in a table, mostly with its
 * goal beside it; a missed goal is only printed and does not fail the process. StepVersusWorld and
 * UiLayout work inside this process, driving the game through Simulator or a GameContext and
 * reading counters. ColdAndWarm, ExecutableRuns and WindowFrames start child processes through
 * RunChild and parse what those print or write. ColdRun is the child half of ColdAndWarm, so the
 * line it prints and the parsing there must change together. The public measurements can run in
 * any order, as each makes its own setup or processes.
 */
using System.Diagnostics;
using System.Globalization;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Scenes;

namespace Tumbledoll.Bench;

/// <summary>
/// The game's budget, each figure measured side by side in one run with its goal beside it:
/// the game's physics step against Aether's own <c>World.Step</c> on every shipped level,
/// bytes our layers allocate per step, a cold and a warm headless run, the UI layout per frame,
/// and the window's frame times.
/// </summary>
internal static class Budget
{
    /// <summary>
    /// Seeds run from 1 to this number on every level, both in the step table and in the warm runs.
    /// </summary>
    public const int Seeds = 10;
    public const float Power = 1f;

    /// <summary>Argument of the child process that measures the first run of a fresh process.</summary>
    public const string ColdRunArg = "--cold-run";

    public static void StepVersusWorld()
    {
        var setup = GameSetup.FromContentRoot(null, _ => { });
        // One meter gathers the steps of all runs in this method, so it has to be reset before
        // each group that gets its own row.
        var meter = new StepMeter(capacity: 1 << 20);
        setup.Configure = ctx => ctx.StepMeter = meter;
        var levels = setup.Catalogue.Levels.Select(l => l.levelID).ToList();
        // One throw-away run per level: the figures are of compiled code.
        foreach (int level in levels) Simulator.Run(new RunRequest(Level: level, Seed: 1, Power: Power), setup);

        Console.WriteLine("Aether 2.2.0 compiles its diagnostics in (Settings.EnableDiagnostics is a constant): a stopwatch");
        Console.WriteLine("starts and stops around every island solve inside World.Step (a known cost of the library, not");
        Console.WriteLine("measured here). Both columns pay it, so it does not count against the ratio.");
        Console.WriteLine($"levels {string.Join(", ", levels)}; seeds 1-{Seeds}; power {Power}; doll 0");
        Console.WriteLine($"{"level",5} {"steps",7} {"game ms/step",13} {"World.Step ms",14} {"ratio",6} {"goal",6} {"ours B/step",12} {"goal",5} {"alloc steps",12} {"p90 B",8} {"max B",8} {"Aether B/step",14}");
        double worstRatio = 0;
        foreach (int level in levels)
        {
            // Drops the throw-away runs and the level before, so the row covers just this level's
            // seeds.
            meter.Reset();
            for (int seed = 1; seed <= Seeds; seed++)
                Simulator.Run(new RunRequest(Level: level, Seed: seed, Power: Power), setup);
            // Total time over total steps of all seeds, so a long run weighs more than a short
            // one.
            double whole = Ms(meter.WholeTicks) / meter.Steps, world = Ms(meter.WorldTicks) / meter.Steps;
            double ratio = whole / world;
            worstRatio = Math.Max(worstRatio, ratio);
            var allocating = new List<long>();
            // Steps that allocated nothing are left out, so p90 and max describe the allocating
            // steps only; the average in B/step still spreads over all steps.
            foreach (long b in meter.OurBytesPerStep) if (b > 0) allocating.Add(b);
            allocating.Sort();
            // Nearest rank in the sorted list: with 25 entries, 25 * 0.9 = 22.5 rounds up to 23,
            // so index 22 is taken. An empty list prints a dash.
            string p90 = allocating.Count == 0 ? "-" : allocating[(int)Math.Min(allocating.Count - 1, Math.Ceiling(allocating.Count * 0.9) - 1)].ToString(CultureInfo.InvariantCulture);
            string max = allocating.Count == 0 ? "-" : allocating[^1].ToString(CultureInfo.InvariantCulture);
            Console.WriteLine($"{level,5} {meter.Steps,7} {whole,13:F4} {world,14:F4} {ratio,6:F2} {"≤1.10",6} {meter.OurBytes / (double)meter.Steps,12:F1} {"0",5} {allocating.Count + " of " + meter.Steps,12} {p90,8} {max,8} {meter.WorldBytes / (double)meter.Steps,14:F0}");
        }
        // The verdict uses the unrounded ratio, so 1.104 prints as 1.10 and still counts as not
        // met.
        Console.WriteLine($"worst ratio {worstRatio:F2} (goal ≤ 1.10): {(worstRatio <= 1.10 ? "met" : "NOT met")}");

        // With a vehicle: every vehicle of the catalogue on the first level.
        var vehicles = setup.Catalogue.Vehicles.Select(v => v.id).ToList();
        if (vehicles.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine($"with a vehicle: level {levels[0]}, seeds 1-{VehicleSeeds}, power {Power}");
            Console.WriteLine($"{"vehicle",7} {"steps",7} {"game ms/step",13} {"World.Step ms",14} {"ratio",6} {"goal",6} {"ours B/step",12}");
            foreach (int vehicle in vehicles)
            {
                // An unmeasured run for each vehicle, followed by the reset, keeps first-time work
                // for that vehicle out of its row.
                Simulator.Run(new RunRequest(Level: levels[0], Vehicle: vehicle, Seed: 1, Power: Power), setup);
                meter.Reset();
                for (int seed = 1; seed <= VehicleSeeds; seed++)
                    Simulator.Run(new RunRequest(Level: levels[0], Vehicle: vehicle, Seed: seed, Power: Power), setup);
                double whole = Ms(meter.WholeTicks) / meter.Steps, world = Ms(meter.WorldTicks) / meter.Steps;
                Console.WriteLine($"{vehicle,7} {meter.Steps,7} {whole,13:F4} {world,14:F4} {whole / world,6:F2} {"≤1.10",6} {meter.OurBytes / (double)meter.Steps,12:F1}");
            }
        }

        // Steady state as a player has it: play again in the same scene, as the window does.
        Console.WriteLine();
        Console.WriteLine($"steady state: {PlayAgainRuns} runs in one gameplay scene (play again), the first left out");
        Console.WriteLine($"{"level",5} {"steps",7} {"ratio",6} {"ours B/step",12} {"goal",5} {"alloc steps",12} {"max B",8}");
        foreach (int level in levels)
        {
            var ctx = setup.CreateContext(1);
            // Entered before the instance look-ups below, and left at the end of each level's
            // pass, before the next level makes its own context.
            using var scope = ctx.Enter();
            var flow = GameFlowData.instance!;
            // The level is chosen before the gameplay scene loads, and the controller is fetched
            // only after the scene has had two ticks.
            flow.levelPrefab = Array.Find(flow.levelList, l => l.levelID == level);
            ctx.Scenes.Load(GameplayScene.Name);
            ctx.Run(2);
            var gc = GameController.instance!;
            for (int run = 0; run < PlayAgainRuns; run++)
            {
                // Reset at the start of the second run, so the row holds runs 1 to 5 and leaves
                // out run 0 along with the scene's loading.
                if (run == 1) meter.Reset();
                gc.startSimulate(Power);
                // Stops at the end of the game or after MaxTicks, so a run that never settles
                // cannot hang the benchmark. The ticks after it, and those after resetSimulate,
                // are metered too.
                ctx.RunUntil(() => gc.State == GAMESTATE.POSTGAME, Simulator.MaxTicks);
                ctx.Run(30);
                gc.resetSimulate();
                ctx.Run(2);
            }
            int allocating = 0;
            long most = 0;
            foreach (long b in meter.OurBytesPerStep) if (b > 0) { allocating++; most = Math.Max(most, b); }
            // Both totals cover the same steps, so the step count cancels out and raw ticks will
            // do.
            double ratio = (double)meter.WholeTicks / meter.WorldTicks;
            Console.WriteLine($"{level,5} {meter.Steps,7} {ratio,6:F2} {meter.OurBytes / (double)meter.Steps,12:F1} {"0",5} {allocating + " of " + meter.Steps,12} {most,8}");
        }
    }

    /// <summary>
    /// Must be at least 2: the meter is reset when run 1 begins, so with a single run the row would
    /// still contain figures from before.
    /// </summary>
    private const int PlayAgainRuns = 6;
    private const int VehicleSeeds = 3;

    /// <summary>
    /// Prints three groups: three cold runs, each in a new process, then the spread of warm runs in
    /// this one, then the built game from the outside.
    /// </summary>
    public static void ColdAndWarm()
    {
        Console.WriteLine("in this benchmark's process (JIT, tiering off): wall is the run from launch to its end, as simulate's wallMs; +load adds the scene's set-up");
        Console.WriteLine($"{"run",24} {"game s",7} {"wall ms",8} {"game/wall",10} {"goal",6} {"+load ms",9}");
        // Cold: the first run of a fresh process, in a child process of this benchmark.
        for (int i = 0; i < 3; i++)
        {
            // The arguments are the flag, the level and the seed, in the order that ColdRun reads
            // them; the three children get seeds 1, 2 and 3.
            var cold = RunChild(Environment.ProcessPath!, ChildArgs(ColdRunArg, "0", (1 + i).ToString(CultureInfo.InvariantCulture)));
            // A failed child ends the cold rows, but the warm runs and the executable's runs still
            // follow.
            if (cold == null) { Console.WriteLine("cold run: the child process failed"); break; }
            var parts = cold.Trim().Split(' ');
            // The fields are game seconds, the run's wall ms and the wall ms with scene set-up. A
            // line of "12.5 25 140.0" shows as 12.5 * 1000 / 25 = 500x.
            double gs = double.Parse(parts[0], CultureInfo.InvariantCulture), ms = double.Parse(parts[1], CultureInfo.InvariantCulture);
            double whole = double.Parse(parts[2], CultureInfo.InvariantCulture);
            Console.WriteLine($"{"cold (first of process)",24} {gs,7:F2} {ms,8:F0} {gs * 1000 / ms,9:F0}x {"≥300x",6} {whole,9:F0}");
        }

        var setup = GameSetup.FromContentRoot(null, _ => { });
        // Compiles the code before the warm loop; its result is dropped.
        Simulator.Run(new RunRequest(Level: 0, Seed: 1, Power: Power), setup);
        // Despite the names, best ends up as the lowest ratio and worst as the highest, so the row
        // below prints them as a range from low to high.
        double best = double.MaxValue, worst = 0;
        foreach (int level in setup.Catalogue.Levels.Select(l => l.levelID))
            for (int seed = 1; seed <= Seeds; seed++)
            {
                var r = Simulator.Run(new RunRequest(Level: level, Seed: seed, Power: Power), setup);
                // The floor of 0.5 ms keeps a run reported as 0 ms from dividing by zero: 10 game
                // seconds then give 20000x.
                double ratio = r.gameSeconds * 1000.0 / Math.Max(0.5, WallMs(r));
                best = Math.Min(best, ratio);
                worst = Math.Max(worst, ratio);
            }
        Console.WriteLine($"{"warm (levels x seeds)",24} {"",7} {"",8} {best,5:F0}-{worst:F0}x {"≥300x",6}");

        // The shipped command from the outside, as built (ReadyToRun in Release).
        Console.WriteLine();
        ExecutableRuns(level: 0, vehicle: -1, goal: 300);
    }

    /// <summary>
    /// `tumbledoll simulate` as built, one process per run: the first run of a process (--cold),
    /// the run after simulate's throw-away one, and the whole process.
    /// </summary>
    public static void ExecutableRuns(int level, int vehicle, double goal)
    {
        // Each figure comes from a process of its own, so nothing compiled or loaded in this
        // benchmark can help the game along.
        var game = GamePath();
        if (game == null) { Console.WriteLine("tumbledoll simulate: not built (dotnet build -c Release src/Tumbledoll)"); return; }
        string lv = level.ToString(CultureInfo.InvariantCulture), vh = vehicle.ToString(CultureInfo.InvariantCulture);
        // The heading names the vehicle only when there is one; the command itself passes
        // --vehicle every time, with -1 for none.
        Console.WriteLine($"the game's executable: tumbledoll simulate --level {lv}{(vehicle >= 0 ? " --vehicle " + vh : "")} --power 1 --seed S --json");
        Console.WriteLine($"{"run",24} {"seed",5} {"game s",7} {"wall ms",8} {"game/wall",10} {"goal",6} {"process ms",11}");
        string goalText = $"≥{goal:F0}x";
        // An empty second value means that no extra argument is passed, and simulate then does its
        // throw-away run first.
        foreach (var (label, extra) in new[] { ("--cold (first of process)", "--cold"), ("after its throw-away run", "") })
            for (int seed = 1; seed <= 3; seed++)
            {
                var args = new List<string> { game, "simulate", "--level", lv, "--vehicle", vh, "--power", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--json" };
                if (extra.Length > 0) args.Add(extra);
                // Times the child from start to exit, runtime start-up included, which is why this
                // column exceeds the wallMs that the game reports.
                var sw = Stopwatch.StartNew();
                var json = RunChild("dotnet", args.ToArray());
                sw.Stop();
                // Here a failure costs one row only, and the next seed is still tried.
                if (json == null) { Console.WriteLine($"{label,24} failed"); continue; }
                // Only the last line of the output is read as JSON, so lines before it do no harm.
                // The trim comes first, as a closing line break would otherwise leave an empty
                // last piece.
                using var doc = System.Text.Json.JsonDocument.Parse(json.Trim().Split('\n')[^1]);
                double gs = doc.RootElement.GetProperty("gameSeconds").GetDouble();
                double ms = Math.Max(0.5, doc.RootElement.GetProperty("wallMs").GetDouble());
                Console.WriteLine($"{label,24} {seed,5} {gs,7:F2} {ms,8:F0} {gs * 1000 / ms,9:F0}x {goalText,6} {sw.Elapsed.TotalMilliseconds,11:F0}");
            }
    }

    /// <summary>Child side of <see cref="ColdAndWarm"/>: one run and its figures on standard output.</summary>
    public static int ColdRun(string[] args)
    {
        // The flag itself is still at index 0, so the level and the seed follow at 1 and 2.
        int level = int.Parse(args[1], CultureInfo.InvariantCulture), seed = int.Parse(args[2], CultureInfo.InvariantCulture);
        var setup = GameSetup.FromContentRoot(null, _ => { });
        // Started once the content is loaded, so the third figure covers scene set-up and the run,
        // but not reading the catalogue.
        var sw = Stopwatch.StartNew();
        var r = Simulator.Run(new RunRequest(Level: level, Seed: seed, Power: Power), setup);
        sw.Stop();
        // The parent splits the whole output at spaces, so this must stay the only thing printed
        // here. The invariant culture keeps the decimal point that the parent's parsing expects.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.gameSeconds} {Math.Max(0.5, r.wallMs)} {sw.Elapsed.TotalMilliseconds:F1}"));
        return 0;
    }

    /// <summary>
    /// Lays every canvas out after each frame of a run, as the window does, and counts what the
    /// layout built anew: draw items not reused from the frame before, and bytes.
    /// </summary>
    public static void UiLayout()
    {
        var setup = GameSetup.FromContentRoot(null, _ => { });
        for (int pass = 0; pass < 2; pass++)
        {
            // Each pass gets a context of its own, so the measured one starts from a fresh scene
            // and finds only the code warm.
            var ctx = setup.CreateContext(1);
            using var scope = ctx.Enter();
            var flow = GameFlowData.instance!;
            flow.levelPrefab = flow.levelList[0];
            ctx.Scenes.Load(GameplayScene.Name);
            ctx.Tick();
            var gc = GameController.instance!;
            ctx.Run(30);
            // The condition is never true, so all 120 frames are measured while nothing has been
            // launched.
            var idle = Measure(ctx, 120, () => false);
            gc.startSimulate(Power);
            var running = Measure(ctx, Simulator.MaxTicks, () => gc.State == GAMESTATE.POSTGAME);
            // Skips only the printing: both phases have run by now, so layout and gameplay code
            // are compiled for the second pass.
            if (pass == 0) continue; // the first pass compiles
            Console.WriteLine($"{"phase",16} {"frames",7} {"items",6} {"new items/frame",16} {"B/frame",9} {"max B",8} {"goal",22}");
            Print("before launch", idle);
            Print("run", running);
        }

        // Not drawn, as headless: how often the canvases lay themselves out per tick once input
        // exists (simulate's launch is a press), before the launch and during the run.
        Console.WriteLine();
        Console.WriteLine("not drawn, input present (one pointer move before the first tick): canvas layouts per tick");
        Console.WriteLine($"{"phase",16} {"ticks",7} {"canvases",9} {"layouts/tick",13} {"goal",24}");
        {
            var ctx = setup.CreateContext(1);
            using var scope = ctx.Enter();
            var flow = GameFlowData.instance!;
            flow.levelPrefab = flow.levelList[0];
            ctx.Input.Push(Tumbledoll.Engine.Platform.InputEvent.PointerMove(0, new System.Numerics.Vector2(5, 5)));
            ctx.Scenes.Load(GameplayScene.Name);
            ctx.Run(30);
            var gc = GameController.instance!;
            var (ticks, canvases, layouts) = CountLayouts(ctx, 120, () => false);
            Console.WriteLine($"{"before launch",16} {ticks,7} {canvases,9} {layouts / (double)ticks,13:F2} {"0 when nothing reads",24}");
            gc.startSimulate(Power);
            (ticks, canvases, layouts) = CountLayouts(ctx, Simulator.MaxTicks, () => gc.State == GAMESTATE.POSTGAME);
            Console.WriteLine($"{"run",16} {ticks,7} {canvases,9} {layouts / (double)ticks,13:F2} {"0 when nothing reads",24}");
        }

        static void Print(string name, (int frames, int items, double fresh, double bytes, long max) m)
            => Console.WriteLine($"{name,16} {m.frames,7} {m.items,6} {m.fresh,16:F1} {m.bytes,9:F0} {m.max,8} {"0 when nothing changed",22}");
    }

    /// <summary>
    /// Ticks until done or maxTicks and returns how far the canvases' own layout counters moved
    /// meanwhile. It never asks for a layout itself, so the difference is what the game caused. The
    /// condition is tested after a tick, so ticks is at least 1 and callers can divide by it.
    /// </summary>
    private static (int ticks, int canvases, long layouts) CountLayouts(GameContext ctx, int maxTicks, Func<bool> done)
    {
        static long Sum(IReadOnlyList<UiCanvas> cs) { long n = 0; for (int i = 0; i < cs.Count; i++) n += cs[i].LayoutCount; return n; }
        var canvases = UiCanvas.Active(ctx);
        long before = Sum(canvases);
        int ticks = 0;
        while (ticks < maxTicks)
        {
            ctx.Tick();
            ticks++;
            if (done()) break;
        }
        // Fetched again because canvases may come and go during the ticks; the count returned is
        // the one at the end, and a new canvas brings its whole counter into the difference.
        canvases = UiCanvas.Active(ctx);
        return (ticks, canvases.Count, Sum(canvases) - before);
    }

    /// <summary>
    /// Ticks the game and lays out all active canvases once per frame, comparing each frame's draw
    /// items with those of the frame before. The first frame is only a baseline, the averages are
    /// over the frames after it, and items is the count of the last frame alone.
    /// </summary>
    private static (int frames, int items, double fresh, double bytes, long max) Measure(GameContext ctx, int maxFrames, Func<bool> done)
    {
        // Compares by reference: an item with equal content that was built anew must count as new.
        var previous = new HashSet<UiDrawItem>(ReferenceEqualityComparer.Instance);
        var current = new HashSet<UiDrawItem>(ReferenceEqualityComparer.Instance);
        long fresh = 0, bytes = 0, max = 0;
        int frames = 0, items = 0;
        for (; frames < maxFrames; frames++)
        {
            ctx.Tick();
            var canvases = UiCanvas.Active(ctx);
            // Read right before and after the layouts, so the bytes of the tick and of the sets
            // filled below stay out of the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < canvases.Count; i++) canvases[i].Layout(1280, 720);
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            // After the swap below, current still holds the items of two frames ago; emptying it
            // lets the two sets serve the whole loop.
            current.Clear();
            items = 0;
            foreach (var c in canvases)
                foreach (var it in c.DrawList) { current.Add(it); items++; if (frames > 0 && !previous.Contains(it)) fresh++; }
            (previous, current) = (current, previous);
            if (frames > 0) { bytes += b; max = Math.Max(max, b); }
            // Leaving by break skips the loop's own increment, so the finished frame is counted by
            // hand.
            if (done()) { frames++; break; }
        }
        // The baseline frame is not averaged, so 120 frames divide by 119; the floor of 1 covers a
        // measurement of a single frame.
        int n = Math.Max(1, frames - 1);
        return (frames, items, fresh / (double)n, bytes / (double)n, max);
    }

    /// <summary>The window under a display (run the benchmark under xvfb-run): frame times from `--frame-times`.</summary>
    public static void WindowFrames()
    {
        var game = GamePath();
        if (game == null) { Console.WriteLine("skipped: the game is not built (dotnet build -c Release src/Tumbledoll)"); return; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display (run the benchmark under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        const int frames = 900;
        Console.WriteLine($"--autoplay --frames {frames}, 1280x720, level 0; ms per frame (update + world + UI + present)");
        Console.WriteLine($"{"msaa",5} {"stage",8} {"p50",7} {"p99",7} {"max",7} {"first",7} {"goal",12}");
        foreach (var msaa in new[] { "on", "off" })
        {
            // The process id and the msaa setting in the name keep the two passes, and benchmarks
            // running side by side, from reading each other's file.
            string path = Path.Combine(Path.GetTempPath(), $"tumbledoll-frames-{Environment.ProcessId}-{msaa}.txt");
            var sw = Stopwatch.StartNew();
            var ok = RunChild("dotnet", new[] { game, "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--width", "1280", "--height", "720", "--msaa", msaa, "--frame-times", path });
            sw.Stop();
            // Both are needed: a clean exit and the file. If either is missing, the other msaa
            // setting still gets its turn.
            if (ok == null || !File.Exists(path)) { Console.WriteLine($"{msaa,5} the window run failed"); continue; }
            // The first line is skipped as it holds no figures; each later line is one frame, with
            // its stages separated by spaces in the order of names below.
            var rows = File.ReadAllLines(path).Skip(1)
                .Select(l => l.Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray()).ToList();
            File.Delete(path);
            string[] names = { "update", "world", "ui", "present" };
            // Runs one past the last name: the extra round is the whole frame.
            for (int k = 0; k <= names.Length; k++)
            {
                // The stages are summed frame by frame before sorting, as percentiles of single
                // stages cannot be added up to that of the frame.
                var col = rows.Select(r => k < names.Length ? r[k] : r.Sum()).ToList();
                var sorted = col.OrderBy(x => x).ToList();
                string goal = k == names.Length ? "p99 ≤ 16.7" : "";
                // The first-frame column needs col, which is still in time order, while the
                // percentiles and the maximum come from the sorted copy.
                Console.WriteLine($"{msaa,5} {(k < names.Length ? names[k] : "frame"),8} {Pct(sorted, 0.5),7:F2} {Pct(sorted, 0.99),7:F2} {sorted[^1],7:F2} {col[0],7:F1} {goal,12}");
            }
            var update = rows.Select(r => r[0]).ToList();
            // Frame 0 is left out, as its column in the table shows it already. The index is
            // paired with the time before filtering, so the worst spike can be named by its real
            // frame number.
            var spikes = update.Select((u, i) => (u, i)).Where(x => x.i > 0 && x.u > 3.6).ToList();
            Console.WriteLine($"{msaa,5} update spikes over 3.6 ms after the first frame: {spikes.Count}{(spikes.Count > 0 ? " (worst " + spikes.Max(x => x.u).ToString("F1", CultureInfo.InvariantCulture) + " ms at frame " + spikes.MaxBy(x => x.u).i + ")" : "")}; process {sw.Elapsed.TotalMilliseconds:F0} ms");
        }
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending list that must not be empty. With 900 values and q =
    /// 0.99 the rank is 891, so index 890 is returned and nine values lie above it; the clamp keeps
    /// q = 0 at the first entry.
    /// </summary>
    private static double Pct(List<double> sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * q) - 1, 0, sorted.Count - 1)];

    /// <summary>
    /// Converts Stopwatch ticks, whose length depends on the machine: at 10,000,000 per second,
    /// 25,000 ticks are 2.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double WallMs(RunResult r) => r.wallMs;

    private static string[] ChildArgs(params string[] rest)
    {
        // Under `dotnet Bench.dll` the process path is dotnet itself: pass the assembly first. Under
        // `dotnet run` it is the apphost, which takes the arguments as they are (the first command-line
        // argument names the assembly there too, so it cannot tell the two apart).
        bool host = Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "").Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        // With the dotnet host, "--cold-run 0 1" becomes the assembly's path followed by those
        // three.
        return host ? new[] { Environment.GetCommandLineArgs()[0] }.Concat(rest).ToArray() : rest;
    }

    /// <summary>
    /// Runs a program to its end and returns its standard output, or null if it did not start or
    /// exited with anything but 0. In the latter case its error output is printed, so callers need
    /// only say which measurement is missing.
    /// </summary>
    private static string? RunChild(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Added one by one, so a path with spaces arrives as a single argument without quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null) return null;
        // Drained in the background while the output is read below. Reading one stream after the
        // other could block for good, with the child waiting on a full error pipe and this process
        // on the output.
        var errTask = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string err = errTask.Result;
        if (p.ExitCode != 0)
        {
            Console.WriteLine($"  ({Path.GetFileName(file)} exited {p.ExitCode}: {err.Trim()})");
            return null;
        }
        return output;
    }

    /// <summary>The built game next to this benchmark's source tree, same configuration.</summary>
    private static string? GamePath()
    {
        // The base directory ends in a configuration folder with a framework folder inside.
        // Without the trailing separator, Name gives the framework and Parent the configuration,
        // and both are reused to find the game's own build.
        var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        string config = dir.Parent?.Name ?? "Release";
        string framework = dir.Name;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tumbledoll.slnx"))) dir = dir.Parent;
        // The climb went past the root without meeting the solution file, so the benchmark does
        // not lie in its source tree. Callers treat this like a game that is not built.
        if (dir == null) return null;
        var path = Path.Combine(dir.FullName, "src", "Tumbledoll", "bin", config, framework, "tumbledoll.dll");
        return File.Exists(path) ? path : null;
    }
}
