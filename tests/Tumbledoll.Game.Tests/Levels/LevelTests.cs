/*
 * Covers what a level does with its prop slots, how a new game resets hazards, and how decorations
 * are scattered. Tests of a single component build it by hand on a bare Stage, while those that
 * need the controller use a GameFixture with a loaded level. Both are entered as a scope before
 * objects are made. The two recording components at the end take the place of the chooser and the
 * hazards, so that a test can read what the controller asked of them and in which order.
 */
using System.Numerics;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Tests.Presentation;

namespace Tumbledoll.Game.Tests.Levels;

public class LevelTests
{
    /// <summary>Slots at "A", "A/A1" (below A) and "B", so depth-first order differs from breadth-first.</summary>
    private static SceneObject TemplateWithSlots(params string[] paths)
    {
        var root = new SceneObject("Level");
        root.AddComponent<Level>();
        foreach (var path in paths)
        {
            // Walks each path from the root and creates only the missing steps, so "A" and "A/A1"
            // share one A.
            var parent = root;
            foreach (var name in path.Split('/'))
            {
                var next = parent.Find(name);
                if (next == null)
                {
                    next = new SceneObject(name);
                    next.SetParent(parent, keepWorldPose: false);
                }
                parent = next;
            }
            // Only the end of a path becomes a slot: "B/B1" makes B1 a slot and leaves B a plain
            // parent. A path given twice still gets a single placer.
            if (parent.GetComponent<PropPlacer>() == null) parent.AddComponent<PropPlacer>();
        }
        return root;
    }

    [Fact]
    public void Slots_are_found_depth_first_hidden_at_creation_and_handed_to_the_camera_in_order()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var template = TemplateWithSlots("A", "B/B1", "A/A1", "C");
        template.Find("C")!.SetActive(false); // an inactive slot is not one of the level's
        var level = stage.Context.Instantiate(template, Vector2.Zero).GetComponent<Level>()!;
        stage.Run(Stage.Frame);

        // B1 was added before A1, yet A1 comes first: the order follows the tree and not the order
        // of creation.
        Assert.Equal(new[] { "A", "A1", "B1" }, level.placers.Select(p => p.SceneObject.Name));
        Assert.True(level.hasPlacers);
        Assert.All(level.placers, p => Assert.False(p.SceneObject.ActiveSelf));

        level.showPropPlacers();
        // Checked through the hierarchy because A1 lies below A and is visible only if A is shown
        // as well.
        Assert.All(level.placers, p => Assert.True(p.SceneObject.ActiveInHierarchy));
        level.hidePropPlacers();
        Assert.All(level.placers, p => Assert.False(p.SceneObject.ActiveSelf));

