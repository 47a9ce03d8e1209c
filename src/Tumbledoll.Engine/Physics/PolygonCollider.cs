/*
 * Maps the corner points through the shape frame, puts them in counter-clockwise order, and adds
 * one polygon fixture with its area, throwing if they form no usable convex shape.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Tumbledoll.Engine.Physics;

/// <summary>A convex polygon from <see cref="points"/> in the object's local space (3 to 8 corners).</summary>
public sealed class PolygonCollider : Collider
{
    public Vector2[] points = Array.Empty<Vector2>();

    private protected override void CreateShapes(ShapeFrame frame)
    {
        if (points.Length < 3 || points.Length > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
            throw new InvalidOperationException($"PolygonCollider on '{SceneObject.Name}' needs 3 to {nkast.Aether.Physics2D.Settings.MaxPolygonVertices} points, got {points.Length}.");
        var verts = new Vertices(points.Length);
        foreach (var p in points) verts.Add(frame.Point(p));
        // Aether wants counter-clockwise corners; a mirrored object turns them round.
        float area = verts.GetSignedArea();
        // Corners (0,0), (0,1), (1,0) give -0.5, so they are reversed and the area becomes 0.5;
        // the convexity test below relies on this order.
        if (area < 0f) { verts.Reverse(); area = -area; }
        // Written as a negated comparison so that a NaN area, from NaN corners, is rejected too.
        if (!(area > 1e-6f)) throw new InvalidOperationException($"PolygonCollider on '{SceneObject.Name}' has no area.");
        if (!verts.IsConvex()) throw new InvalidOperationException($"PolygonCollider on '{SceneObject.Name}' is not convex.");
        AddFixture(new PolygonShape(verts, 1f), area);
    }
}
