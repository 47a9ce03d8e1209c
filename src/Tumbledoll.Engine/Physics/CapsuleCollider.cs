using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Tumbledoll.Engine.Physics;

/// <summary>
/// A rounded bar: total length <see cref="height"/> (end caps included) along
/// <see cref="direction"/>, thickness 2 × <see cref="radius"/>. Built as one convex polygon
/// whose ends are half-discs cut at 60° steps (a short capsule is a disc).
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
        // One convex octagon: each end cap is a half-disc cut at 60° steps. A single fixture is
        // a third of the contact work of a bar and two discs, and the cut costs under 14% of r.
        var verts = CapVertices(frame.Center, axis, r, half);
        AddFixture(new PolygonShape(verts, 1f), OctagonArea(r, half));
    }

    /// <summary>The octagon of a capsule around <paramref name="center"/> whose axis is <paramref name="up"/>.</summary>
    internal static Vertices CapVertices(Vector2 center, Vector2 up, float r, float half)
    {
        var side = new Vector2(up.Y, -up.X);
        var verts = new Vertices(8);
        for (int i = 0; i <= 3; i++)
        {
            float a = i * MathF.PI / 3f;
            verts.Add((center + up * half + side * (r * MathF.Cos(a)) + up * (r * MathF.Sin(a))).ToAether());
        }
        for (int i = 3; i <= 6; i++)
        {
            float a = i * MathF.PI / 3f;
            verts.Add((center - up * half + side * (r * MathF.Cos(a)) + up * (r * MathF.Sin(a))).ToAether());
        }
        return verts;
    }

    /// <summary>Area of the octagon: the bar between the caps plus two half-hexagon caps.</summary>
    internal static float OctagonArea(float r, float half) => 4f * r * half + 2f * (3f * MathF.Sqrt(3f) / 4f) * r * r;
}
