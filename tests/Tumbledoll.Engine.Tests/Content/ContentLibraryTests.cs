/*
 * Tests how ContentLibrary binds JSON files to typed objects, applies overrides, keeps paths
 * inside its folder and finds that folder. A test reads either the shared fixture folder or files
 * it writes through Temp. Failures arrive as ContentException, and the tests compare its File,
 * JsonPath, Line, Position and parts of its text, so changing a message's wording can break them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Tests.Content;

public sealed class ContentLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so every case has its own
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("tumbledoll-content-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// Writes the given files below the temporary folder and returns a library rooted there.
    /// Subfolders are created first, because File.WriteAllText does not make them.
    /// </summary>
    private ContentLibrary Temp(params (string path, string json)[] files)
    {
        foreach (var (path, json) in files)
        {
            var full = Path.Combine(temp, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, json);
        }
        return new ContentLibrary(temp);
    }

    [Fact]
    public void A_data_file_binds_every_kind_of_value_by_member_name()
    {
        // The trailing separator is deliberate: a root written that way must work as well.
        var library = new ContentLibrary(FixtureFolder.Content + Path.DirectorySeparatorChar);
        var r = library.LoadJson<TestRecord>("data/record");
        Assert.Equal((12, 2.5f, 0.25, true, "root"), (r.hp, r.mass, r.drag, r.breakable, r.label));
        Assert.Equal(TestMood.Angry, r.mood);
        Assert.Equal(TestMask.Ground | TestMask.Water, r.mask);
        Assert.Equal(new Vector2(0.5f, 1.5f), r.size);
        Assert.Equal(new Vector3(1, 2, -10), r.offset);
        Assert.Equal(new Color(255, 128, 0), r.tint);
        // Four different channel values, so that a mix-up in their order would show.
        Assert.Equal((0x11, 0x22, 0x33, 0x44), (r.rgba.R, r.rgba.G, r.rgba.B, r.rgba.A));
        // A nested object keeps the initial values of the members it does not name.
        Assert.Equal((-30f, 90f), (r.limits.min, r.limits.max));
        Assert.Equal((100f, 5f), (r.spring.strength, r.spring.damper));
        Assert.Equal(new[] { 1, 2, 3 }, r.ids);
        Assert.Equal(new[] { "a", "b" }, r.tags);
        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY }, r.outline);
        Assert.Equal(new Dictionary<string, int> { ["Head"] = 3, ["Hip"] = 1 }, r.weights);
        Assert.Equal(7.5f, r.Weight);

        // Named with its extension, while the record above was named without: both forms load.
        var table = library.LoadJson<TestTable>("data/table.json");
        Assert.Equal(("Items", TestMood.Sleepy), (table.title, table.mood));
        Assert.Equal(new[] { (0, "first"), (4, "second") }, table.entries.Select(e => (e.id, e.name)));
        Assert.Equal(-9.81f, table.tuning["gravity"]);
    }

    /// <summary>
    /// Each row holds the file's text, the JSON path to be blamed and a piece of the expected
    /// detail. 3000000000 is above int.MaxValue (2147483647) and 1e39 above the largest float
    /// (about 3.4e38), so both are refused and not wrapped or turned into infinity. "$" alone
    /// stands for the whole document.
    /// </summary>
    public static TheoryData<string, string, string> WrongContent => new()
    {
        { """{ "limits": { "min": "low" } }""", "$.limits.min", "expected a number, found a string" },
        { """{ "hitpoints": 3 }""", "$.hitpoints", "unknown field \"hitpoints\" of TestRecord" },
        { """{ "callback": null }""", "$.callback", "unknown field \"callback\"" },
        { """{ "target": "Hip" }""", "$.target", "cannot be read from content" },
        { """{ "mood": "angry" }""", "$.mood", "expected one of Calm, Angry, Sleepy (or its number), found \"angry\"" },
        { """{ "mood": 7 }""", "$.mood", "found 7" },
        { """{ "hp": 1.5 }""", "$.hp", "expected an integer, found 1.5" },
        { """{ "hp": 3000000000 }""", "$.hp", "expected an integer in" },
        { """{ "breakable": 1 }""", "$.breakable", "expected true or false, found a number" },
        { """{ "size": "big" }""", "$.size", "expected an array [x, y], found a string" },
        { """{ "mass": 1e39 }""", "$.mass", "fits a float" },
        { """{ "tint": "#GG0000" }""", "$.tint", "found \"#GG0000\"" },
        { """{ "tags": [ "a", 2 ] }""", "$.tags[1]", "expected a string, found a number" },
        { """{ "spring": null }""", "$.spring", "found null" },
        { """[ 1, 2 ]""", "$", "expected an object of TestRecord fields, found an array" },
    };

    [Theory]
    [MemberData(nameof(WrongContent))]
    public void A_file_that_does_not_validate_names_the_file_the_path_and_what_was_expected(string json, string path, string detail)
    {
        var library = Temp(("bad/case.json", json));
        var e = Assert.Throws<ContentException>(() => library.LoadJson<TestRecord>("bad/case"));
        // The file was asked for without its extension, but the error names it in full.
        Assert.Equal("bad/case.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(detail, e.Detail);
        // Every row is a single line of JSON, so the line must be 1. The position varies by row
        // and is only checked for appearing in the message; the tests further down fix exact ones.
        Assert.Equal(1, e.Line);
        Assert.StartsWith($"bad/case.json (line 1, position {e.Position}) at {path}: ", e.Message);
    }

    /// <summary>
    /// Same columns as WrongContent, with values of the right type but outside the limits of
    /// TestRanged. For lists the path tells the cases apart: "$.steps[1]" blames one entry,
    /// "$.steps" the number of entries.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { """{ "radius": 1e-6 }""", "$.radius", "expected a number from 0.02 to 2, found 1e-06" },
        { """{ "radius": 1e30 }""", "$.radius", "found 1e+30" },
        { """{ "count": 1000000 }""", "$.count", "expected a number from 1 to 200, found 1000000" },
        { """{ "at": [0, -11] }""", "$.at[1]", "from -10 to 10" },
        { """{ "steps": [1, 6] }""", "$.steps[1]", "from 0 to 5" },
        { """{ "steps": [1, 1, 1, 1] }""", "$.steps", "expected 0 to 3 entries, found 4" },
        { """{ "name": "" }""", "$.name", "expected 1 to 8 characters, found 0" },
        { """{ "name": "far too long" }""", "$.name", "found 12" },
        { """{ "build": { "Head": [1, 3] } }""", "$.build.Head[1]", "from 0.5 to 2" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_number_text_or_list_out_of_its_range_is_refused_with_the_range(string json, string path, string detail)
    {
        var library = Temp(("bad/range.json", json));
        var e = Assert.Throws<ContentException>(() => library.LoadJson<TestRanged>("bad/range"));
        Assert.Equal(("bad/range.json", path), (e.File, e.JsonPath));
        Assert.Contains(detail, e.Detail);
    }

    [Fact]
    public void The_ends_of_a_range_are_inside_it_even_as_floats()
    {
        // Every value sits on a limit. 0.02 is the delicate one: as a float it is about
        // 0.01999999955, so comparing it with the double 0.02 would wrongly put it below the
        // range.
        var library = Temp(("ok/range.json", """{ "radius": 0.02, "count": 200, "at": [-10, 10], "steps": [0, 5], "name": "12345678" }"""));
        var r = library.LoadJson<TestRanged>("ok/range");
        Assert.Equal((0.02f, 200), (r.radius, r.count));
    }

    [Fact]
    public void Overrides_are_written_over_the_file_and_their_errors_name_where_they_are_written()
    {
        var library = Temp(
            ("data/limb.json", """{ "hp": 3, "label": "base", "size": [1, 1] }"""),
            ("levels/one.json", "{\n  \"objects\": [ { \"overrides\": { \"hp\": \"many\" } } ]\n}"));
        var values = JsonNode.Parse("""{ "label": "placed", "size": [2, 1] }""")!.AsObject();
        // hp keeps the file's 3, while label and size come from the patch.
        var patched = library.LoadJson<TestRecord>("data/limb", new ContentPatch("levels/one.json", "$.objects[0].overrides", values));
        Assert.Equal((3, "placed", new Vector2(2, 1)), (patched.hp, patched.label, patched.size));

        var wrong = JsonNode.Parse("""{ "hp": "many" }""")!.AsObject();
        var e = Assert.Throws<ContentException>(() => library.LoadJson<TestRecord>("data/limb", new ContentPatch("levels/one.json", "$.objects[0].overrides", wrong)));
        Assert.Equal(("levels/one.json", "$.objects[0].overrides.hp", 2), (e.File, e.JsonPath, e.Line));

        // A check of the kind's own that only the override breaks is reported at the override.
        var checkedOnce = Assert.Throws<ContentException>(() => library.LoadDefinition<TestRecord>("data/limb",
            new ContentPatch("levels/one.json", "$.objects[0].overrides", JsonNode.Parse("""{ "label": "" }""")!.AsObject()),
            (r, file) => { if (r.label.Length == 0) throw new ContentException(file, "$.label", "a label"); }));
        // The check itself blamed "$.label" in the file it was given. LoadDefinition moves the
        // error to the override, since the base file's label "base" would have passed.
        Assert.Equal(("levels/one.json", "$.objects[0].overrides.label"), (checkedOnce.File, checkedOnce.JsonPath));
        Assert.Contains("overriding data/limb.json", checkedOnce.Detail);
    }

    [Fact]
    public void Bad_json_syntax_reports_the_line_and_position()
    {
        var library = Temp(("bad/syntax.json", "{\n  \"label\": \"x\",\n  \"hp\": 2,,\n}"));
        var e = Assert.Throws<ContentException>(() => library.LoadJson<TestRecord>("bad/syntax"));
        Assert.Equal("bad/syntax.json", e.File);
        // Both numbers count from 1: in the third line, two spaces, "hp": and 2, fill ten places,
        // so the second comma is at 11.
        Assert.Equal((3, 11), (e.Line, e.Position));
        Assert.Contains("bad/syntax.json (line 3, position 11)", e.Message);
        Assert.Contains("invalid JSON", e.Detail);
    }

    [Fact]
    public void A_wrong_value_is_placed_at_its_line_and_position()
    {
        var library = Temp(("bad/place.json", "{\n  \"limits\": { \"max\": 4 },\n  \"ids\": [1, 2,\n     \"three\"] }"));
        var e = Assert.Throws<ContentException>(() => library.LoadJson<TestRecord>("bad/place"));
        Assert.Equal("$.ids[2]", e.JsonPath);
        // The fourth line starts with five spaces, so the opening quote of "three" is at position
        // 6. The index in the path counts from 0, hence ids[2] for the third entry.
        Assert.Equal((4, 6), (e.Line, e.Position));
    }

    /// <summary>
    /// The second path starts inside the folder and climbs out later, so looking only at how a path
    /// begins would not catch it.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("data/../../outside")]
    public void Paths_outside_the_content_folder_are_refused(string id)
    {
        var library = new ContentLibrary(FixtureFolder.Content);
        var e = Assert.Throws<ContentException>(() => library.LoadJson<TestTable>(id));
        Assert.Contains("inside the content folder", e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_content_error_naming_it()
    {
        var library = new ContentLibrary(FixtureFolder.Content);
        var e = Assert.Throws<ContentException>(() => library.LoadJson<TestTable>("data/absent"));
        Assert.Equal("data/absent.json", e.File);
        Assert.Contains("no such file", e.Message);
    }

    [Fact]
    public void A_file_that_is_not_utf8_or_too_big_is_refused_naming_it()
    {
        var library = Temp(("lang/xx.json", "{}"));
        // Written as raw bytes, since a text writer would not produce this: 0xC3 opens a two-byte
        // UTF-8 sequence, and 0x28, a plain "(", cannot continue it.
        File.WriteAllBytes(Path.Combine(temp, "lang", "xx.json"), new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' });
        var e = Assert.Throws<ContentException>(() => library.ReadText("lang/xx.json"));
        Assert.Equal("lang/xx.json", e.File);
        Assert.Contains("not UTF-8", e.Detail);

        // The filler alone is MaxFileBytes long at one byte per letter, so the characters around
        // it push the file over the limit.
        File.WriteAllText(Path.Combine(temp, "lang", "xx.json"), "{\"a\": \"" + new string('x', ContentLibrary.MaxFileBytes) + "\"}");
        Assert.Contains("at most", Assert.Throws<ContentException>(() => library.ReadText("lang/xx.json")).Detail);
    }

    [Fact]
    public void The_content_folder_is_found_beside_the_program_or_above_the_current_folder()
    {
        var program = Directory.CreateDirectory(Path.Combine(temp, "program", "content")).Parent!.FullName;
        var deep = Directory.CreateDirectory(Path.Combine(temp, "repo", "src", "bin")).FullName;
        Directory.CreateDirectory(Path.Combine(temp, "repo", "content"));

        // Both places would give a result here, as deep lies below repo/content; the folder beside
        // the program wins.
        Assert.Equal(Path.Combine(program, "content"), ContentLibrary.FindContentRoot(program, deep));
        // With no content folder beside the program, the search climbs from bin through src to
        // repo.
        Assert.Equal(Path.Combine(temp, "repo", "content"), ContentLibrary.FindContentRoot(deep, deep));
        var lost = Directory.CreateDirectory(Path.Combine(temp, "lost", "here")).FullName;
        var e = Assert.Throws<ContentException>(() => ContentLibrary.FindContentRoot(lost, lost));
        // The message must name the folder the search started from, so the reader can see where it
        // looked.
        Assert.Contains(lost, e.Message);
    }
}
