using System.Numerics;
using Tumbledoll.Engine.Physics;

namespace Tumbledoll.Engine.Tests.Physics;

public class QueryTests
{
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
        var s = Row();
        var hits = s.Physics.OverlapCircle(new Vector2(x, 0f), radius, mask).Select(c => c.SceneObject.Name).OrderBy(n => n);
        Assert.Equal(expected, string.Join(",", hits));
    }

    [Theory]
    [InlineData(~0, "b", 1.25f)]
    [InlineData(1 << 1, "c", 3.25f)]
    [InlineData(1 << 3, null, 0f)]
    public void A_ray_stops_at_the_first_shape_on_the_masked_layers(int mask, string? expected, float distance)
    {
        var s = Row();
        bool hit = s.Physics.Raycast(new Vector2(0.5f, 0f), Vector2.UnitX, 10f, out var h, mask);
        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Collider.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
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
        s.Ball("moving", new Vector2(2f, 0f), layer: 1);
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
        Assert.True(s.Physics.RaycastFixed(Vector2.Zero, Vector2.UnitX, 10f, out h, mask | (1 << 1)));
        Assert.Equal("near", h.Collider.SceneObject.Name);
    }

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
