/*
 * Runs the profile command in-process against a temporary settings file and checks its exit code,
 * text and JSON. The same path is used in three states, in this order: filled with known settings,
 * deleted, then holding plain text. Both bad states must give exit code 2 and leave the disk as it
 * was.
 */
using System.Text.Json;
using Tumbledoll.Engine.Storage;

namespace Tumbledoll.Tests;

public class ProfileCommandTests
{
    [Fact]
    public void The_profile_command_prints_what_a_profile_holds_as_text_and_json_and_refuses_a_missing_file()
    {
        var path = Path.Combine(Path.GetTempPath(), "tumbledoll-profile-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // The block closes the store before the command opens the same file.
            using (var store = SettingsStore.Open(path, _ => { }))
            {
                store.SetInt("Coin", 4321);
                store.SetString("ShopItemOwned", "LEVEL0-DOLL0-DOLL1");
                store.SetString("BestScore", "0:5120");
                // The last number is a zero-based day index: 2 prints as day 3, and the next is
                // day 4 in text but nextDayIndex 3 in JSON.
                store.SetString("DailyReward", "2026:3:14:2");
                // The 2 after the colon is what the command reports as "prize taken", and it makes
                // achievementsTaken 1.
                store.SetString("Achievement:0:1", "5:2");
                store.SetInt("Sound", 0);
            }
            var text = new StringWriter();
            Assert.Equal(0, ProfileCommand.Run(new[] { "--profile", path }, text, TextWriter.Null));
            Assert.Contains("coins: 4321", text.ToString());
            Assert.Contains("owned: LEVEL0, DOLL0, DOLL1", text.ToString());
            Assert.Contains("best 5120", text.ToString());
            Assert.Contains("daily reward: day 3 collected on 2026-03-14; next is day 4", text.ToString());
            Assert.Contains("sound off", text.ToString());

            var json = new StringWriter();
            Assert.Equal(0, ProfileCommand.Run(new[] { "--profile", path, "--json" }, json, TextWriter.Null));
            using var doc = JsonDocument.Parse(json.ToString());
            var root = doc.RootElement;
            Assert.Equal(4321, root.GetProperty("coins").GetInt32());
            Assert.Equal(5120, root.GetProperty("levels")[0].GetProperty("bestScore").GetInt32());
            Assert.Equal("prize taken", root.GetProperty("achievements")[0].GetProperty("state").GetString());
            Assert.Equal(1, root.GetProperty("achievementsTaken").GetInt32());
            Assert.Equal(3, root.GetProperty("daily").GetProperty("nextDayIndex").GetInt32());
        }
        finally { File.Delete(path); }

        // The file is gone by now, so this run must fail without creating an empty profile at the
        // path, as the File.Exists check proves.
        var error = new StringWriter();
        Assert.Equal(2, ProfileCommand.Run(new[] { "--profile", path }, TextWriter.Null, error));
        Assert.Contains("no profile", error.ToString());
        Assert.False(File.Exists(path));
        Assert.Equal(2, ProfileCommand.Run(new[] { "--bogus" }, TextWriter.Null, TextWriter.Null));

        // Not a profile at all: an error, not a fresh profile's zeros; the file is left as it was.
        File.WriteAllText(path, "not a database");
        try
        {
            var bad = new StringWriter();
            Assert.Equal(2, ProfileCommand.Run(new[] { "--profile", path }, TextWriter.Null, bad));
            Assert.Contains("cannot read", bad.ToString());
            Assert.Equal("not a database", File.ReadAllText(path));
        }
        finally { File.Delete(path); }
    }
}
