/*
 * Plays the game headless from command-line arguments and returns an exit code. Run first strips
 * --wall-limit, --cold and --content, TakeReplayOptions then lifts out the replay options, and
 * TryParse turns the rest into a RunRequest, so each stage sees only what the earlier ones left.
 * After that it loads the content, starts a watchdog timer and hands over to Play for new runs or
 * PlayReplay for a stored one. Results go to output, one line per run; problems, the game's log
 * and the verdict of --verify go to error, so a caller can parse output on its own.
 */
using System.Globalization;
using System.Text.Json;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Game.Scenes;

namespace Tumbledoll;

/// <summary>`tumbledoll simulate …`: one run headless at full speed, one line of output.</summary>
public static class SimulateCommand
{
    public const string Usage = "usage: tumbledoll simulate [--level N] [--doll N] [--vehicle N] [--kit N] [--props SLOT:ID,...] [--pose N] [--power 0..1] [--seed N] [--frame-rate HZ] [--runs N] [--record FILE | --replay FILE [--verify]] [--profile PATH] [--content DIR] [--wall-limit S] [--cold] [--json]";

    /// <summary>Wall time one run may take (the warm-up counts as one): a 90 s run plays in well under a second.</summary>
    public const double DefaultWallLimitSeconds = 30;

    /// <summary>Exit code of a run stopped by the wall-time limit.</summary>
    public const int ExitTooSlow = 5;

    /// <summary>Exit code of a replay file that is damaged, foreign or cannot be played.</summary>
    public const int ExitBadReplay = 6;

    /// <summary>Exit code of <c>--verify</c> when the replayed run differs from the one the file stores.</summary>
    public const int ExitNotVerified = 7;

