/*
 * Checks how a level turns its list of placed objects into scene objects built from template
 * files. One test reads the shipped level 2 and compares positions, turns and overridden fields.
 * The theory swaps in a single bad entry and checks which file and path get the blame. The last
 * test knocks a crate over in a running game and expects ResetLevel to stand it up again.
 */
using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Tests.Content;

public class PlacedObjectTests
{
    private const string Level = "levels/level2.json";

    [Fact]
    public void A_level_places_its_objects_from_their_templates_with_position_turn_and_overrides()
    {
        var level = LevelFactory.Load(new ContentLibrary(ContentLibrary.FindContentRoot()), Level);
        // The level's crates; its hazards follow them in the list.
        var objects = level.SceneObject.Find("Objects")!.Children.Take(3).ToList();
        Assert.All(objects, o => Assert.Equal("bodies/crate.json", o.GetComponent<ContentSource>()!.file));
        // These numbers mirror the shipped level and crate files, so a change to that content has
        // to be repeated here.
        Assert.Equal(new Vector3(-9.35f, 25.2f, 0f), objects[1].Transform.LocalPosition);
        Assert.Equal(4f, objects[1].Transform.LocalRotation);
        Assert.Equal(new Vector2(0.8f, 0.8f), objects[0].GetComponent<BoxCollider>()!.size);
        // The third one's overrides: wider and darker than the template.
        Assert.Equal(new Vector2(1f, 0.8f), objects[2].GetComponent<BoxCollider>()!.size);
        Assert.Equal(Color.Parse("#A8753E"), objects[2].GetComponent<SpriteRenderer>()!.color);
        // The third crate overrides its size and colour but not its mass, so it keeps the
        // template's 12 like the others.
        Assert.All(objects, o => Assert.Equal(12f, o.GetComponent<Rigidbody>()!.mass));
    }

    /// <summary>
    /// Each row gives the entry, the file to blame, the path and part of the message. Faults in the
    /// placement or its overrides are blamed on the level. A template file that is no template at
    /// all is blamed itself, at its root $.
    /// </summary>
    [Theory]
    [InlineData("{\"template\": \"bodies/anvil.json\"}", Level, "$.objects[0].template", "there is no bodies/anvil.json")]
    [InlineData("{\"template\": \"bodies/crate.json\", \"overrides\": {\"size\": [1e30, 1]}}", Level, "$.objects[0].overrides.size[0]", "from 0.05 to 50")]
    [InlineData("{\"template\": \"bodies/crate.json\", \"overrides\": {\"weight\": 3}}", Level, "$.objects[0].overrides.weight", "unknown field")]
    [InlineData("{\"template\": \"bodies/crate.json\", \"overrides\": {\"shape\": \"star\"}}", Level, "$.objects[0].overrides.shape", "overriding bodies/crate.json")]
    [InlineData("{\"template\": \"bodies/crate.json\", \"overrides\": 5}", Level, "$.objects[0].overrides", "an object of the template's fields")]
    [InlineData("{\"template\": \"dolls/body.json\"}", "dolls/body.json", "$", "a \"kind\" member")]
    [InlineData("{\"template\": \"bodies/crate.json\", \"position\": [5000, 0]}", Level, "$.objects[0].position[0]", "from -1000 to 1000")]
    public void A_placed_object_that_cannot_be_built_names_the_file_and_place_at_fault(string entry, string file, string path, string detail)
    {
        using var copy = new ContentCopy();
        // Replaces the level's whole list with this one entry, which is why the expected paths
        // into the level start at $.objects[0].
        copy.Edit(Level, l => l["objects"] = System.Text.Json.Nodes.JsonNode.Parse($"[{entry}]"));
        var e = Assert.Throws<ContentException>(() => LevelFactory.Load(copy.Library, Level));
        Assert.Equal((file, path), (e.File, e.JsonPath));
        Assert.Contains(detail, e.Detail);
    }

    [Fact]
    public void A_knocked_over_crate_is_back_in_place_for_the_next_game()
    {
        var game = new GameFixture(level: 2);
        using var _ = game.Enter();
        // The object is found by its PlacedBody, but the test moves and measures the Rigidbody
        // beside it.
        var crate = game.Context.FindObjectsOfType<PlacedBody>().First().GetComponent<Rigidbody>()!;
        var start = crate.Position;
        // Position and velocity are set by hand, so the test needs no collision to displace the
        // crate.
        crate.Position = start + new Vector2(3f, 1f);
        crate.Velocity = new Vector2(5f, 0f);
        game.Run(0.5f);
        Assert.NotEqual(start, crate.Position);

        // Resets the level alone, without starting a new game through the controller.
        game.Controller.currentLevel!.ResetLevel();
        // Where the level stood it (it had settled a hair since).
        Assert.True(Vector2.Distance(start, crate.Position) < 0.05f, $"{crate.Position} is not back at {start}");
        // The velocity must be cleared along with the position, or the crate would slide off again
        // from its old place.
        Assert.Equal(Vector2.Zero, crate.Velocity);
    }
}
