using System.Text.Json;
using Tumbledoll.Game.Scenes;

namespace Tumbledoll.Game.Tests.Scenes;

public class SimulatorTests
{
    private static readonly Lazy<GameSetup> Shared = new(() => GameSetup.FromContentRoot(null, _ => { }));

    private static RunResult Play(RunRequest request)
        => Simulator.Run(request, new GameSetup(Shared.Value.Content, Shared.Value.Catalogue, _ => { }));

    // Everything but the machine's own speed.
    private static string Outcome(RunResult r) => JsonSerializer.Serialize(r with { wallMs = 0 });

    /// <summary>
    /// The seeded launch this game is tuned on. A change that alters the simulation changes these
    /// numbers: if that is meant, update them in the same change, so it shows in review.
    /// </summary>
    [Fact]
    public void The_seeded_full_power_launch_on_the_first_level_plays_as_pinned()
    {
        var r = Play(new RunRequest(Level: 0, Power: 1f, Seed: 1));
        Assert.Equal(1f, r.power);
        Assert.Equal("countdown", r.endedBy);
        Assert.Equal(13066, r.score.total);
        Assert.Equal(new[] { "RightHand", "LeftFoot", "RightFoot", "LeftHand", "Chest", "RightKnee", "Head", "RightLeg", "LeftLeg" }, r.brokenParts);
        Assert.Equal(new[] { "Chest" }, r.tornParts);
    }

    // A slot is only a marker until a prop stands in it: moving a level's slots (here back to
    // where Crate Canyon's stood before, on the ledge and the mesa) must leave every run without a
    // prop as it was.
    [Fact]
    public void Where_the_prop_slots_stand_does_not_change_a_run_without_props()
    {
        var root = Directory.CreateTempSubdirectory("slots");
        try
        {
            var content = Tumbledoll.Engine.Content.ContentLibrary.FindContentRoot();
            foreach (var path in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(root.FullName, Path.GetRelativePath(content, path));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(path, to);
            }
            var file = Path.Combine(root.FullName, "levels", "level6.json");
            var text = File.ReadAllText(file);
            var moved = System.Text.RegularExpressions.Regex.Replace(text, "\"placers\": \\[.*?\\]\\]", "\"placers\": [[8.0, -12.8], [100.0, 31.2]]");
            Assert.NotEqual(text, moved);
            File.WriteAllText(file, moved);
            var setup = GameSetup.FromContentRoot(root.FullName, _ => { });
            foreach (int seed in new[] { 2, 3, 5 })
            {
                var request = new RunRequest(Level: 6, Power: 1f, Seed: seed);
                Assert.Equal(Outcome(Play(request)), Outcome(Simulator.Run(request, setup)));
            }
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_same_run_at_every_display_rate_is_the_same_run()
    {
        var request = new RunRequest(Level: 0, Power: 1f, Seed: 2);
        string at60 = Outcome(Play(request));
        foreach (int hz in new[] { 30, 75, 120, 144, 240 })
            Assert.Equal(at60, Outcome(Play(request with { FrameRate = hz })));
    }

    [Theory]
    [InlineData(0.5f, 0.51f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void The_launch_lets_go_of_the_bar_at_the_first_fill_that_reaches_the_power(float power, float launched)
        => Assert.Equal(launched, Play(new RunRequest(Level: 0, Power: power, Seed: 1)).power, 3);

    [Theory]
    [InlineData(9)]
    [InlineData(1001)]
    public void A_frame_rate_out_of_range_is_refused(int hz)
        => Assert.Contains("frame rate", Assert.Throws<ArgumentException>(() => Play(new RunRequest(FrameRate: hz))).Message);
}