    /// <summary>
    /// Unindented, because a result must stay on one line: with --runs a reader splits the output
    /// by lines, one JSON object each.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>
    /// Returns 0 for success, 2 for arguments that are refused, 1 for a replay that cannot be
    /// written, and otherwise one of the named exit codes. ExitTooSlow is the exception: it is not
    /// returned, since the watchdog ends the whole process with it.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var wallLimit = TimeSpan.FromSeconds(DefaultWallLimitSeconds);
        // Finds the first occurrence only. A second --wall-limit stays in args, where TryParse
        // refuses it as an unknown option.
        int limitAt = Array.IndexOf(args, "--wall-limit");
        if (limitAt >= 0)
        {
            // The range test is a negated "inside" so that NaN, which double.TryParse accepts and
            // which fails both comparisons, is refused too; TimeSpan.FromSeconds would throw on
            // it.
            if (limitAt + 1 >= args.Length || !double.TryParse(args[limitAt + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds >= 0.01 && seconds <= 3600))
            {
                error.WriteLine("tumbledoll simulate: --wall-limit must be a number of seconds from 0.01 to 3600");
                error.WriteLine(Usage);
                return 2;
            }
            wallLimit = TimeSpan.FromSeconds(seconds);
            // Cuts out the option and its value: --json --wall-limit 5 --seed 7 becomes --json
            // --seed 7. The second slice may start at the very end of the array, which gives an
            // empty one; the length check above rules out anything further.
            args = args[..limitAt].Concat(args[(limitAt + 2)..]).ToArray();
        }
        // --cold plays without the throw-away run first: wallMs is then the first run of the process.
        bool cold = args.Contains("--cold");
        // The flag has to go before TryParse, which would refuse it. Unlike the options with a
        // value, repeated ones are all removed.
        if (cold) args = args.Where(a => a != "--cold").ToArray();
        // --content DIR plays another content folder (a player's edited copy) instead of the shipped one.
        string? contentRoot = null;
        int at = Array.IndexOf(args, "--content");
        if (at >= 0)
        {
            if (at + 1 >= args.Length || !Directory.Exists(args[at + 1]))
            {
                error.WriteLine("tumbledoll simulate: --content needs the path of a content folder");
                error.WriteLine(Usage);
                return 2;
            }
            contentRoot = args[at + 1];
            args = args[..at].Concat(args[(at + 2)..]).ToArray();
        }
        // The order matters: TakeReplayOptions replaces args with what it did not use, TryParse
        // reads that remainder and yields runs, and Fits needs both. The chain stops at the first
        // failure, so problem holds that one's message.
        if (!TakeReplayOptions(ref args, out var replay, out string? problem)
            || !TryParse(args, out var request, out bool json, out string? profile, out int runs, out problem)
            || !replay.Fits(args, runs, out problem))
        {
            error.WriteLine("tumbledoll simulate: " + problem);
            error.WriteLine(Usage);
            return 2;
        }

        // The game's log goes to standard error, as the window's does.
        GameSetup setup;
        // Content is loaded before the watchdog starts, so reading it takes nothing from the time
        // allowed for the runs.
        try { setup = GameSetup.FromContentRoot(contentRoot, error.WriteLine); }
        catch (ContentException e)
        {
            error.WriteLine("tumbledoll simulate: the game's content is broken: " + e.Message);
            return Program.ExitBadContent;
        }
        // A run is a fraction of a second of wall time; one that takes a minute is stuck in the
        // physics on content the checks let through, and ends here rather than hanging its caller.
        var limit = wallLimit * Math.Max(1, runs + 1);
        // The callback runs on a pool thread, so it can fire while this thread is stuck inside a
        // run, and it has to end the process because nothing can interrupt that run. The limit
        // covers all runs plus the warm-up: --runs 4 at the default 30 s gives 150 s. It fires
        // once at most, and leaving the method disposes it.
        using var watchdog = new Timer(_ =>
        {
            error.WriteLine($"tumbledoll simulate: the run took more than {limit.TotalSeconds:0.##} s of wall time and was stopped (the content makes the physics too slow; --wall-limit S sets the limit per run)");
            error.Flush();
            Environment.Exit(ExitTooSlow);
        }, null, limit, Timeout.InfiniteTimeSpan);
        try
        {
            // Of the request only the frame rate is passed on. Fits has already refused the
            // options that describe a run, since those values come from the file.
            if (replay.Replay != null) return PlayReplay(replay, request.FrameRate, setup, json, output, error);
            return Play(request, setup, json, profile, runs, replay.Record, cold, output, error);
        }
        catch (ContentException e)
        {
            error.WriteLine("tumbledoll simulate: the game's content is broken: " + e.Message);
            return Program.ExitBadContent;
        }
    }

    /// <summary>
    /// Plays the requested runs in turn and prints each result as soon as it is known, so lines
    /// already written stand even if a later run fails.
    /// </summary>
    private static int Play(RunRequest request, GameSetup setup, bool json, string? profile, int runs, string? record, bool cold, TextWriter output, TextWriter error)
    {
        // Start-up: one throw-away run compiles the game's code paths, so the reported wall time
        // is the run itself. It plays on an in-memory profile and leaves no trace.
        try { if (!cold) Simulator.Run(request, new GameSetup(setup.Content, setup.Catalogue, _ => { })); }
        catch (ArgumentException e)
        {
            error.WriteLine("tumbledoll simulate: " + e.Message);
            return 2;
        }
        // Opened only after the warm-up, which got a GameSetup of its own, so the throw-away run
        // cannot touch the player's profile.
        if (profile != null) setup.Settings = SettingsStore.Open(profile, error.WriteLine);

        try
        {
            // Several runs play one after another on the same profile, seeds counting up.
            for (int i = 0; i < runs; i++)
            {
                // Each run gets its own copy of the request: --seed 7 --runs 3 plays seeds 7, 8
                // and 9. Past int.MaxValue the seed wraps round to int.MinValue instead of
                // throwing.
                var one = request with { Seed = unchecked(request.Seed + i) };
                RunResult result;
                // Recording happens for a single run only, as Fits refuses --record with more, so
                // the file is never overwritten by a later run of the same command.
                if (record == null) result = Simulator.Run(one, setup);
                else
                {
                    (result, var kept) = Simulator.Record(one, setup);
                    // Saved before the result is printed: when the file cannot be written, the
                    // command ends with 1 and no result line, so a printed result implies a stored
                    // replay.
                    try { ReplayFile.Save(record, kept); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        error.WriteLine($"tumbledoll simulate: cannot write the replay '{record}': {e.Message}");
                        return 1;
                    }
                }
                output.WriteLine(json ? JsonSerializer.Serialize(result, Json) : Describe(result));
            }
        }
        catch (ArgumentException e)
        {
            // An ArgumentException from the simulator counts as a bad argument, hence 2. With
            // --cold this is the first place it can show, because no warm-up has tried the
            // request.
            error.WriteLine("tumbledoll simulate: " + e.Message);
            return 2;
        }
        finally { setup.Settings?.Dispose(); }
        return 0;
    }

