using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Ui;

/// <summary>
/// Something drawn on a canvas. Its position is the object's local position in canvas units
/// (y down) from the parent widget's origin, or from the <see cref="anchor"/> point of the
/// parent's rectangle; the local rotation turns it clockwise on screen and the local scale
/// scales it and its children. Alpha multiplies down the hierarchy.
/// </summary>
public abstract class Widget : Component
{
    public UiAnchor anchor = UiAnchor.None;
    /// <summary>Width and height in canvas units.</summary>
    public Vector2 size = new(100f, 100f);
    /// <summary>The point of the rectangle at the object's position: (0,0) top-left, (0.5,0.5) centre.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Color color = Color.White;
    public float alpha = 1f;
    /// <summary>Draw order among the widgets of a canvas; equal depths keep the hierarchy order.</summary>
    public int depth;

    /// <summary>The rectangle in the widget's own units, around its origin.</summary>
    public virtual UiRect LocalRect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where this widget sits on the last laid-out canvas; null before its first layout or while hidden.</summary>
    public UiDrawItem? Placement
    {
        get
        {
            if (IsAttached) SceneObject.GetComponentInParent<UiCanvas>()?.EnsureLaidOut();
            return placement;
        }
        internal set => placement = value;
    }

    private UiDrawItem? placement;

    /// <summary>The draw item the canvas fills in for this widget at every layout, made once.</summary>
    internal UiDrawItem? layoutItem;

    /// <summary>The canvas above this widget, or null.</summary>
    public UiCanvas? Canvas => GetComponentInParent<UiCanvas>();

    internal static Vector2 AnchorPoint(UiRect r, UiAnchor a) => a switch
    {
        UiAnchor.TopLeft => new(r.X, r.Y),
        UiAnchor.Top => new(r.Center.X, r.Y),
        UiAnchor.TopRight => new(r.Right, r.Y),
        UiAnchor.Left => new(r.X, r.Center.Y),
        UiAnchor.Center => r.Center,
        UiAnchor.Right => new(r.Right, r.Center.Y),
        UiAnchor.BottomLeft => new(r.X, r.Bottom),
        UiAnchor.Bottom => new(r.Center.X, r.Bottom),
        UiAnchor.BottomRight => new(r.Right, r.Bottom),
        _ => Vector2.Zero,
    };
}
