/*
 * Supplies the palette, the draw orders and the small drawing helpers the hazard builders use.
 * Box, Circle and Polygon each add one more SpriteRenderer to the object they are given, so a
 * picture is layered from several calls on one object, and the order argument decides what lies in
 * front. Stripes is built from Box and Polygon, and Child makes a separate object for parts that
 * must move or be placed on their own.
 */
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Hazards;

/// <summary>The hazards' drawing: flat shapes with a dark outline, machinery in yellow and black, charges in red.</summary>
public static class HazardLook
{
    public static readonly Color Warning = new(250, 200, 30);
    public static readonly Color Ink = new(28, 28, 34);
    public static readonly Color Steel = new(196, 204, 214);
    public static readonly Color DarkSteel = new(92, 98, 110);
    public static readonly Color Charge = new(214, 44, 36);
    public const float Outline = 0.05f;

    /// <summary>
    /// Higher orders lie in front. Builders add small steps to these values, so the gap between
    /// back and machine matters: the piston's rod at -8 must stay behind its ram at -6.
    /// </summary>
    public const int BackOrder = -8, MachineOrder = -6, FrontOrder = 14;

    /// <summary>Behind the ground's rim (-21): a blade set into the ground shows only what stands out.</summary>
    public const int SunkOrder = -26;

    /// <summary>
    /// The layer is copied once, so set the parent's layer before calling; a later change does not
    /// reach the child.
    /// </summary>
    public static SceneObject Child(SceneObject parent, string name, Vector2 at, float turn = 0f)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        o.Transform.LocalRotation = turn;
        return o;
    }

    public static SpriteRenderer Box(SceneObject o, Vector2 size, Color color, int order, Vector2 offset = default, float outline = Outline, bool rounded = false)
    {
        var s = o.AddComponent<SpriteRenderer>();
        s.shape = rounded ? SpriteShape.RoundedRectangle : SpriteShape.Rectangle;
        s.size = size;
        s.cornerRadius = MathF.Min(size.X, size.Y) * 0.2f;
        s.offset = offset;
        s.color = color;
        s.outlineColor = Ink;
        s.outlineWidth = outline;
        s.sortingOrder = order;
        return s;
    }

    public static SpriteRenderer Circle(SceneObject o, float radius, Color color, int order, Vector2 offset = default, float outline = Outline)
    {
        var s = o.AddComponent<SpriteRenderer>();
        s.shape = SpriteShape.Circle;
        s.radius = radius;
        s.offset = offset;
        s.color = color;
        s.outlineColor = Ink;
        s.outlineWidth = outline;
        s.sortingOrder = order;
        return s;
    }

    /// <summary>
    /// There is no offset here, so the points must already be placed in the object's own space.
    /// </summary>
    public static SpriteRenderer Polygon(SceneObject o, Vector2[] points, Color color, int order, float outline = Outline)
    {
        var s = o.AddComponent<SpriteRenderer>();
        s.shape = SpriteShape.Polygon;
        s.points = points;
        s.color = color;
        s.outlineColor = Ink;
        s.outlineWidth = outline;
        s.sortingOrder = order;
        return s;
    }

    /// <summary>Black diagonal bands across a yellow box: the mark of moving machinery.</summary>
    public static void Stripes(SceneObject o, Vector2 size, Vector2 centre, int order)
    {
        Box(o, size, Warning, order, centre);
        // The minimum of 0.18 keeps bands readable on thin boxes and makes sure the loop below
        // moves on.
        float band = MathF.Max(0.18f, MathF.Min(size.X, size.Y) * 0.35f);
        float h = size.Y * 0.5f, left = centre.X - size.X * 0.5f, right = centre.X + size.X * 0.5f;
        // Bands and gaps are equally wide, and a band starts only if at least half of it fits. A
        // box of 1.2 by 1.2 has a band of 0.42: one starts at -0.39, and the next, at 0.45, is
        // dropped.
        for (float x = left + band * 0.5f; x + band * 0.5f < right; x += band * 2f)
        {
            float x0 = x, x1 = MathF.Min(x + band, right);
            // The top edge is shifted right by at most the room left, so a slanted band never
            // leaves the box; one cut off at the right edge stands straight.
            float lean = MathF.Min(band * 0.6f, right - x1);
            Polygon(o, new[]
            {
                new Vector2(x0, centre.Y - h), new Vector2(x1, centre.Y - h),
                new Vector2(x1 + lean, centre.Y + h), new Vector2(x0 + lean, centre.Y + h),
            }, Ink, order + 1, 0f);
        }
    }
}