    /// <summary>`--replay FILE [--verify]`: plays the file's run headless and, asked to, checks it against the file's result.</summary>
    private static int PlayReplay(ReplayOptions options, int frameRate, GameSetup setup, bool json, TextWriter output, TextWriter error)
    {
        Replay replay;
        // The path is not null here: Run comes this way only when --replay was given.
        try { replay = ReplayFile.Load(options.Replay!); }
        catch (ReplayException e)
        {
            error.WriteLine("tumbledoll simulate: the replay is refused: " + e.Message);
            return ExitBadReplay;
        }
        // Another version is a warning, not a refusal. The run is still played, and with --verify
        // the comparison decides whether it really differs.
        if (replay.game != Replay.GameVersion)
            error.WriteLine($"tumbledoll simulate: '{options.Replay}' was recorded by game version {replay.game}; this is {Replay.GameVersion}, which may play it differently");
        RunResult result;
        try
        {
            // As for a run: one throw-away playing first, so the wall time is the replay itself.
            Simulator.Replay(replay, new GameSetup(setup.Content, setup.Catalogue, _ => { }), frameRate);
            result = Simulator.Replay(replay, setup, frameRate);
        }
        catch (Exception e) when (e is ReplayException or ArgumentException)
        {
            // Both playings share this handler. Even an ArgumentException gives ExitBadReplay here
            // and not 2, because the values at fault came from the file and not from the command
            // line.
            error.WriteLine($"tumbledoll simulate: the replay '{options.Replay}' cannot be played: {e.Message}");
            return ExitBadReplay;
        }
        // Printed before the check, so the caller has the replayed result even when the verdict is
        // ExitNotVerified.
        output.WriteLine(json ? JsonSerializer.Serialize(result, Json) : Describe(result));
        if (!options.Verify) return 0;
        // The new result is reduced to the form the file stores and compared with it.
        // DifferenceFrom gives null for a match, otherwise a text that goes straight into the
        // message.
        if (replay.result.DifferenceFrom(ReplayResult.Of(result)) is { } difference)
        {
            error.WriteLine($"tumbledoll simulate: '{options.Replay}' does not verify: played again, {difference}");
            return ExitNotVerified;
        }
        error.WriteLine($"tumbledoll simulate: '{options.Replay}' verifies: {result.score.total} points, {result.brokenParts.Count} broken, {result.tornParts.Count} torn, as stored");
        return 0;
    }

