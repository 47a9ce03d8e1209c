/*
 * Checks that the catalogue loads with its levels, dolls, vehicles, kits and props, and that bad
 * content is refused with an error locating the fault. The first test loads the content found by
 * FindContentRoot and places each item in a scene. The others edit a ContentCopy, call
 * Catalogue.Load on its library and inspect the ContentException. The edits must come before the
 * load, since the load is what validates them.
 */
using System.Text.Json.Nodes;
using Tumbledoll.Engine.Content;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Tests.Content;

public class CatalogueTests
{
    [Fact]
    public void Every_shipped_catalogue_entry_loads_and_stands_in_a_scene()
    {
        var content = new ContentLibrary(ContentLibrary.FindContentRoot());
        // The index is also parsed as plain JSON, so the counts do not depend on the loader under
        // test; an entry it dropped silently would show up here.
        var index = System.Text.Json.Nodes.JsonNode.Parse(content.ReadText(Catalogue.FileName))!;
        var catalogue = Catalogue.Load(content);
        Assert.Equal(index["levels"]!.AsArray().Count, catalogue.Levels.Count);
        Assert.Equal(index["dolls"]!.AsArray().Count, catalogue.Dolls.Count);
        Assert.Equal(index["vehicles"]!.AsArray().Count, catalogue.Vehicles.Count);
        Assert.Equal(index["kits"]!.AsArray().Count, catalogue.Kits.Count);
        Assert.Equal(index["props"]!.AsArray().Count, catalogue.Props.Count);

        var templates = catalogue.Levels.Select(l => l.SceneObject)
            .Concat(catalogue.Dolls.Concat(catalogue.Vehicles).Concat(catalogue.Kits).Concat(catalogue.Props).Select(i => i.SceneObject));
        foreach (var template in templates)
        {
            // Each on its own: what the physics makes of it, with nothing else about.
            var stage = new Tumbledoll.Game.Tests.Presentation.Stage();
            // The discard is disposed at the end of each pass, so one stage is left before the
            // next template's stage is entered.
            using var _ = stage.Enter();
            // The copy is placed at height 5 and simulated for a quarter of a second; it must not
            // have been destroyed by then.
            var copy = stage.Context.Instantiate(template, new System.Numerics.Vector2(0f, 5f));
            stage.Run(0.25f);
            Assert.False(copy.IsDestroyed, $"{ContentSource.Of(template)} stands");
            Assert.NotNull(ContentSource.Of(template));
        }
    }

    /// <summary>
    /// The cases cover missing files, a path leading out of the content folder and an empty path.
    /// Each is added to an otherwise unchanged list, so the error can be tied to that entry.
    /// </summary>
    [Theory]
    [InlineData("levels", "levels/level99.json", "$.levels[3]", "there is no levels/level99.json")]
    [InlineData("dolls", "dolls/doll9.json", "$.dolls[3]", "there is no dolls/doll9.json")]
    [InlineData("vehicles", "vehicles/car.json", "$.vehicles[11]", "there is no vehicles/car.json")]
    [InlineData("kits", "kits/rocket.json", "$.kits[0]", "there is no kits/rocket.json")]
    [InlineData("props", "props/crate.json", "$.props[0]", "there is no props/crate.json")]
    [InlineData("props", "../outside.json", "$.props[0]", "inside the content folder")]
    [InlineData("dolls", "", "$.dolls[3]", "the path of a doll file")]
    public void An_entry_whose_file_cannot_be_had_names_the_catalogue_field_and_the_file(string list, string entry, string path, string detail)
    {
        using var copy = new ContentCopy();
        int at = 0;
        copy.Edit(Catalogue.FileName, c =>
        {
            // The count before adding is the new entry's index, so the exact check keeps working
            // when the shipped lists grow.
            at = c[list]!.AsArray().Count;
            c[list]!.AsArray().Add(entry);
        });
        var e = Assert.Throws<ContentException>(() => Catalogue.Load(copy.Library));
        Assert.Equal((Catalogue.FileName, $"$.{list}[{at}]"), (e.File, e.JsonPath));
        // Dropping three characters removes a one-digit index: "$.dolls[3]" becomes "$.dolls". For
        // "$.vehicles[11]" it leaves "$.vehicles[", still a valid prefix. The index in the case
        // data is therefore not compared.
        Assert.StartsWith(path[..^3], e.JsonPath);
        Assert.Contains(detail, e.Detail);
        // The empty path has no name to look for, and the path outside the folder is checked
        // through its detail text alone.
        if (entry.Length > 0 && !entry.StartsWith("..")) Assert.Contains(entry, e.Message);
        Assert.True(e.Line > 0, "the error points at the line of the entry");
    }

    [Fact]
    public void An_existing_file_of_a_kind_without_a_reader_is_refused_not_skipped()
    {
        using var copy = new ContentCopy();
        // The file really exists, so the refusal must come from the missing reader and not from a
        // missing file.
        copy.Write("things/thing.json", "{}");
        copy.Edit(Catalogue.FileName, c => c["props"]!.AsArray().Add("things/thing.json"));
        // Until props have a reader, a listed prop is an error, never an empty shop.
        if (Catalogue.Kinds.Has("prop")) return;
        var e = Assert.Throws<ContentException>(() => Catalogue.Load(copy.Library));
        Assert.Contains("no reader for prop files", e.Message);
    }

    [Fact]
    public void A_file_that_says_it_is_another_kind_is_refused()
    {
        using var copy = new ContentCopy();
        // The file is listed under levels but declares itself a doll. The error points into the
        // file, not at the catalogue entry that lists it.
        copy.Edit("levels/level1.json", l => l["kind"] = "doll");
        var e = Assert.Throws<ContentException>(() => Catalogue.Load(copy.Library));
        Assert.Equal(("levels/level1.json", "$.kind"), (e.File, e.JsonPath));
    }

    [Fact]
    public void Two_entries_of_one_list_with_the_same_id_are_refused()
    {
        using var copy = new ContentCopy();
        // Each file is valid by itself; the clash appears when the list is put together. The error
        // therefore names the catalogue and the later entry, at index 2.
        copy.Edit("dolls/doll2.json", d => d["id"] = 1);
        var e = Assert.Throws<ContentException>(() => Catalogue.Load(copy.Library));
        Assert.Equal((Catalogue.FileName, "$.dolls[2]"), (e.File, e.JsonPath));
        Assert.Contains("a second id 1", e.Detail);
    }

    /// <summary>
    /// The detail must list the ids that do exist for the reward's type. The vehicle case checks
    /// just the type name, so it does not depend on which vehicles are shipped.
    /// </summary>
    [Theory]
    [InlineData("DOLL", 7, "DOLL ids: 0, 1, 2")]
    [InlineData("LEVEL", 99, "LEVEL ids: 0, 1, 2")]
    [InlineData("VEHICLE", 999, "VEHICLE")]
    public void A_mission_reward_naming_an_item_the_catalogue_lacks_is_refused(string type, int id, string known)
    {
        using var copy = new ContentCopy();
        copy.Edit("levels/level1.json", l =>
        {
            l["specialUnlock"]!["unlockType"] = type;
            l["specialUnlock"]!["unlockSID"] = id;
        });
        var e = Assert.Throws<ContentException>(() => Catalogue.Load(copy.Library));
        Assert.Equal(("levels/level1.json", "$.specialUnlock.unlockSID"), (e.File, e.JsonPath));
        Assert.Contains(known, e.Detail);
    }
}