        var camera = stage.Scene.Create("Camera").AddComponent<Tumbledoll.Game.Presentation.IngameCamera>();
        level.exportPropPlacers(camera);
        // The camera receives the slots' objects, not the placers, in the same order.
        Assert.Equal(level.placers.Select(p => p.SceneObject), camera.loadedPropPlacers);
    }

    [Fact]
    public void A_level_without_slots_has_no_placers()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        // With no paths the template is a bare Level, and the slot list must come out empty rather
        // than null.
        var level = stage.Context.Instantiate(TemplateWithSlots(), Vector2.Zero).GetComponent<Level>()!;
        stage.Run(Stage.Frame);
        Assert.False(level.hasPlacers);
        Assert.Empty(level.placers);
    }

    [Fact]
    public void Placing_into_a_filled_slot_removes_the_old_prop_and_none_empties_it()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var slot = stage.Scene.Create("Slot").AddComponent<PropPlacer>();
        // Away from the origin, so a prop that was never moved to the slot would be noticed.
        slot.Transform.Position = new Vector3(7f, 2f, 0f);
        var first = stage.Scene.Create("Saw").AddComponent<Prop>();
        var second = stage.Scene.Create("Piston").AddComponent<Prop>();

        slot.PlaceProp(first);
        Assert.Same(first, slot.currentProp);
        Assert.Equal(new Vector2(7f, 2f), first.Transform.Position2);

        slot.PlaceProp(second);
        // No frame runs between the two placements, so the old prop must count as destroyed as
        // soon as it is replaced.
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Same(second, slot.currentProp);
        Assert.Equal(new Vector2(7f, 2f), second.Transform.Position2);

        slot.PlaceProp(null);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Null(slot.currentProp);
    }

    [Fact]
    public void Resetting_a_slot_rebuilds_its_prop_and_leaves_an_empty_slot_empty()
    {
        var f = new GameFixture();
        using var scope = f.Enter();
        var propTemplate = new SceneObject("Bouncer");
        propTemplate.AddComponent<Prop>().id = 7;
        // Replaces the pool with a single template, so that id 7 is certain to be found and a prop
        // can be built from it again.
        GameFlowData.instance!.propPoolPrefab = new InstantiateObject[] { propTemplate.GetComponent<Prop>()! };
        var level = f.Controller.currentLevel!;
        // The test needs one slot to fill and another to leave empty.
        Assert.True(level.placers.Length >= 2);
        var filled = level.placers[0];
        var empty = level.placers[1];

        f.Controller.placeProp(7, filled);
        var before = filled.currentProp!;
        before.Transform.Position2 += new Vector2(5f, 1f); // knocked about in a run
        // Counted while the first prop is in place, to compare once the reset has swapped it for
        // another.
        int props = f.Context.FindObjectsOfType<Prop>().Count;

        filled.ResetProp();
        empty.ResetProp();
        var after = filled.currentProp!;
        // A reset builds a new object instead of moving the old one back, so a reference kept from
        // before is dead afterwards. The id is what carries over.
        Assert.NotSame(before, after);
        Assert.True(before.SceneObject.IsDestroyed);
        Assert.Equal(7, after.id);
        Assert.Equal(filled.Transform.Position2, after.Transform.Position2);
        Assert.Null(empty.currentProp);
        f.Context.Tick();
        // One prop went and one came, so the total is unchanged; a leftover or a doubled prop
        // would shift it.
        Assert.Equal(props, f.Context.FindObjectsOfType<Prop>().Count);

        f.Controller.placeProp(-1, filled); // the chooser's empty entry
        Assert.Null(filled.currentProp);
    }

    [Fact]
    public void Choosing_a_slot_opens_the_prop_list_for_it_and_clearing_empties_every_slot()
    {
        var f = new GameFixture();
        using var scope = f.Enter();
        var chooser = f.Context.Scenes.Active!.Create("Chooser").AddComponent<RecordingChooser>();
        // The slot asks the controller's chooser (the scene's own is replaced by the recorder here).
        f.Controller.ingameShopUI = chooser;
        var level = f.Controller.currentLevel!;
        level.placers[1].Choose();
        // Both the kind of list and the very slot that asked must arrive, since the choice is to
        // be placed into that slot.
        Assert.Equal((SHOP_TYPE.PROP, level.placers[1]), chooser.opened);

        foreach (var slot in level.placers) slot.PlaceProp(f.Context.Scenes.Active!.Create("Prop").AddComponent<Prop>());
        // The props are remembered beforehand because a cleared slot no longer refers to them, and
        // their destruction is checked as well.
        var props = level.placers.Select(p => p.currentProp!).ToList();
        f.Controller.ClearProps();
        Assert.All(level.placers, p => Assert.Null(p.currentProp));
        Assert.All(props, p => Assert.True(p.SceneObject.IsDestroyed));
    }

    [Fact]
    public void A_new_game_resets_present_hazards_kind_by_kind()
    {
        var f = new GameFixture();
        using var scope = f.Enter();
        var calls = new List<string>();
        // Created out of order on purpose: 4, 0, 3, 0. The reset must go by ascending order, and
        // the two hazards at 0 must keep the order in which they were created.
        foreach (var (name, order) in new[] { ("glove", 4), ("arrow", 0), ("turret", 3), ("arrow2", 0) })
        {
            var h = f.Context.Scenes.Active!.Create(name).AddComponent<RecordingHazard>();
            h.order = order;
            h.calls = calls;
        }
        f.Controller.resetSimulate();
        Assert.Equal(new[] { "arrow", "arrow2", "turret", "glove" }, calls);
    }

    [Fact]
    public void Reposition_scatters_every_child_in_child_order_within_its_ranges()
    {
        const int seed = 42;
        var stage = new Stage(seed);
        using var scope = stage.Enter();
        var group = stage.Scene.Create("Hexagons");
        var hexa = group.AddComponent<RandomHexagon>();
        // Moving the group off the origin separates local from world positions: the ranges apply
        // to each child relative to the group.
        group.Transform.Position = new Vector3(100f, 100f, 0f);
        for (int i = 0; i < 50; i++) new SceneObject($"H{i}").SetParent(group, keepWorldPose: false);

        hexa.Reposition();

        // A second generator with the same seed repeats the draws. This holds only if each child
        // takes x, y and turn in that sequence and nothing else draws from the stage's generator
        // first.
        var expected = new GameRandom(seed);
        foreach (var child in group.Children)
        {
            float x = expected.Range(-60f, 200f), y = expected.Range(-200f, 60f), turn = expected.Range(0f, 360f);
            Assert.Equal(new Vector3(x, y, 0f), child.Transform.LocalPosition);
            Assert.Equal(turn, child.Transform.LocalRotation);
        }
        var xs = group.Children.Select(c => c.Transform.LocalPosition.X).ToList();
        var ys = group.Children.Select(c => c.Transform.LocalPosition.Y).ToList();
        Assert.All(xs, x => Assert.InRange(x, -60f, 200f));
        Assert.All(ys, y => Assert.InRange(y, -200f, 60f));
        // Both ranges are 260 wide, and fifty children must spread over more than 150 of that on
        // each axis.
        Assert.True(xs.Max() - xs.Min() > 150f && ys.Max() - ys.Min() > 150f, "the scatter should use its ranges");
    }

    [Fact]
    public void Reposition_without_children_draws_nothing()
    {
        var stage = new Stage(9);
        using var scope = stage.Enter();
        stage.Scene.Create("Empty").AddComponent<RandomHexagon>().Reposition();
        // If a single number had been drawn, the stage's generator would be one step ahead of a
        // fresh one with the same seed.
        Assert.Equal(new GameRandom(9).Value, stage.Context.Random.Value);
    }
}

/// <summary>A stand-in for the in-game chooser that remembers what it was asked to open.</summary>
public sealed class RecordingChooser : Component, IPropChooser
{
    /// <summary>
    /// Holds only the latest request, as each call overwrites the one before.
    /// </summary>
    public (SHOP_TYPE, PropPlacer?) opened;

    public void showList(SHOP_TYPE type, PropPlacer? placer) => opened = (type, placer);
}

/// <summary>A stand-in hazard that records when a new game resets it.</summary>
public sealed class RecordingHazard : Component, IResettableHazard
{
    public int order;
    /// <summary>
    /// Shared by all the hazards of a test, so that one list shows the order across them. Without a
    /// list the reset records nothing.
    /// </summary>
    public List<string>? calls;

    public int ResetOrder => order;

    public void ResetForNewGame() => calls?.Add(SceneObject.Name);
}
