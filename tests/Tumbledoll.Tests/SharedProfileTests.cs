/*
 * Checks that a profile file stays correct when several games write to it, and that a simulated
 * run reports truthfully whether it was saved. The parallel test starts real child processes, adds
 * up what their JSON lines claim, and compares the sums with what the file finally holds. The
 * other test calls the command in-process against no profile, a new one and one whose table
 * rejects saving. All files live in one temporary folder, deleted on Dispose.
 */
using System.Diagnostics;
using System.Text.Json;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Tests;

/// <summary>Several games on one profile file, as when a player has two windows open.</summary>
public sealed class SharedProfileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tumbledoll-shared-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private const int Processes = 4;
    /// <summary>
    /// With 4 processes this makes 24 runs, the number of JSON lines the parallel test expects.
    /// </summary>
    private const int RunsEach = 6;

    [Fact]
    public async Task Parallel_games_on_one_profile_lose_no_coin_no_run_and_no_best_score()
    {
        var profile = Path.Combine(folder, "same.db");
        // Seeds start at 1, 101, 201 and 301. ToArray starts every process at once; a lazy query
        // would leave that to whoever enumerates it.
        var games = Enumerable.Range(0, Processes).Select(p => Simulate(profile, seed: 100 * p + 1)).ToArray();
        var outputs = await Task.WhenAll(games);

        var runs = outputs.SelectMany(o => o.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(Processes * RunsEach, runs.Count);
        // Coins add up across processes, so one game overwriting another's balance would leave the
        // stored total below this sum.
        int credited = runs.Sum(r => r.GetProperty("coins").GetInt32());
        var scores = runs.Select(r => r.GetProperty("score").GetProperty("total").GetInt32()).ToList();
        var catalogue = Catalogue.Load(new ContentLibrary(ContentLibrary.FindContentRoot()));
        var mission = catalogue.Levels.Single(l => l.levelID == 0).specialUnlock;

        using var store = SettingsStore.Open(profile, _ => { });
        // A fallback store would not be reading the shared file, so the comparisons below would
        // prove nothing.
        Assert.False(store.IsFallback);
        Assert.True(credited > 0);
        Assert.Equal(credited, store.GetInt("Coin", -1));
        // Every finished run counts toward the runs-completed achievements, up to each one's target.
        foreach (var a in catalogue.Achievements.Where(a => a.achieID == 0))
            Assert.Equal(Math.Min(runs.Count, a.achieAmount) + ":" + (runs.Count >= a.achieAmount ? 1 : 0), store.GetString(a.achiePref, ""));
        // Only scores strictly above the mission's amount count; a score equal to it does not.
        Assert.Equal(scores.Count(s => s > mission.amount), store.GetInt(mission.prefKey, -1));
        Assert.Equal("0:" + scores.Max(), store.GetString("BestScore", ""));
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("healthy", true)]
    [InlineData("without its key", false)]
    public void Simulate_says_whether_the_run_was_saved_and_an_unwritable_profile_is_reported_once(string profile, bool saved)
    {
        var path = Path.Combine(folder, profile + ".db");
        if (profile == "without its key")
        {
            // Pooling is off so that disposing the connection really closes the file before the
            // command opens it.
            using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
            conn.Open();
            using var cmd = conn.CreateCommand();
            // The key column has no primary key or unique constraint. The stored 1000 coins can
            // still be read, but saving fails.
            cmd.CommandText = "CREATE TABLE settings (key TEXT, kind TEXT, value); INSERT INTO settings VALUES ('Coin', 'int', 1000);";
            cmd.ExecuteNonQuery();
        }
        var args = new List<string> { "--seed", "3", "--json" };
        if (profile != "none") args.AddRange(new[] { "--profile", path });
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, SimulateCommand.Run(args.ToArray(), output, error));

        var run = JsonDocument.Parse(output.ToString()).RootElement;
        Assert.Equal(saved, run.GetProperty("saved").GetBoolean());
        int coins = run.GetProperty("coins").GetInt32();
        // The balance includes the 1000 coins read from the file even though the run's own coins
        // cannot be saved.
        int start = profile == "without its key" ? 1000 : 0;
        Assert.Equal(start + coins, run.GetProperty("balance").GetInt32());
        var storeLines = error.ToString().Split('\n').Where(l => l.StartsWith("Stored settings", StringComparison.Ordinal)).ToList();
        // Assert.Single also fails on a repeated message, which holds the report to once per run.
        if (profile == "without its key") Assert.Contains("cannot save", Assert.Single(storeLines));
        else Assert.Empty(storeLines);
        if (profile == "healthy")
        {
            using var store = SettingsStore.Open(path, _ => { });
            Assert.Equal(coins, store.GetInt("Coin", -1));
        }
    }

    private static async Task<string> Simulate(string profile, int seed)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "tumbledoll.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { exe, "simulate", "--profile", profile, "--runs", RunsEach.ToString(), "--seed", seed.ToString(), "--json" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are read while the process runs; waiting for exit first could hang once the
        // child fills one of them.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, await error);
        return await output;
    }
}
