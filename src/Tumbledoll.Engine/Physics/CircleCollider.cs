/*
 * Builds a single circle fixture, placed in the body's frame; turn is ignored because a disc looks
 * the same at any angle.
 */
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Tumbledoll.Engine.Physics;

/// <summary>A disc of <see cref="radius"/> centred on <see cref="Collider.offset"/>.</summary>
public sealed class CircleCollider : Collider
{
    public float radius = 0.5f;

    private protected override void CreateShapes(ShapeFrame frame)
    {
        // The larger scale wins, keeping the shape round: radius 0.5 at scale (2, 3) gives 1.5.
        float r = radius * MathF.Max(frame.Scale.X, frame.Scale.Y);
        if (!(radius > 0f && r > 0f)) throw new InvalidOperationException($"CircleCollider on '{SceneObject.Name}' needs a positive radius, got {radius}.");
        var shape = new CircleShape(r, 1f) { Position = frame.Center.ToAether() };
        AddFixture(shape, MathF.PI * r * r);
    }
}