    /// <summary>
    /// Record and Replay are file paths, null when the option was not given. TakeReplayOptions lets
    /// no blank path through.
    /// </summary>
    private sealed record ReplayOptions(string? Record, string? Replay, bool Verify)
    {
        /// <summary>A replay brings its own loadout and seed; it cannot be combined with them or with several runs.</summary>
        public bool Fits(string[] rest, int runs, out string? problem)
        {
            problem = null;
            // The first rule that is broken supplies the message. Clashing options are matched by
            // name and not by value, so even --runs 1, which equals the default, is refused beside
            // --replay.
            if (Verify && Replay == null) problem = "--verify needs --replay FILE";
            else if (Record != null && Replay != null) problem = "--record and --replay cannot be used together";
            else if (Replay != null && rest.FirstOrDefault(a => a is "--level" or "--doll" or "--vehicle" or "--kit" or "--props" or "--pose" or "--power" or "--seed" or "--runs" or "--profile") is { } clash)
                problem = $"--replay takes the run from the file; {clash} cannot be used with it";
            else if (Record != null && runs > 1) problem = "--record keeps one run; it cannot be used with --runs";
            return problem == null;
        }
    }

    /// <summary>
    /// Splits args in one pass: --seed 7 --replay a --verify leaves --seed 7 behind. On failure
    /// args stays as it was and options is an empty record, there only because an out parameter
    /// must be set.
    /// </summary>
    private static bool TakeReplayOptions(ref string[] args, out ReplayOptions options, out string? problem)
    {
        string? record = null, replay = null;
        bool verify = false;
        problem = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--verify": verify = true; break;
                case "--record" or "--replay":
                    // A following word that starts with "--" is taken for the next option, so
                    // --record --json reports a missing path and does not write a file named
                    // --json.
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        problem = $"{args[i]} needs a file path";
                        options = new ReplayOptions(null, null, false);
                        return false;
                    }
                    // The increment steps over the path, so the loop does not read it as an
                    // argument. When an option is repeated, the last path wins.
                    if (args[i] == "--record") record = args[++i];
                    else replay = args[++i];
                    break;
                // Anything unknown is kept without complaint; TryParse is the one to judge it.
                default: rest.Add(args[i]); break;
            }
        }
        args = rest.ToArray();
        options = new ReplayOptions(record, replay, verify);
        return true;
    }

    /// <summary>
    /// Formatted with the invariant culture, so decimals have a point whatever the machine's
    /// language. The props, the new best and "(not saved)" appear only when they apply.
    /// </summary>
    private static string Describe(RunResult r) => string.Create(CultureInfo.InvariantCulture,
        $"level {r.level} doll {r.doll} pose {r.pose} power {r.power:0.###} seed {r.seed}{(r.props.Count > 0 ? " props " + string.Join(",", r.props.Select(p => $"{p.slot}:{p.prop}")) : "")}: {r.score.total} points " +
        $"(damage {r.score.damage}, air {r.score.air}, flip {r.score.flip}, bones {r.score.boneBreak}, vehicle {r.score.vehicle}, limbs {r.score.dismember}); " +
        $"{r.brokenParts.Count} broken, {r.tornParts.Count} torn, {r.flips} flips, {r.airTime:0.0} s in the air; ended by {r.endedBy} after {r.gameSeconds:0.0} s ({r.steps} steps, {r.wallMs} ms); " +
        $"{r.coins} coins{(r.newBest ? " with a new best" : "")}, balance {r.balance}{(r.saved ? "" : " (not saved)")}");

    /// <summary>Most runs one command plays.</summary>
    public const int MaxRuns = 10000;

    /// <summary>
    /// Reads pairs of option and value, with --json as the only option that stands alone. Options
    /// not given keep the defaults of a new RunRequest, and a repeated one overwrites the earlier
    /// value. When it returns false, problem is set and the other results may be half filled.
    /// </summary>
    internal static bool TryParse(string[] args, out RunRequest request, out bool json, out string? profile, out int runs, out string? problem)
    {
        request = new RunRequest();
        json = false;
        profile = null;
        runs = 1;
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--json") { json = true; continue; }
            if (!a.StartsWith("--", StringComparison.Ordinal)) { problem = $"unexpected argument \"{a}\""; return false; }
            if (i + 1 >= args.Length) { problem = $"{a} needs a value"; return false; }
            // Taken whatever it looks like, so negative numbers work, as in --seed -5.
            string v = args[++i];
            switch (a)
            {
                // Only the lower bound is checked for these numbers, as no content is loaded yet
                // to look them up in. The minimum is 0 or -1 depending on the option.
                case "--level": if (!Int(a, v, 0, out var level, ref problem)) return false; request = request with { Level = level }; break;
                case "--doll": if (!Int(a, v, 0, out var doll, ref problem)) return false; request = request with { Doll = doll }; break;
                case "--vehicle": if (!Int(a, v, -1, out var vehicle, ref problem)) return false; request = request with { Vehicle = vehicle }; break;
                case "--kit": if (!Int(a, v, -1, out var kit, ref problem)) return false; request = request with { Kit = kit }; break;
                case "--pose": if (!Int(a, v, 0, out var pose, ref problem)) return false; request = request with { Pose = pose }; break;
                case "--props":
                    if (!Props(v, out var props, ref problem)) return false;
                    request = request with { Props = props };
                    break;
                // int.MinValue as the minimum means no lower bound, and Int then leaves the bound
                // out of its message.
                case "--seed": if (!Int(a, v, int.MinValue, out var seed, ref problem)) return false; request = request with { Seed = seed }; break;
                case "--runs":
                    if (!Int(a, v, 1, out runs, ref problem)) return false;
                    // Int has already enforced the lower end, so this only adds the upper one:
                    // 10000 passes, 10001 does not.
                    if (runs > MaxRuns) { problem = $"--runs must be a whole number from 1 to {MaxRuns}, not \"{v}\""; return false; }
                    break;
                case "--frame-rate":
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var hz) || hz < Simulator.MinFrameRate || hz > Simulator.MaxFrameRate)
                    { problem = $"--frame-rate must be a whole number of frames per second from {Simulator.MinFrameRate} to {Simulator.MaxFrameRate}, not \"{v}\""; return false; }
                    request = request with { FrameRate = hz };
                    break;
                case "--power":
                    // Both ends are allowed. As with --wall-limit, the negated form also refuses
                    // NaN, which float.TryParse accepts.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var power) || !(power >= 0f && power <= 1f))
                    { problem = $"--power must be a number from 0 to 1, not \"{v}\""; return false; }
                    request = request with { Power = power };
                    break;
                case "--profile":
                    if (string.IsNullOrWhiteSpace(v)) { problem = "--profile needs a file path"; return false; }
                    profile = v;
                    break;
                // Reached only when a value followed. An unknown option at the very end is
                // reported as needing a value instead.
                default: problem = $"unknown option {a}"; return false;
            }
        }
        return true;
    }

    /// <summary>"SLOT:ID,SLOT:ID": a prop id (or -1, none) for each slot number given.</summary>
    private static bool Props(string text, out List<ReplayProp> props, ref string? problem)
    {
        // "0:5, 2:-1" gives two entries, with spaces around each trimmed. An empty entry, as after
        // the last comma in "0:5,", has one field and refuses the whole list. A slot named twice
        // is kept twice, in the order written.
        props = new List<ReplayProp>();
        foreach (var entry in text.Split(',', StringSplitOptions.TrimEntries))
        {
            var fields = entry.Split(':');
            if (fields.Length != 2
                || !int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int slot) || slot < 0
                || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id < -1)
            {
                problem = $"--props must be a list of SLOT:ID (a slot number of 0 or more, a prop id or -1 for none) separated by commas, not \"{text}\"";
                return false;
            }
            props.Add(new ReplayProp(slot, id));
        }
        return true;
    }

    /// <summary>
    /// Parses a whole number in the invariant culture and checks its minimum. problem is written
    /// only on failure, when value holds 0 or the number that was too small.
    /// </summary>
    private static bool Int(string name, string text, int min, out int value, ref string? problem)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min) return true;
        problem = min == int.MinValue ? $"{name} must be a whole number, not \"{text}\"" : $"{name} must be a whole number of at least {min}, not \"{text}\"";
        return false;
    }
}
