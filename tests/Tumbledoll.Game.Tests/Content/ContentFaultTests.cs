/*
 * Checks that bad content is refused with a ContentException that names the file, the JSON path,
 * the line and the reason. The theory changes one value of a fresh ContentCopy through Set and
 * then loads the whole catalogue. The two other tests cover a file's size and encoding, and the
 * length of a language text, which goes through GameFlowData instead of the catalogue.
 */
using System.Text.Json.Nodes;
using Tumbledoll.Engine.Content;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Tests.Content;

/// <summary>
/// Content numbers that once hung the physics or crashed it with a stack trace, and content that
/// played on with absurd results: each is now refused at load, naming the file, the place and
/// what was expected.
/// </summary>
public class ContentFaultTests
{
    /// <summary>
    /// The value column is JSON text that goes through JsonNode.Parse, so a string value carries
    /// its own quotes inside the C# string.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // file, JSON path to set, value, what the error must say
        { "dolls/doll0.json", "$.scale", "1e-6", "from 0.4 to 2.5" },
        { "dolls/doll0.json", "$.scale", "1e30", "from 0.4 to 2.5" },
        { "dolls/doll0.json", "$.pushForce", "-280", "from 0 to 100000" },
        { "dolls/doll0.json", "$.maxPitch", "0.2", "at least minPitch" },
        { "dolls/body.json", "$.parts[2].mass", "1e-30", "from 0.1 to 100" },
        { "dolls/body.json", "$.parts[3].shape.radius", "1e30", "from 0.02 to 0.5" },
        { "levels/level0.json", "$.edgeWidth", "1e4", "from 0 to 1" },
        { "levels/level0.json", "$.edgeWidth", "1e30", "from 0 to 1" },
        { "levels/level0.json", "$.ground[1].count", "1000000", "from 1 to 200" },
        { "levels/level0.json", "$.hexagons[0].count", "100000000", "from 1 to 100" },
        { "levels/level0.json", "$.ground[0].size", "[0.0001, 0.0001]", "from 0.05 to 1000" },
        { "levels/level0.json", "$.noVehicleSpawn", "[-500, 0]", "over no ground" },
        { "levels/level0.json", "$.vehicleSpawn", "[0, -3]", "not inside it" },
        { "levels/level0.json", "$.placers[0]", "[900, 500]", "over no ground" },
        { "levels/level0.json", "$.levelName", "\"" + new string('x', 5000) + "\"", "1 to 40 characters" },
        { "achievements.json", "$.achievements[1].achiePref", "\"Achievement:0:1\"", "already uses it" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Content_that_would_hang_crash_or_play_absurdly_is_refused_at_load(string file, string path, string value, string detail)
    {
        using var copy = new ContentCopy();
        // Edit writes the file out indented, so the reported line counts in the rewritten file and
        // not in the shipped one.
        copy.Edit(file, root => Set(root, path, JsonNode.Parse(value)));
        var e = Assert.Throws<ContentException>(() => Catalogue.Load(copy.Library));
        Assert.Equal(file, e.File);
        // Compares only the start, because a fault inside a list can be reported at an element,
        // such as $.ground[0].size[0] for $.ground[0].size.
        Assert.StartsWith(path, e.JsonPath);
        Assert.Contains(detail, e.Detail);
        Assert.True(e.Line > 0, $"{e.Message} gives the line");
    }

    [Fact]
    public void A_file_too_big_to_be_content_or_not_utf8_is_refused_naming_it()
    {
        using var copy = new ContentCopy();
        // 5 << 20 is 5,242,880 letters, so the file is just over 5 MiB. It is well-formed JSON,
        // which leaves its size as the reason for the refusal.
        copy.Write("lang/en.json", "{\"dismount\": \"" + new string('x', 5 << 20) + "\"}");
        var big = Assert.Throws<ContentException>(() => copy.Library.ReadText("lang/en.json"));
        Assert.Equal("lang/en.json", big.File);
        Assert.Contains("at most", big.Detail);

        // The byte 0xFF cannot occur in UTF-8. The oversized en.json is still in the copy here,
        // yet the error has to name the level file.
        copy.WriteBytes("levels/level2.json", new byte[] { (byte)'{', 0xFF, (byte)'}' });
        var bytes = Assert.Throws<ContentException>(() => Catalogue.Load(copy.Library));
        Assert.Equal("levels/level2.json", bytes.File);
        Assert.Contains("UTF-8", bytes.Detail);
    }

    [Fact]
    public void A_language_text_too_long_for_a_label_is_refused_naming_the_file_and_key()
    {
        var flow = new GameFlowData
        {
            langEngPack = "{\"dismount\": \"Dismount\",\n \"title\": \"" + new string('x', 200_000) + "\"}",
            langRusPack = "{}", langGerPack = "{}", langSpnPack = "{}", langItaPack = "{}",
        };
        var e = Assert.Throws<ContentException>(() => flow.LoadLanguagleFile());
        Assert.Equal(("lang/en.json", "$.title", 2), (e.File, e.JsonPath, e.Line));
        Assert.Contains("at most 500 characters", e.Detail);
    }

    /// <summary>Sets the member at a path of the form $.a[1].b.</summary>
    private static void Set(JsonNode root, string path, JsonNode? value)
    {
        // Splits the path after its $ into steps, a string for a member and an int for an index:
        // $.parts[2].mass becomes "parts", 2, "mass".
        var steps = System.Text.RegularExpressions.Regex.Matches(path[1..], @"\.(\w+)|\[(\d+)\]").Select(m => m.Groups[1].Success ? (object)m.Groups[1].Value : int.Parse(m.Groups[2].Value)).ToList();
        var node = root;
        // Stops one step short of the end, because the assignment needs the parent of the target.
        // A missing member on the way ends in an exception.
        for (int i = 0; i < steps.Count - 1; i++)
            node = steps[i] is string key ? node[key]! : node[(int)steps[i]]!;
        // Setting by name also adds a member that is not there yet, whereas an index must already
        // exist in the array.
        if (steps[^1] is string last) node[last] = value;
        else node[(int)steps[^1]] = value;
    }
}
