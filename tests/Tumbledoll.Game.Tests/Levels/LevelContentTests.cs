/*
 * Checks the shipped level files and the LevelFactory code that turns them into scenes. Some tests
 * load a file through the shared content library and inspect the objects built from it; others
 * start a GameFixture on a level and probe the ground with physics queries. The error test writes
 * its own small level into a temporary folder and breaks one thing at a time. The geometry tests
 * call Grow and Slices directly, with shapes whose results can be worked out by hand.
 */
using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Tests.Levels;

public class LevelContentTests
{
    /// <summary>
    /// Created on first use and then shared by the tests that only read content, so the content
    /// folder is searched for once.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Content = new(() => new ContentLibrary(ContentLibrary.FindContentRoot()));

    /// <summary>A shape that belongs to one of the level's hazards (a saw's blade, a shower's volume).</summary>
    private static bool IsHazard(Collider c)
    {
        // Climbs through the parents because a hazard's shape may sit on a child of the object
        // that carries the hazard component. Any component from the Saw's namespace marks the
        // object as a hazard.
        for (var o = c.SceneObject; o != null; o = o.Parent)
            if (o.Components.Any(k => k.GetType().Namespace == typeof(Tumbledoll.Game.Hazards.Saw).Namespace)) return true;
        return false;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_shipped_level_has_its_identity_spawns_ground_sky_and_three_decoration_groups(int id)
    {
        var level = LevelFactory.Load(Content.Value, $"levels/level{id}.json");
        Assert.Equal(id, level.levelID);
        Assert.False(string.IsNullOrWhiteSpace(level.levelName));
        // The menu gives the free levels away, so they are priced at nothing; every other level costs.
        if (Array.IndexOf(Tumbledoll.Game.Ui.MenuUIController.FreeLevels, id) >= 0) Assert.Equal(0, level.price);
        else Assert.True(level.price > 0);
        Assert.NotNull(level.noVehicleSpawn);
        Assert.NotNull(level.vehicleSpawn);
        Assert.True(level.specialUnlock.amount > 0 && level.specialUnlock.requireTime > 0);
        Assert.NotNull(level.GetComponent<SkyGradient>());

        // Searched only below "Ground", and each piece found there needs a polygon to stand on.
        var ground = level.SceneObject.Find("Ground")!.GetComponentsInChildren<Ground>();
        Assert.NotEmpty(ground);
        Assert.All(ground, g => Assert.NotNull(g.GetComponent<PolygonCollider>()));
        // Every collider in the level must have a known role, so a stray shape that could block
        // the doll fails with its name.
        Assert.All(level.SceneObject.GetComponentsInChildren<Collider>(),
            c => Assert.True(c.GetComponent<Ground>() != null || c.GetComponent<PropPlacer>() != null || c.GetComponent<PlacedBody>() != null || IsHazard(c),
                $"{c} is neither ground nor a slot nor a placed body nor a hazard"));

        Assert.Equal(3, level.hexagons.Length);
        // The groups must hold children, and each child must carry its own sprite.
        foreach (var group in level.hexagons)
        {
            Assert.NotEmpty(group.SceneObject.Children);
            foreach (var hex in group.SceneObject.Children)
            {
                var sprite = hex.GetComponent<SpriteRenderer>()!;
                Assert.True(sprite.color.A < 128, "decorations are translucent");
                Assert.True(sprite.sortingOrder < LevelFactory.GroundRimOrder, "decorations are behind the ground");
            }
        }
    }

    /// <summary>
    /// Supplies the ids 0 to 15, so a new level with a higher id is tested only after this bound is
    /// raised.
    /// </summary>
    public static TheoryData<int> EveryLevel()
    {
        var ids = new TheoryData<int>();
        for (int id = 0; id < 16; id++) ids.Add(id);
        return ids;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void In_play_the_spawn_points_and_prop_slots_stand_on_ground(int id)
    {
        // The level is played through the fixture here, because the probes below need its physics
        // and its controller.
        var f = new GameFixture(level: id);
        using var scope = f.Enter();
        var level = f.Controller.currentLevel!;
        foreach (var spawn in new[] { level.noVehicleSpawn!, level.vehicleSpawn! })
        {
            var at = spawn.Transform.Position2;
            // The ray starts one unit above the spawn point and looks three units down in the
            // ground layer only. A spawn exactly on the surface therefore gives a distance of 1,
            // and the check below allows 0.05 either way.
            Assert.True(f.Context.Physics.Raycast(at + new Vector2(0f, 1f), -Vector2.UnitY, 3f, out var hit, 1 << LevelFactory.GroundLayer), $"nothing under {spawn.Name} of level {id}");
            Assert.NotNull(hit.Collider.GetComponent<Ground>());
            Assert.InRange(hit.Distance, 0.95f, 1.05f); // the spawn point is on the surface
        }
        // Two slots on every level, each on the level's own ground and clear of its hazards and
        // loose bodies, away from where the doll and a vehicle start.
        Assert.True(level.placers.Length >= 2, $"level {id} has {level.placers.Length} prop slots");
        var inside = new List<Collider>();
        foreach (var slot in level.placers)
        {
            var at = slot.Transform.Position2;
            // This ray starts at the slot itself, so the distance to the ground should be about
            // the marker's radius, give or take 0.3.
            Assert.True(f.Context.Physics.Raycast(at, -Vector2.UnitY, 2f, out var hit, 1 << LevelFactory.GroundLayer), $"{slot.SceneObject.Name} of level {id} floats");
            Assert.InRange(hit.Distance, LevelFactory.PlacerRadius - 0.3f, LevelFactory.PlacerRadius + 0.3f); // its marker stands on the ground
            // Hazards and loose bodies can also be hit in the ground layer, so a hit alone does
            // not prove that the slot stands on real ground.
            Assert.False(IsHazard(hit.Collider) || hit.Collider.GetComponent<PlacedBody>() != null, $"{slot.SceneObject.Name} of level {id} stands on {hit.Collider.SceneObject.Name}");
            // The ray only reports what lies below. This small circle finds solid shapes that
            // cover the slot's own centre, and triggers are left out of it.
            f.Context.Physics.OverlapCircle(at, 0.1f, inside, 1 << LevelFactory.GroundLayer, includeTriggers: false);
            Assert.DoesNotContain(inside, c => IsHazard(c) || c.GetComponent<PlacedBody>() != null);
            // More than six units must separate a slot from both starts, measured in a straight
            // line.
            foreach (var spawn in new[] { level.noVehicleSpawn!, level.vehicleSpawn! })
                Assert.True(Vector2.Distance(at, spawn.Transform.Position2) > 6f, $"{slot.SceneObject.Name} of level {id} is in the way of {spawn.Name}");
        }
        // Loading alone must leave the game waiting to start, with the controller holding the
        // level's first decoration group.
        Assert.Equal(GAMESTATE.PREGAME_READY, f.Controller.State);
        Assert.Same(level.hexagons[0], f.Controller.hexaLevel1);
    }

    /// <summary>
    /// Each row swaps one piece of the valid text for a broken one and gives the JSON path the
    /// error must carry. In the second row the point [2, 0.2] dents the outline, so the points are
    /// blamed. In the last row the outline is convex by itself, and the path must name the slices
    /// instead. The gravity row shows that an unknown key is an error rather than being ignored.
    /// </summary>
    [Theory]
    [InlineData("\"kind\": \"box\", \"size\": [4, 1]", "\"kind\": \"blob\"", "$.ground[0].kind")]
    [InlineData("\"kind\": \"box\", \"size\": [4, 1]", "\"kind\": \"polygon\", \"points\": [[0, 0], [4, 0], [2, 0.2], [4, 2], [0, 2]]", "$.ground[0].points")]
    [InlineData("\"kind\": \"box\", \"size\": [4, 1]", "\"kind\": \"box\", \"size\": [4, 0]", "$.ground[0].size[1]")]
    [InlineData("\"kind\": \"box\", \"size\": [4, 1]", "\"kind\": \"stairs\", \"step\": [2, 1], \"count\": 5, \"bottom\": -1", "$.ground[0].bottom")]
    [InlineData("\"noVehicleSpawn\": [0, 1],", "", "$.noVehicleSpawn")]
    [InlineData("{ \"position\": [0, 0] }, { \"position\": [0, 0] }, { \"position\": [0, 0] }", "{ \"position\": [0, 0] }", "$.hexagons")]
    [InlineData("\"levelName\": \"Test\"", "\"levelName\": \"Test\", \"gravity\": 3", "$.gravity")]
    [InlineData("\"kind\": \"box\", \"size\": [4, 1]", "\"kind\": \"box\", \"size\": [4, 1], \"slices\": 0", "$.ground[0].slices")]
    [InlineData("\"kind\": \"box\", \"size\": [4, 1]", "\"kind\": \"polygon\", \"points\": [[0, 0], [4, -2], [5, -2.3], [6, -2], [10, 0], [6, 2], [5, 2.3], [4, 2]], \"slices\": 3", "$.ground[0].slices")]
    public void A_broken_level_file_names_the_file_and_the_place(string good, string bad, string path)
    {
        // The first argument of every row must occur in this text exactly as written, spaces
        // included, so a change here has to be carried into the rows.
        const string valid = """
        {
          "levelID": 5, "levelName": "Test",
          "noVehicleSpawn": [0, 1], "vehicleSpawn": [-2, 1],
          "ground": [ { "kind": "box", "size": [4, 1] } ],
          "hexagons": [ { "position": [0, 0] }, { "position": [0, 0] }, { "position": [0, 0] } ]
        }
        """;
        var root = Directory.CreateTempSubdirectory("levels");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "levels"));
            File.WriteAllText(Path.Combine(root.FullName, "levels", "ok.json"), valid);
            // The unbroken text must load first; otherwise a failure below could come from
            // something other than the swapped piece.
            Assert.Equal(5, LevelFactory.Load(new ContentLibrary(root.FullName), "levels/ok.json").levelID);

            // Replace does nothing when the text is not found, so this guards against a row that
            // breaks nothing.
            Assert.Contains(good, valid);
            File.WriteAllText(Path.Combine(root.FullName, "levels", "bad.json"), valid.Replace(good, bad));
            var e = Assert.Throws<ContentException>(() => LevelFactory.Load(new ContentLibrary(root.FullName), "levels/bad.json"));
            // The file is reported by its path relative to the content root, not by its place in
            // the temporary folder.
            Assert.Equal("levels/bad.json", e.File);
            Assert.Equal(path, e.JsonPath);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Growing moves the edges outward and not just the corners: a square reaching to 1 grown by
    /// 0.25 has its corner at (1.25, 1.25).
    /// </summary>
    [Fact]
    public void The_collider_of_a_piece_reaches_the_outer_edge_of_its_rim()
    {
        var grown = LevelFactory.Grow(new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }, 0.25f);
        Assert.Equal(new Vector2(1.25f, 1.25f), grown[2]);
        Assert.Equal(new Vector2(-1.25f, -1.25f), grown[0]);
        // The same must hold for points listed clockwise. The triangle's edges lie on x = 0, y = 0
        // and x + y = 2, so every grown corner has to lie beyond at least one of them. An inward
        // move would put the first corner near (0.1, 0.1) and fail.
        var clockwise = LevelFactory.Grow(new[] { new Vector2(0, 0), new Vector2(0, 2), new Vector2(2, 0) }, 0.1f);
        Assert.All(clockwise, p => Assert.True(p.X < -0.09f || p.Y < -0.09f || p.X + p.Y > 2.1f, $"{p} moved inward"));
    }

