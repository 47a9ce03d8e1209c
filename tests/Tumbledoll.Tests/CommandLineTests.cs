/*
 * Checks how command lines are accepted or refused, for the window program through
 * CommandLine.Parse and for simulate through SimulateCommand.Run. Parse reports a bad option by
 * throwing, while Run returns an exit code and writes to the two writers it is given, so a test
 * can read both streams without starting a process. One test does start the built program, because
 * it has to show what is not opened before the refusal. The rest covers repeatable runs, ids
 * missing from the shipped catalogue, and recording and verifying replays.
 */
using System.Diagnostics;
using System.Text.Json;
using Tumbledoll.Engine.Content;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs a bad command line with the text its message must contain. The rows cover
    /// missing values, values out of range and values of the wrong form: 2026-02-30 is well formed
    /// but no such day exists, while 14.03.2026 is a real day in a refused format.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "x" }, "--frames")]
    [InlineData(new[] { "--width", "50" }, "--width")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--lang" }, "--lang")]
    [InlineData(new[] { "--lang", "!!" }, "--lang")]
    [InlineData(new[] { "stray" }, "stray")]
    [InlineData(new[] { "--level", "x" }, "--level")]
    [InlineData(new[] { "--pause-after", "-1" }, "--pause-after")]
    [InlineData(new[] { "--frame-rate", "5" }, "--frame-rate")]
    [InlineData(new[] { "--msaa", "4" }, "--msaa")]
    [InlineData(new[] { "--frame-times" }, "--frame-times")]
    [InlineData(new[] { "--today", "2026-02-30" }, "--today")]
    [InlineData(new[] { "--today", "14.03.2026" }, "--today")]
    public void Bad_window_options_are_refused_with_their_name(string[] args, string named)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_takes_the_default_frame()
    {
        // No --frames is given, so the count must come from the default. Msaa is not mentioned
        // either and must be on.
        var cl = CommandLine.Parse(new[] { "--autoplay", "--screenshot", "out/x.png", "--lang", "ru" });
        Assert.True(cl.Autoplay);
        Assert.Equal(CommandLine.DefaultScreenshotFrame, cl.Frames);
        Assert.Equal("ru", cl.Language);
        Assert.True(cl.Msaa);
    }

    [Fact]
    public void Multisampling_can_be_turned_off_and_frame_times_named()
    {
        var cl = CommandLine.Parse(new[] { "--msaa", "off", "--frame-times", "frames.txt" });
        Assert.False(cl.Msaa);
        Assert.Equal("frames.txt", cl.FrameTimesPath);
    }

    /// <summary>
    /// Some rows are wrong only in combination: --verify without a replay, --seed beside a replay,
    /// --record with several runs. Others are numbers in a refused form, such as 1e3 for a seed or
    /// 59.94 for a frame rate.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--power", "1.5" }, "--power")]
    [InlineData(new[] { "--power", "abc" }, "--power")]
    [InlineData(new[] { "--level", "-1" }, "--level")]
    [InlineData(new[] { "--seed", "1e3" }, "--seed")]
    [InlineData(new[] { "--doll" }, "--doll")]
    [InlineData(new[] { "--frobnicate", "1" }, "--frobnicate")]
    [InlineData(new[] { "--level", "99" }, "99")]
    [InlineData(new[] { "--frame-rate", "0" }, "--frame-rate")]
    [InlineData(new[] { "--verify" }, "--verify")]
    [InlineData(new[] { "--replay" }, "--replay")]
    [InlineData(new[] { "--replay", "x.tdreplay", "--seed", "3" }, "--seed")]
    [InlineData(new[] { "--record", "x.tdreplay", "--runs", "3" }, "--record")]
    [InlineData(new[] { "--frame-rate", "59.94" }, "--frame-rate")]
    public void Bad_simulate_arguments_exit_2_with_one_line_naming_them(string[] args, string named)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SimulateCommand.Run(args, output, error);
        Assert.Equal(2, code);
        // Standard output stays empty on a refusal, so a caller reading results from it gets no
        // stray text.
        Assert.Equal("", output.ToString());
        var first = error.ToString().Split('\n')[0];
        Assert.Contains(named, first);
    }

    [Fact]
    public void The_same_arguments_and_seed_print_the_same_run()
    {
        // Runs one fixed setup, checks the shape of its JSON line and returns the line for
        // comparison. Extra arguments are added at the end.
        string Run(params string[] more)
        {
            var output = new StringWriter();
            Assert.Equal(0, SimulateCommand.Run(new[] { "--level", "1", "--power", "0.8", "--seed", "7", "--json" }.Concat(more).ToArray(), output, new StringWriter()));
            // Exactly one line may be printed; a second would break a reader that takes one result
            // per line.
            var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            var doc = JsonDocument.Parse(line).RootElement;
            foreach (var key in new[] { "level", "doll", "vehicle", "kit", "pose", "power", "seed", "endedBy", "gameSeconds", "steps", "wallMs", "score", "brokenParts", "tornParts", "airTime", "flips" })
                Assert.True(doc.TryGetProperty(key, out _), key);
            // These are the two ways a run may end here. Another value would mean a new ending
            // that readers of this output do not know.
            Assert.Contains(doc.GetProperty("endedBy").GetString(), new[] { "countdown", "timeLimit" });
            // Everything but the wall time replays.
            return System.Text.RegularExpressions.Regex.Replace(line, "\"wallMs\":\\d+", "");
        }
        Assert.Equal(Run(), Run());
        // Without the throw-away run first, the first run of the process is the same run.
        Assert.Equal(Run(), Run("--cold"));
    }

    /// <summary>
    /// Loaded on first use and then shared, so the rows of the theory below read the shipped
    /// content once.
    /// </summary>
    private static readonly Lazy<Catalogue> Shipped = new(() => Catalogue.Load(new ContentLibrary(ContentLibrary.FindContentRoot())));

    /// <summary>
    /// Each row gives an option, a way to list its valid ids, and whether the message must also
    /// offer -1. The ids come from the catalogue, so adding content does not call for changes here.
    /// </summary>
    public static TheoryData<string, Func<Catalogue, IEnumerable<int>>, bool> Pools => new()
    {
        { "--level", c => c.Levels.Select(l => l.levelID), false },
        { "--doll", c => c.Dolls.Select(d => d.id), false },
        { "--vehicle", c => c.Vehicles.Select(v => v.id), true },
        { "--kit", c => c.Kits.Select(k => k.id), true },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void An_id_the_catalogue_lacks_exits_2_naming_the_ids_there_are(string option, Func<Catalogue, IEnumerable<int>> pool, bool noneAllowed)
    {
        var ids = pool(Shipped.Value).ToList();
        // One past the highest id cannot exist: with ids 0, 1 and 4 it is 5. An empty list has no
        // highest id, so 0 serves.
        int bad = ids.Count == 0 ? 0 : ids.Max() + 1;
        var error = new StringWriter();
        Assert.Equal(2, SimulateCommand.Run(new[] { option, bad.ToString() }, new StringWriter(), error));
        var first = error.ToString().Split('\n')[0];
        Assert.Contains($"{option} {bad}", first);
        // Dropping the two dashes and adding an s turns --kit into the expected words "no kits".
        if (ids.Count == 0) Assert.Contains("no " + option[2..] + "s", first);
        else Assert.Contains(ids.Count == 1 ? $"are {ids[0]}" : $"are {ids.Min()}", first);
        // The search starts at " are " so that digits earlier in the line, such as those of the
        // refused value, cannot pass for the highest id.
        if (ids.Count > 1) Assert.Contains(ids.Max().ToString(), first[first.IndexOf(" are ", StringComparison.Ordinal)..]);
        if (noneAllowed) Assert.Contains("-1", first);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1000)]
    public void A_pose_the_doll_does_not_have_exits_2_with_the_poses_there_are(int pose)
    {
        var error = new StringWriter();
        Assert.Equal(2, SimulateCommand.Run(new[] { "--pose", pose.ToString() }, new StringWriter(), error));
        Assert.Matches($"--pose {pose}: the doll has \\d+ poses without a vehicle: 0 to \\d+", error.ToString().Split('\n')[0]);
        var output = new StringWriter();
        // Pose 2, just below the refused 3, must run and be echoed, which shows the limit is not
        // set too low.
        Assert.Equal(0, SimulateCommand.Run(new[] { "--pose", "2", "--json" }, output, new StringWriter()));
        Assert.Equal(2, JsonDocument.Parse(output.ToString()).RootElement.GetProperty("pose").GetInt32());
    }

    [Fact]
    public void A_level_past_the_last_is_refused_before_the_window_the_audio_or_the_profile_opens()
    {
        var folder = Directory.CreateTempSubdirectory("tumbledoll-level-").FullName;
        try
        {
            var profile = Path.Combine(folder, "p.db");
            // DOTNET_HOST_PATH names the host the tests run under when the dotnet tool sets it;
            // otherwise dotnet is looked up on the path.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "tumbledoll.dll"), "--level", "500", "--profile", profile })
                start.ArgumentList.Add(a);
            // No display: a window that tried to open would fail with another message and code.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(start)!;
            // Read to the end before waiting: a child blocked on a full error pipe would not exit.
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.Equal(2, p.ExitCode);
            Assert.StartsWith("tumbledoll: bad value '500' for --level: there are", error);
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // The profile path was passed in, so a missing file shows that the refusal came before
            // the profile was opened.
            Assert.False(File.Exists(profile));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_recorded_run_verifies_and_a_tampered_or_damaged_one_does_not()
    {
        var folder = Directory.CreateTempSubdirectory("tumbledoll-replay-");
        try
        {
            string file = Path.Combine(folder.FullName, "run.tdreplay");
            // The recording made here is used three times below: intact, with one number changed,
            // and replaced by a stub.
            Assert.Equal(0, SimulateCommand.Run(new[] { "--level", "0", "--seed", "4", "--record", file }, new StringWriter(), new StringWriter()));
            var error = new StringWriter();
            // The frame rate differs on purpose from the recording, which named none: the outcome
            // must not depend on it.
            Assert.Equal(0, SimulateCommand.Run(new[] { "--replay", file, "--verify", "--frame-rate", "75" }, new StringWriter(), error));
            Assert.Contains("verifies", error.ToString());

            string text = File.ReadAllText(file);
            var total = System.Text.RegularExpressions.Regex.Match(text, "\"total\": (\\d+)");
            // Raises the stored total by one, for example 1200 to 1201. The file still parses, so
            // only a comparison with the replayed score can notice.
            File.WriteAllText(file, text.Replace(total.Value, $"\"total\": {int.Parse(total.Groups[1].Value) + 1}"));
            error = new StringWriter();
            Assert.Equal(SimulateCommand.ExitNotVerified, SimulateCommand.Run(new[] { "--replay", file, "--verify" }, new StringWriter(), error));
            Assert.Contains("does not verify", error.ToString());

            // Valid JSON with the right format name but none of the run's data. It must count as a
            // bad replay, with an exit code of its own, and not as one that fails to verify.
            File.WriteAllText(file, "{\"format\": \"tumbledoll-replay\", \"version\": 1}");
            error = new StringWriter();
            Assert.Equal(SimulateCommand.ExitBadReplay, SimulateCommand.Run(new[] { "--replay", file }, new StringWriter(), error));
            Assert.Contains("is missing", error.ToString());
        }
        finally { folder.Delete(recursive: true); }
    }
}
