/*
 * Exercises ContentLibrary end to end: JSON files become templates of scene objects or plain data
 * classes, and mistakes become ContentException. Tests of valid content read the fixture folder,
 * while tests of broken or linked files write their own JSON through Temp into a folder that lives
 * as long as one test. The constructor registers this assembly first, because the JSON refers to
 * component classes by name. Failing loads are checked by file, JSON path, line, position and
 * detail, so the wording and the counting of positions are part of what is pinned here.
 */
using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Tests.Content;

public sealed class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and files of the same name cannot clash between cases.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("tumbledoll-content-").FullName;

    /// <summary>
    /// Runs before each test case, so registering the same assembly repeatedly has to be harmless.
    /// Without it, names such as "TestLimb" in the JSON would have no class to resolve to.
    /// </summary>
    public ContentLoaderTests() => ContentLoader.RegisterAssembly(typeof(TestLimb).Assembly);

    /// <summary>
    /// Needs recursive, because Temp creates subfolders such as "bad" and "data" and a plain delete
    /// refuses a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// Writes the given files below the test's folder, creating parent folders as needed, and opens
    /// a new library rooted there. The paths are relative and use forward slashes, the form in
    /// which errors are expected to name them.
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
    public void A_template_builds_its_tree_components_values_and_references()
    {
        // The root ends in a separator here and has none in the other tests, so both spellings
        // have to work.
        var library = new ContentLibrary(FixtureFolder.Content + Path.DirectorySeparatorChar);
        var rig = library.LoadTemplate("rigs/rig");

        // A template belongs to no scene; only its instantiated copies do.
        Assert.Null(rig.Scene);
        Assert.Equal(("Rig", "Player", 3), (rig.Name, rig.Tag, rig.Layer));
        Assert.Equal(new Vector3(1, 2, 0), rig.Transform.LocalPosition);
        Assert.Equal(15f, rig.Transform.LocalRotation);
        Assert.Equal(new Vector2(2, 2), rig.Transform.LocalScale);
        // Two components of one class on the same object keep the order in which they were
        // written.
        Assert.Equal(new[] { "first", "second" }, rig.GetComponents<TestMarker>().Select(m => m.note));

        var hip = rig.Find("Hip")!;
        var chest = rig.Find("Hip/Chest")!;
        Assert.Equal(new Vector3(0, 0.5f, 1), chest.Transform.LocalPosition);
        Assert.False(chest.ActiveSelf);
        Assert.True(hip.ActiveSelf);

        var limb = rig.GetComponent<TestLimb>()!;
        Assert.Equal((12, 2.5f, 0.25, true, "root"), (limb.hp, limb.mass, limb.drag, limb.breakable, limb.label));
        Assert.Equal(TestMood.Angry, limb.mood);
        // A flags value can combine several names: Ground (1) and Water (4) give 5, without Wall
        // (2).
        Assert.Equal(TestMask.Ground | TestMask.Water, limb.mask);
        Assert.Equal(new Vector2(0.5f, 1.5f), limb.size);
        Assert.Equal(new Vector3(1, 2, -10), limb.offset);
        Assert.Equal(new Color(255, 128, 0), limb.tint);
        // Four different bytes, so that a swapped channel would show.
        Assert.Equal((0x11, 0x22, 0x33, 0x44), (limb.rgba.R, limb.rgba.G, limb.rgba.B, limb.rgba.A));
        Assert.Equal((-30f, 90f), (limb.limits.min, limb.limits.max));
        Assert.Equal((100f, 5f), (limb.spring.strength, limb.spring.damper));
        Assert.Equal(new[] { 1, 2, 3 }, limb.ids);
        Assert.Equal(new[] { "a", "b" }, limb.tags);
        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY }, limb.outline);
        Assert.Equal(new Dictionary<string, int> { ["Head"] = 3, ["Hip"] = 1 }, limb.weights);
        // Weight is a property whereas the members checked above are fields, so this covers the
        // other way of setting a value.
        Assert.Equal(7.5f, limb.Weight);

        // References must yield the very instances in this tree, not equal copies, hence Same. The
        // target is an object, while connected and self are components found on one.
        Assert.Same(chest, limb.target);
        Assert.Same(hip.GetComponent<TestLimb>(), limb.connected);
        Assert.Same(limb, limb.self);
        // The leading "$", which marks a template reference inside JSON, is accepted by
        // LoadTemplate too. The field and the direct load must give one shared instance.
        var spark = library.LoadTemplate("$effects/spark");
        Assert.Same(spark, limb.effect);
        Assert.Same(spark.GetComponent<TestMarker>(), limb.effectMarker);

        var hipLimb = hip.GetComponent<TestLimb>()!;
        Assert.Equal(TestMood.Sleepy, hipLimb.mood);
        Assert.Equal(new Color(10, 20, 30), hipLimb.tint);
        // This reference points from a parent to a component on its child, so it can only be
        // resolved once the child has its components.
        Assert.Same(chest.GetComponent<TestLimb>(), hipLimb.connected);
        // Unset fields keep their initial values.
        Assert.Equal((1f, Color.White), (chest.GetComponent<TestLimb>()!.mass, chest.GetComponent<TestLimb>()!.tint));

        // The id with its extension leads to the same kept template as the id without it.
        Assert.Same(rig, library.LoadTemplate("rigs/rig.json"));
    }

    [Fact]
    public void Copies_of_a_template_are_independent_and_their_references_point_into_the_copy()
    {
        var library = new ContentLibrary(FixtureFolder.Content);
        var rig = library.LoadTemplate("rigs/rig");
        var ctx = new GameContext();
        ctx.Scenes.CreateEmpty("test");

        // The overload with a position replaces the template's own; the second copy is made
        // without one and keeps (1, 2), as the last assertion checks.
        var a = ctx.Instantiate(rig, new Vector2(5, 0));
        var b = ctx.Instantiate(rig);
        var la = a.GetComponent<TestLimb>()!;
        var lb = b.GetComponent<TestLimb>()!;
        // Changes a list, an array and a list of structs on one copy. If instantiating copied only
        // the collection references, these edits would show up in the other copy and in the
        // template.
        la.tags.Add("changed");
        la.ids[0] = 99;
        la.outline.Clear();

        // Both the sibling copy and the template itself must be untouched, since later copies are
        // made from the template.
        var lt = rig.GetComponent<TestLimb>()!;
        foreach (var other in new[] { lb, lt })
        {
            Assert.Equal(new[] { "a", "b" }, other.tags);
            Assert.Equal(1, other.ids[0]);
            Assert.Equal(3, other.outline.Count);
        }
        // References inside the tree are redirected to the matching object of the same copy, while
        // the effect, which lies outside the tree, still points at the shared template.
        Assert.Same(a.Find("Hip/Chest"), la.target);
        Assert.Same(b.Find("Hip")!.GetComponent<TestLimb>(), lb.connected);
        Assert.Same(library.LoadTemplate("effects/spark"), lb.effect);
        Assert.Equal(new Vector2(1, 2), b.Transform.Position2);
    }

    public static TheoryData<string, string, string> WrongContent => new()
    {
        {
            """{ "children": [ {}, {}, { "components": { "TestLimb": { "limits": { "min": "low" } } } } ] }""",
            "$.children[2].components.TestLimb.limits.min", "expected a number, found a string"
        },
        { """{ "components": { "TestLimb": { "hitpoints": 3 } } }""", "$.components.TestLimb.hitpoints", "unknown field \"hitpoints\" of TestLimb" },
        { """{ "components": { "TestLimb": { "callback": null } } }""", "$.components.TestLimb.callback", "unknown field \"callback\"" },
        { """{ "components": { "Missing": {} } }""", "$.components.Missing", "no component class named \"Missing\"" },
        { """{ "components": { "TestTwin": {} } }""", "$.components.TestTwin", "ambiguous" },
        { """{ "components": { "TestLimb": { "mood": "angry" } } }""", "$.components.TestLimb.mood", "expected one of Calm, Angry, Sleepy (or its number), found \"angry\"" },
        { """{ "components": { "TestLimb": { "mood": 7 } } }""", "$.components.TestLimb.mood", "found 7" },
        { """{ "components": { "TestLimb": { "hp": 1.5 } } }""", "$.components.TestLimb.hp", "expected an integer, found 1.5" },
        { """{ "components": { "TestLimb": { "hp": 3000000000 } } }""", "$.components.TestLimb.hp", "expected an integer in" },
        { """{ "components": { "TestLimb": { "breakable": 1 } } }""", "$.components.TestLimb.breakable", "expected true or false, found a number" },
        { """{ "components": { "TestLimb": { "size": "big" } } }""", "$.components.TestLimb.size", "expected an array [x, y], found a string" },
        { """{ "components": { "TestLimb": { "tint": "#GG0000" } } }""", "$.components.TestLimb.tint", "found \"#GG0000\"" },
        { """{ "components": { "TestLimb": { "tags": [ "a", 2 ] } } }""", "$.components.TestLimb.tags[1]", "expected a string, found a number" },
        { """{ "components": { "TestLimb": { "spring": null } } }""", "$.components.TestLimb.spring", "found null" },
        { """{ "components": { "TestLimb": { "target": "@Nowhere" } } }""", "$.components.TestLimb.target", "no object \"Nowhere\"" },
        { """{ "components": { "TestLimb": { "target": "Hip" } } }""", "$.components.TestLimb.target", "expected a reference" },
        { """{ "components": { "TestLimb": { "effectMarker": "@" } } }""", "$.components.TestLimb.effectMarker", "has no TestMarker component" },
        { """{ "components": { "TestLimb": { "effect": "$effects/none" } } }""", "$.components.TestLimb.effect", "effects/none.json" },
        { """{ "nmae": "x" }""", "$.nmae", "unknown key \"nmae\"" },
        { """{ "layer": 40 }""", "$.layer", "expected a layer 0..31, found 40" },
        { """{ "position": [1] }""", "$.position", "expected an array [x, y] or [x, y, z]" },
        { """{ "components": { "TestMarker": [ { "note": "ok" }, 5 ] } }""", "$.components.TestMarker[1]", "found a number" },
        { """[ 1, 2 ]""", "$", "expected an object describing a scene object, found an array" },
    };

    [Theory]
    [MemberData(nameof(WrongContent))]
    public void A_file_that_does_not_validate_names_the_file_the_path_and_what_was_expected(string json, string path, string detail)
    {
        // The library is asked for "bad/case" without the extension, yet the error must name the
        // file with it.
        var library = Temp(("bad/case.json", json));
        var e = Assert.Throws<ContentException>(() => library.LoadTemplate("bad/case"));
        Assert.Equal("bad/case.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(detail, e.Detail);
        Assert.Equal(1, e.Line);
        // The position differs from row to row, so it is taken from the exception; this checks
        // that the message and the properties agree.
        Assert.StartsWith($"bad/case.json (line 1, position {e.Position}) at {path}: ", e.Message);
        // A failed template is not kept: the next attempt reads the file again.
        Assert.Throws<ContentException>(() => library.LoadTemplate("bad/case"));
    }

    [Fact]
    public void Bad_json_syntax_reports_the_line_and_position()
    {
        // The third line is two spaces, then "layer" in quotes at columns 3 to 9, the colon at 10,
        // the 2 at 12 and commas at 13 and 14. The second comma is the error, so lines and
        // positions both count from 1.
        var library = Temp(("bad/syntax.json", "{\n  \"name\": \"x\",\n  \"layer\": 2,,\n}"));
        var e = Assert.Throws<ContentException>(() => library.LoadTemplate("bad/syntax"));
        Assert.Equal("bad/syntax.json", e.File);
        Assert.Equal(3, e.Line);
        Assert.Equal(14, e.Position);
        Assert.Contains("bad/syntax.json (line 3, position 14)", e.Message);
        Assert.Contains("invalid JSON", e.Detail);
    }

    [Fact]
    public void A_wrong_value_is_placed_at_its_line_and_position()
    {
        var library = Temp(("bad/place.json", "{\n  \"children\": [\n    { \"components\": { \"TestLimb\": {\n        \"ids\": [1, 2, \"three\"] } } }\n  ]\n}"));
        var e = Assert.Throws<ContentException>(() => library.LoadTemplate("bad/place"));
        Assert.Equal("$.children[0].components.TestLimb.ids[2]", e.JsonPath);
        Assert.Equal((4, 23), (e.Line, e.Position));
    }

    [Fact]
    public void A_broken_template_that_is_referenced_names_itself()
    {
        // Loading a pulls in b through "$b", so b's mistake surfaces from the load of a. The file
        // and path must be those of b, where the mistake has to be corrected.
        var library = Temp(
            ("a.json", """{ "components": { "TestLimb": { "effect": "$b" } } }"""),
            ("b.json", """{ "components": { "TestLimb": { "hp": "many" } } }"""));
        var e = Assert.Throws<ContentException>(() => library.LoadTemplate("a"));
        Assert.Equal("b.json", e.File);
        Assert.Equal("$.components.TestLimb.hp", e.JsonPath);
    }

    [Fact]
    public void Templates_may_name_each_other()
    {
        // Loading a leads to b, which leads back to a. The loop can only close if the reference
        // back receives the a already being loaded; starting a fresh load for it would recurse
        // without end.
        var library = Temp(
            ("a.json", """{ "name": "A", "components": { "TestLimb": { "effect": "$b" } } }"""),
            ("b.json", """{ "name": "B", "components": { "TestLimb": { "effect": "$a" } } }"""));
        var a = library.LoadTemplate("a");
        var b = a.GetComponent<TestLimb>()!.effect!;
        Assert.Equal("B", b.Name);
        Assert.Same(a, b.GetComponent<TestLimb>()!.effect);
    }

    /// <summary>
    /// The second id starts in a real subfolder, but its first ".." only cancels "rigs" and the
    /// next one leaves the root. Looking at the start of the id alone would not catch it.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("rigs/../../outside")]
    public void Paths_outside_the_content_folder_are_refused(string id)
    {
        var library = new ContentLibrary(FixtureFolder.Content);
        var e = Assert.Throws<ContentException>(() => library.LoadTemplate(id));
        Assert.Contains("inside the content folder", e.Message);
    }

    [Fact]
    public void A_data_file_reads_into_plain_classes_with_the_same_checks()
    {
        var library = new ContentLibrary(FixtureFolder.Content);
        // LoadJson fills an ordinary class instead of building scene objects, but template
        // references inside the data resolve to the same shared templates.
        var table = library.LoadJson<TestTable>("data/table.json");
        Assert.Equal(("Items", TestMood.Sleepy), (table.title, table.mood));
        Assert.Equal(new[] { (0, "first"), (4, "second") }, table.entries.Select(e => (e.id, e.name)));
        Assert.Same(library.LoadTemplate("effects/spark"), table.entries[0].template);
        Assert.Null(table.entries[1].template);
        Assert.Equal(-9.81f, table.tuning["gravity"]);

        // The first entry is valid and the second is not, so the path must carry the index of the
        // failing item, entries[1].
        var bad = Temp(("data/bad.json", """{ "entries": [ { "id": 1 }, { "id": "two" } ] }"""));
        var e = Assert.Throws<ContentException>(() => bad.LoadJson<TestTable>("data/bad"));
        Assert.Equal(("data/bad.json", "$.entries[1].id"), (e.File, e.JsonPath));
        Assert.Equal("expected an integer, found a string", e.Detail);
    }

    [Fact]
    public void A_missing_file_is_a_content_error_naming_it()
    {
        var library = new ContentLibrary(FixtureFolder.Content);
        var e = Assert.Throws<ContentException>(() => library.LoadJson<TestTable>("data/absent"));
        // The extension is added to the id before the file is looked for, so the error shows the
        // name that was actually tried.
        Assert.Equal("data/absent.json", e.File);
        Assert.Contains("no such file", e.Message);
    }

    [Fact]
    public void The_content_folder_is_found_beside_the_program_or_above_the_current_folder()
    {
        // CreateDirectory returns the innermost folder, "content", so Parent is the program folder
        // that holds it.
        var program = Directory.CreateDirectory(Path.Combine(temp, "program", "content")).Parent!.FullName;
        // Two levels below "repo", so finding "repo/content" takes a climb through "src" and not
        // just a look at the direct parent.
        var deep = Directory.CreateDirectory(Path.Combine(temp, "repo", "src", "bin")).FullName;
        Directory.CreateDirectory(Path.Combine(temp, "repo", "content"));

        // Both arguments could lead to a content folder here; the one beside the program wins over
        // the one above the current folder.
        Assert.Equal(Path.Combine(program, "content"), ContentLibrary.FindContentRoot(program, deep));
        Assert.Equal(Path.Combine(temp, "repo", "content"), ContentLibrary.FindContentRoot(deep, deep));
        // Relies on no folder above the system's temporary directory having a child named
        // "content"; otherwise the search would succeed and the test would fail.
        var lost = Directory.CreateDirectory(Path.Combine(temp, "lost", "here")).FullName;
        var e = Assert.Throws<ContentException>(() => ContentLibrary.FindContentRoot(lost, lost));
        Assert.Contains(lost, e.Message);
    }
}