    // A roof cut for the physics is the same roof: the slices fill it exactly, side by side, each a
    // shape the physics takes.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Slices_of_a_piece_fill_it_side_by_side_with_shapes_the_physics_takes(int count)
    {
        // A long steep roof, a four-cornered kite and an octagon. Their areas are 114 * 8.25 =
        // 940.5, 8 and 28.
        var shapes = new[]
        {
            new[] { new Vector2(6, 7.25f), new Vector2(120, -62.03f), new Vector2(120, -53.78f), new Vector2(6, 15.5f) },
            new[] { new Vector2(0, 0), new Vector2(2, -1), new Vector2(4, 0), new Vector2(2, 3) },
            new[] { new Vector2(-3, -1), new Vector2(-1, -3), new Vector2(1, -3), new Vector2(3, -1), new Vector2(3, 1), new Vector2(1, 3), new Vector2(-1, 3), new Vector2(-3, 1) },
        };
        foreach (var shape in shapes)
        {
            var slices = LevelFactory.Slices(shape, count);
            Assert.Equal(count, slices.Count);
            // Equal area, together with the edge checks below, rules out both gaps and overlaps.
            // The sums are compared to two decimals because cutting rounds.
            Assert.Equal(SpriteRenderer.SignedArea(shape), slices.Sum(p => SpriteRenderer.SignedArea(p)), 2);
            // Holds the right edge of the slice before. Each slice must begin there, so the list
            // has to run from left to right.
            float left = shape.Min(p => p.X);
            foreach (var slice in slices)
            {
                // ConvexProblem returns null for a shape it accepts, and a description of the
                // trouble otherwise.
                Assert.Null(LevelFactory.ConvexProblem(slice));
                Assert.Equal(left, slice.Min(p => p.X), 3);
                left = slice.Max(p => p.X);
            }
            // After the last slice the running edge must have arrived at the shape's own right
            // end.
            Assert.Equal(shape.Max(p => p.X), left, 3);
        }
    }

