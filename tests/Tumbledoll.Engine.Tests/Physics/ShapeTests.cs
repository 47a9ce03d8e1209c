/*
 * Checks that polygon colliders cover the area their corners describe, and that unusable shapes
 * are reported by name when physics runs. Triangle places the polygon away from the origin, so a
 * query that ignored the object's position would fail. The bad shapes come as pairs of expected
 * message and setup action.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;

namespace Tumbledoll.Engine.Tests.Physics;

public class ShapeTests
{
    /// <summary>
    /// Corners are relative to the object, which stands at (10, 0): a corner at (1, 0) lies at (11,
    /// 0) in the world.
    /// </summary>
    private static PolygonCollider Triangle(PhysicsScene s, params Vector2[] points)
    {
        var o = s.Scene.Create("wedge");
        o.Transform.Position2 = new Vector2(10f, 0f);
        var poly = o.AddComponent<PolygonCollider>();
        poly.points = points;
        return poly;
    }

    [Theory]
    [InlineData(10.2f, 0.2f, 0.05f, true)]   // inside
    [InlineData(11.2f, 0f, 0.25f, true)]     // just past the right corner, within the radius
    [InlineData(11.2f, 1f, 0.2f, false)]     // beside the slope
    public void A_polygon_is_found_where_its_area_is(float x, float y, float radius, bool found)
    {
        // The second case is 0.2 from the corner at (11, 0), inside its radius of 0.25. The third
        // is about 0.85 from the slope, well beyond 0.2.
        var s = new PhysicsScene();
        Triangle(s, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f));
        Assert.Equal(found, s.Physics.OverlapCircle(new Vector2(x, y), radius).Length == 1);
    }

    [Fact]
    public void Clockwise_corners_are_accepted()
    {
        var s = new PhysicsScene();
        var poly = Triangle(s, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0f));
        Assert.Equal(new Vector2(10.5f, 0.5f), poly.Bounds.Center, new Vector2Comparer(0.02f));
    }

    public static TheoryData<string, Action<Tumbledoll.Engine.Scene.SceneObject>> BadShapes => new()
    {
        { "positive size", o => o.AddComponent<BoxCollider>().size = new Vector2(0f, 1f) },
        { "positive radius", o => o.AddComponent<CircleCollider>().radius = -1f },
        { "3 to 8 points", o => o.AddComponent<PolygonCollider>().points = new[] { Vector2.Zero, Vector2.One } },
        { "not convex", o => o.AddComponent<PolygonCollider>().points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(1, 0.2f), new Vector2(1, 2) } },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void A_bad_shape_stops_with_an_error_naming_its_object(string expected, Action<Tumbledoll.Engine.Scene.SceneObject> add)
    {
        var s = new PhysicsScene();
        var o = s.Scene.Create("broken part");
        add(o);
        // Adding the shape raises nothing; the error comes from the first run.
        var e = Assert.Throws<InvalidOperationException>(() => s.Run(1));
        Assert.Contains("broken part", e.Message);
        Assert.Contains(expected, e.Message);
        // The world carries on without the broken shape.
        s.Run(1);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant is the simple way to
        /// keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
