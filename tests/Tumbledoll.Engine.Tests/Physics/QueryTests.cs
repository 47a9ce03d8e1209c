/*
 * Checks the overlap and ray queries against scenes whose edges can be worked out by hand, and
 * against each other. Row and the two fixed-box helpers place the shapes, and the queries run
 * without a step in between, so shapes must be found as soon as they are added. Where a faster
 * query exists, such as the one for fixed shapes or the probe that remembers its last find, a
 * slower general query serves as the reference. Layer masks have one bit per layer, so 1 << 1
 * means layer 1 and ~0 means every layer.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;

namespace Tumbledoll.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Lays shapes along the x axis: a from -0.25 to 0.25, the trigger zone from 0.7 to 1.3, b from
    /// 1.75 to 2.25 and c from 3.75 to 4.25. The expected distances in the tests follow from these
    /// edges, so moving a shape changes them.
    /// </summary>
    private static PhysicsScene Row()
    {
        var s = new PhysicsScene();
        s.Physics.World.Gravity = default;
        s.Ball("a", new Vector2(0f, 0f), layer: 1);
        s.Ball("b", new Vector2(2f, 0f), layer: 2);
        s.Box("c", new Vector2(4f, 0f), new Vector2(0.5f, 0.5f), layer: 1);
        var zone = s.Scene.Create("zone");
        zone.Layer = 1;
        zone.Transform.Position2 = new Vector2(1f, 0f);
        var t = zone.AddComponent<CircleCollider>();
        t.radius = 0.3f;
        t.isTrigger = true;
        return s;
    }

    [Theory]
    [InlineData(0f, 2.3f, ~0, "a,b,zone")]
    [InlineData(0f, 2.3f, 1 << 1, "a,zone")]
    [InlineData(0f, 2.3f, 1 << 2, "b")]
    [InlineData(3.4f, 0.4f, ~0, "c")]
    [InlineData(3f, 0.4f, ~0, "")]
    public void Circle_overlaps_find_the_shapes_on_the_masked_layers(float x, float radius, int mask, string expected)
    {
        // A radius of 2.3 about the origin passes b's near edge at 1.75 but not c's at 3.75. The
        // last row covers 2.6 to 3.4, which is the gap between b and c.
        var s = Row();
        // Sorted by name because the order of the hits is not part of what is checked. Triggers
        // are among them by default.
        var hits = s.Physics.OverlapCircle(new Vector2(x, 0f), radius, mask).Select(c => c.SceneObject.Name).OrderBy(n => n);
        Assert.Equal(expected, string.Join(",", hits));
    }

    [Theory]
    [InlineData(0f, 0f, 2.3f, ~0, true, "b", true)]
    [InlineData(0f, 0f, 2.3f, 1 << 1, true, "b", false)]
    [InlineData(0f, 0f, 1f, ~0, true, "zone", true)]
    [InlineData(0f, 0f, 1f, ~0, false, "zone", false)]
    [InlineData(2.35f, 0.35f, 0.2f, ~0, true, "b", false)]
    [InlineData(2.3f, 0.3f, 0.2f, ~0, true, "b", true)]
    public void A_circle_probe_answers_whether_a_wanted_shape_overlaps_it(float x, float y, float radius, int mask, bool triggers, string wanted, bool expected)
    {
        // The last two rows test the true distance and not just the boxes around the circles. From
        // (2.35, 0.35) to b's centre is 0.495, more than the radii's sum of 0.45, though the boxes
        // overlap; from (2.3, 0.3) it is 0.424, a hit.
        var s = Row();
        bool found = s.Physics.OverlapCircleAny(new Vector2(x, y), radius, c => c.SceneObject.Name == wanted, mask, triggers);
        Assert.Equal(expected, found);
        // The same answer is worked out from the full list of overlaps, with triggers filtered by
        // hand, so the two queries cannot drift apart.
        Assert.Equal(s.Physics.OverlapCircle(new Vector2(x, y), radius, mask).Any(c => c.SceneObject.Name == wanted && (triggers || !c.isTrigger)), found);
    }

    // A probe that tries the shape it found the last time first must still answer as a fresh
    // search does, whatever became of that shape in between.
    [Theory]
    [InlineData("stays", true)]
    [InlineData("moves away", false)]
    [InlineData("switched off", false)]
    [InlineData("collider disabled", false)]
    [InlineData("destroyed", false)]
    [InlineData("other layer", false)]
    [InlineData("fails the test", false)]
    [InlineData("moves away, another comes", true)]
    public void A_circle_probe_that_tries_its_last_find_first_answers_as_a_fresh_search(string change, bool expected)
    {
        var s = new PhysicsScene();
        s.Physics.World.Gravity = default;
        var seen = s.Ball("seen", new Vector2(1f, 0f), layer: 1);
        var other = s.Ball("other", new Vector2(6f, 0f), layer: 1);
        var collider = seen.SceneObject.GetComponent<CircleCollider>()!;
        bool failing = false;
        // Reads the flag when it is called, so the same predicate can start refusing the shape
        // after the first probe.
        Predicate<Collider> where = c => !(failing && c == collider);
        Collider? last = null;
        // Fills the remembered find: the seen ball reaches in to x = 0.75, while the other one at
        // x = 6 is out of reach.
        Assert.True(s.Physics.OverlapCircleAny(Vector2.Zero, 1.5f, where, ref last, 1 << 1));
        Assert.Same(collider, last);

        // The change called "stays" matches no case and leaves the scene as it was.
        switch (change)
        {
            case "moves away": seen.Position = new Vector2(5f, 0f); break;
            case "switched off": seen.SceneObject.SetActive(false); break;
            case "collider disabled": collider.Enabled = false; break;
            // Flushed by hand because no step runs before the next probe.
            case "destroyed": s.Game.Destroy(seen.SceneObject); s.Game.FlushDestroyed(); break;
            // Layer 2 is outside the mask used by the probes, though the ball still lies in the
            // circle.
            case "other layer": seen.SceneObject.Layer = 2; break;
            case "fails the test": failing = true; break;
            case "moves away, another comes": seen.Position = new Vector2(5f, 0f); other.Position = new Vector2(-1f, 0f); break;
        }

        // This overload is given no remembered find, so it gives the reference answer for the
        // changed scene.
        bool fresh = s.Physics.OverlapCircleAny(Vector2.Zero, 1.5f, where, 1 << 1);
        Assert.Equal(expected, fresh);
        Assert.Equal(fresh, s.Physics.OverlapCircleAny(Vector2.Zero, 1.5f, where, ref last, 1 << 1));
        // The remembered find must follow the new answer: the same collider if nothing changed,
        // the other ball's if that came in, and null after a miss, so that no stale shape is kept.
        Assert.Same(expected ? (change == "stays" ? collider : other.SceneObject.GetComponent<CircleCollider>()) : null, last);
    }

    [Theory]
    [InlineData(~0, "b", 1.25f)]
    [InlineData(1 << 1, "c", 3.25f)]
    [InlineData(1 << 3, null, 0f)]
    public void A_ray_stops_at_the_first_shape_on_the_masked_layers(int mask, string? expected, float distance)
    {
        var s = Row();
        // The ray starts past a and goes through the zone, a trigger, without stopping. It meets b
        // at 1.75 - 0.5 = 1.25 or, with b masked out, c at 3.75 - 0.5 = 3.25.
        bool hit = s.Physics.Raycast(new Vector2(0.5f, 0f), Vector2.UnitX, 10f, out var h, mask);
        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Collider.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        // The normal points back at the ray's start, and the fraction is the distance over the
        // cast's length: 1.25 of 10 is 0.125.
        Assert.Equal(-1f, h.Normal.X, 3);
        Assert.Equal(distance / 10f, h.Fraction, 3);
    }

    [Fact]
    public void Ray_casts_skip_triggers_unless_asked_and_all_hits_come_nearest_first()
    {
        var s = Row();
        var all = s.Physics.RaycastAll(new Vector2(-1f, 0f), Vector2.UnitX, 10f);
        Assert.Equal(new[] { "a", "b", "c" }, all.Select(h => h.Collider.SceneObject.Name));
        var withTriggers = s.Physics.RaycastAll(new Vector2(-1f, 0f), Vector2.UnitX, 10f, ~0, includeTriggers: true);
        Assert.Equal(new[] { "a", "zone", "b", "c" }, withTriggers.Select(h => h.Collider.SceneObject.Name));
        // This ray ends at x = -0.5, short of a's edge at -0.25, so the length given must bound
        // the cast.
        Assert.False(s.Physics.Raycast(new Vector2(-1f, 0f), Vector2.UnitX, 0.5f, out _));
    }

    [Fact]
    public void A_capsule_is_found_once_by_queries()
    {
        var s = new PhysicsScene();
        var o = s.Scene.Create("capsule");
        var cap = o.AddComponent<CapsuleCollider>();
        cap.radius = 0.2f;
        cap.height = 2f;
        cap.direction = CapsuleDirection.X;
        // One collider must give one answer, however many pieces of the capsule the circle or the
        // ray meets.
        Assert.Single(s.Physics.OverlapCircle(Vector2.Zero, 2f));
        var hits = s.Physics.RaycastAll(new Vector2(-3f, 0f), Vector2.UnitX, 10f);
        // The cap is cut at 60° steps, so its tip stands back by at most 0.134 r.
        Assert.InRange(Assert.Single(hits).Distance, 2f, 2f + 0.134f * cap.radius + 1e-3f);
    }

    [Theory]
    [InlineData(~0, "wall", 3.75f)]
    [InlineData(1 << 1, "far", 5.75f)]
    [InlineData(1 << 3, null, 0f)]
    public void A_fixed_shape_ray_passes_moving_bodies_and_stops_at_the_nearest_fixed_shape(int mask, string? expected, float distance)
    {
        var s = new PhysicsScene();
        s.Physics.World.Gravity = default;
        // Nearest to the ray's start and on layer 1, so it would win the first two rows if bodies
        // that can move were not passed over.
        s.Ball("moving", new Vector2(2f, 0f), layer: 1);
        // Added before the nearer wall, so that the order of adding cannot give the right answer
        // by chance.
        Fixed(s, "far", 6f, 1);
        Fixed(s, "wall", 4f, 2);
        bool hit = s.Physics.RaycastFixed(Vector2.Zero, Vector2.UnitX, 10f, out var h, mask);
        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Collider.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(-1f, h.Normal.X, 3);
        Assert.Equal(distance, h.Point.X, 3);

        // A fixed shape that joins later is found too.
        Fixed(s, "near", 3f, 1);
        // The near box lies on layer 1, so that bit is added for the row whose mask may lack it.
        // Its face at 2.75 comes before the wall and the far box.
        Assert.True(s.Physics.RaycastFixed(Vector2.Zero, Vector2.UnitX, 10f, out h, mask | (1 << 1)));
        Assert.Equal("near", h.Collider.SceneObject.Name);
    }

    // Two fixed boxes whose tops are level: a ray straight down hits both at once, and the one
    // whose left edge comes first wins, whether it is the long one or the short one.
    [Theory]
    [InlineData(0f, 20f, 4f, 5f, 4.5f, "long")]
    [InlineData(4f, 20f, 3f, 5f, 4.5f, "short")]
    [InlineData(-30f, 30f, 10f, 11f, 20f, "long")]
    [InlineData(-30f, 30f, 10f, 11f, 10.5f, "long")]
    public void Of_two_fixed_shapes_hit_at_once_the_one_first_by_left_edge_wins(float longLeft, float longRight, float shortLeft, float shortRight, float x, string expected)
    {
        // In the second row the long box is added first but starts at 4, after the short one at 3,
        // and the short one wins: the left edge decides, not the order of adding. In the third row
        // x = 20 lies off the short box, so only the long one can be hit.
        var s = new PhysicsScene();
        FixedBox(s, "long", longLeft, longRight);
        FixedBox(s, "short", shortLeft, shortRight);
        Assert.True(s.Physics.RaycastFixed(new Vector2(x, 5f), -Vector2.UnitY, 10f, out var h));
        Assert.Equal(expected, h.Collider.SceneObject.Name);
        // Both tops are at y = 1 by default, 4 below the ray's start.
        Assert.Equal(4f, h.Distance, 3);
    }

    // Long rays, and the short ones of a limb's step, most of them through open air.
    [Theory]
    [InlineData(0.2f, 30f, 100, 390)]
    [InlineData(0.05f, 1.5f, 10, 60)]
    public void A_fixed_shape_ray_finds_what_a_ray_through_the_whole_world_finds(float shortest, float longest, int fewestHits, int mostHits)
    {
        var s = new PhysicsScene();
        // The fixed seed makes the scene and the rays repeat, which the bounds on the number of
        // hits rely on.
        var rnd = new Random(7);
        FixedBox(s, "floor", -200f, 200f, -1f, 0f);
        for (int i = 0; i < 60; i++)
        {
            float x = rnd.NextSingle() * 120f - 60f, y = rnd.NextSingle() * 20f;
            // Every seventh box is 10 to 50 wide and the others at most 3.3, so long shapes reach
            // past many short ones when ordered by left edge.
            float w = i % 7 == 0 ? 10f + rnd.NextSingle() * 40f : 0.3f + rnd.NextSingle() * 3f;
            FixedBox(s, "box" + i, x, x + w, y, y + 0.2f + rnd.NextSingle());
        }
        // Slanted slabs, whose boxes hold far more than the slabs do.
        for (int i = 0; i < 6; i++)
        {
            float x = rnd.NextSingle() * 100f - 50f, y = rnd.NextSingle() * 20f;
            FixedBox(s, "slab" + i, x, x + 15f + rnd.NextSingle() * 25f, y, y + 0.3f, turn: rnd.NextSingle() * 120f - 60f);
        }
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            var from = new Vector2(rnd.NextSingle() * 140f - 70f, rnd.NextSingle() * 25f);
            float angle = rnd.NextSingle() * MathF.Tau, length = shortest + rnd.NextSingle() * (longest - shortest);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            bool a = s.Physics.RaycastFixed(from, dir, length, out var fixedHit);
            // The scene holds only fixed shapes and no triggers, so the general ray can see
            // nothing that the fixed-shape ray should leave out.
            bool b = s.Physics.Raycast(from, dir, length, out var worldHit);
            Assert.Equal(b, a);
            // The look ahead is checked only for hits; it may say yes where the cast then finds
            // nothing.
            if (!a) continue;
            hits++;
            // The cheap look ahead never says no where the cast hits.
            Assert.True(s.Physics.FixedShapesNear(from, from + dir * length));
            Assert.Equal(worldHit.Distance, fixedHit.Distance, 3);
            Assert.Equal(worldHit.Point.X, fixedHit.Point.X, 3);
            Assert.Equal(worldHit.Point.Y, fixedHit.Point.Y, 3);
        }
        // Keeps the comparison from passing on rays that nearly all miss, or nearly all hit.
        Assert.InRange(hits, fewestHits, mostHits);
    }

    // Short casts all over the box of one slanted slab: those that touch the slab, those that pass
    // just by it, and those in the open corners of its box.
    [Theory]
    [InlineData(30f, 0.3f)]
    [InlineData(-20f, 0.05f)]
    [InlineData(75f, 1f)]
    public void Short_casts_about_a_slanted_slab_find_what_a_ray_through_the_whole_world_finds(float turn, float thickness)
    {
        var s = new PhysicsScene();
        FixedBox(s, "slab", -10f, 10f, 5f, 5f + thickness, turn);
        var rnd = new Random(11);
        int hits = 0;
        for (int i = 0; i < 3000; i++)
        {
            // The starting points fill a square 24 on a side about (0, 5). The slab reaches about
            // 10 from its centre, so the square covers it at any turn.
            var from = new Vector2(rnd.NextSingle() * 24f - 12f, 5f + rnd.NextSingle() * 24f - 12f);
            float angle = rnd.NextSingle() * MathF.Tau, length = 0.05f + rnd.NextSingle() * 0.6f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            bool a = s.Physics.RaycastFixed(from, dir, length, out _);
            Assert.Equal(s.Physics.Raycast(from, dir, length, out _), a);
            if (a) { hits++; Assert.True(s.Physics.FixedShapesNear(from, from + dir * length)); }
        }
        Assert.InRange(hits, 20, 1500);
    }

    /// <summary>
    /// Adds a box without a Rigidbody, which makes it fixed. The edges are those before turning,
    /// and the turn is about the centre: left 0 and right 20 give a centre at x = 10 and a width of
    /// 20.
    /// </summary>
    private static void FixedBox(PhysicsScene s, string name, float left, float right, float bottom = -1f, float top = 1f, float turn = 0f)
    {
        var o = s.Scene.Create(name);
        o.Transform.Position2 = new Vector2((left + right) / 2f, (bottom + top) / 2f);
        o.Transform.Rotation = turn;
        o.AddComponent<BoxCollider>().size = new Vector2(right - left, top - bottom);
    }

    /// <summary>
    /// Adds a fixed box whose near face is 0.25 before x, so a box at 4 is hit by a ray from the
    /// origin at 3.75.
    /// </summary>
    private static void Fixed(PhysicsScene s, string name, float x, int layer)
    {
        var o = s.Scene.Create(name);
        o.Layer = layer;
        o.Transform.Position2 = new Vector2(x, 0f);
        o.AddComponent<BoxCollider>().size = new Vector2(0.5f, 2f);
    }

    [Theory]
    [InlineData("box", 0.5f, 0.2f, 0.1f)]
    [InlineData("circle", 0.3f, 0f, 0.3f)]
    [InlineData("capsule", 0.1f, 1f, 0.1f)]
    public void A_body_knows_half_its_thinnest_width(string shape, float a, float b, float expected)
    {
        // A box takes half its smaller side (0.2 gives 0.1), while a circle or a capsule takes its
        // radius; the circle row ignores b. No step runs, so the body must know its width from the
        // colliders just added, with the sizes set after adding them.
        var s = new PhysicsScene();
        var o = s.Scene.Create("body");
        var rb = o.AddComponent<Rigidbody>();
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>().size = new Vector2(a, b); break;
            case "circle": o.AddComponent<CircleCollider>().radius = a; break;
            default:
                var cap = o.AddComponent<CapsuleCollider>();
                cap.radius = a;
                cap.height = b;
                break;
        }
        Assert.Equal(expected, rb.ThinnestHalfExtent, 2);
    }
}