    [Fact]
    public void A_sliced_piece_is_one_drawing_over_several_colliders_that_stop_the_doll_alike()
    {
        var content = new ContentLibrary(ContentLibrary.FindContentRoot());
        var level = LevelFactory.Load(content, "levels/level7.json");
        // All the colliders sit on the one roof object beside its two sprites, so the cuts
        // multiply the shapes but not the drawing.
        var roof = level.SceneObject.FindDeep("CorridorRoof")!;
        Assert.Equal(10, roof.Components.OfType<PolygonCollider>().Count());
        Assert.Equal(2, roof.Components.OfType<SpriteRenderer>().Count()); // its rim and its fill, uncut
    }

    [Fact]
    public void Every_level_s_scenery_is_only_drawn_and_draws_under_the_hazards_and_the_doll()
    {
        // A vent's plume is the lowest a hazard draws above the ground; the doll draws higher still.
        const int underEveryHazard = Tumbledoll.Game.Hazards.HazardLook.BackOrder - 3;
        // Goes through the catalogue instead of a list of ids, so a level added there is covered
        // without a change here. The check that it is not empty keeps the loop from passing on
        // nothing.
        var catalogue = Catalogue.Load(Content.Value);
        Assert.NotEmpty(catalogue.Levels);
        foreach (var level in catalogue.Levels)
        {
            var scenery = level.SceneObject.Find("Scenery")!;
            // Scenery has no colliders at all, so nothing in it can touch the doll or be hit by a
            // ray.
            Assert.Empty(scenery.GetComponentsInChildren<Collider>());
            var sprites = scenery.GetComponentsInChildren<SpriteRenderer>();
            Assert.NotEmpty(sprites);
            Assert.All(sprites, s => Assert.True(s.sortingOrder < underEveryHazard,
                $"level {level.levelID}: a {s.shape} at {s.SceneObject.Transform.Position} drawn at {s.sortingOrder} would cover a hazard or the doll"));
        }
    }
}
