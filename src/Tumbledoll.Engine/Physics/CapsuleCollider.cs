using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Tumbledoll.Engine.Physics;

/// <summary>
/// A rounded bar: total length <see cref="height"/> (end caps included) along
/// <see cref="direction"/>, thickness 2 × <see cref="radius"/>. Built as a rectangle and two end
/// discs; the discs carry half density because half of each lies inside the rectangle, so the
/// mass is the true capsule's.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public CapsuleDirection direction = CapsuleDirection.Y;

    private protected override void CreateShapes(ShapeFrame frame)
    {
        bool alongY = direction == CapsuleDirection.Y;
        float lengthScale = alongY ? frame.Scale.Y : frame.Scale.X;
        float widthScale = alongY ? frame.Scale.X : frame.Scale.Y;
        float r = radius * widthScale;
        float len = Math.Max(0f, height) * lengthScale;
        if (!(radius > 0f && r > 0f)) throw new InvalidOperationException($"CapsuleCollider on '{SceneObject.Name}' needs a positive radius, got {radius}.");
        float half = Math.Max(0f, len * 0.5f - r);
        var axis = Scene.Transform.Rotate(alongY ? Vector2.UnitY : Vector2.UnitX, frame.Turn * PhysicsMath.RadToDeg);
        if (half <= 1e-4f)
        {
            AddFixture(new CircleShape(r, 1f) { Position = frame.Center.ToAether() }, MathF.PI * r * r);
            return;
        }
        float hx = alongY ? r : half, hy = alongY ? half : r;
        var verts = PolygonTools.CreateRectangle(hx, hy, frame.Center.ToAether(), frame.Turn);
        AddFixture(new PolygonShape(verts, 1f), 4f * hx * hy);
        float disc = MathF.PI * r * r;
        AddFixture(new CircleShape(r, 1f) { Position = (frame.Center + axis * half).ToAether() }, disc, 0.5f);
        AddFixture(new CircleShape(r, 1f) { Position = (frame.Center - axis * half).ToAether() }, disc, 0.5f);
    }
}
