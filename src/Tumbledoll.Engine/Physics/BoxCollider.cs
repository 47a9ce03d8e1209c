/*
 * Builds a single polygon fixture for a rectangle, with its corners already scaled, turned and
 * placed in the body's frame.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Tumbledoll.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider.offset"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 size = Vector2.One;

    private protected override void CreateShapes(ShapeFrame frame)
    {
        var w = size.X * frame.Scale.X;
        var h = size.Y * frame.Scale.Y;
        // Written as a negated test so NaN fails too; a zero scale also throws, though the message
        // shows only the unscaled size.
        if (!(size.X > 0f && size.Y > 0f && w > 0f && h > 0f)) throw new InvalidOperationException($"BoxCollider on '{SceneObject.Name}' needs a positive size, got {size}.");
        var verts = PolygonTools.CreateRectangle(w * 0.5f, h * 0.5f, frame.Center.ToAether(), frame.Turn);
        AddFixture(new PolygonShape(verts, 1f), w * h);
    }
}
