using System.Numerics;

namespace Tumbledoll.Engine.Ui;

/// <summary>
/// A window onto its children: they are clipped to its rectangle and drawn shifted by minus the
/// <see cref="ClipOffset"/>, the content point shown at the view's origin. Dragging and the wheel
/// move the offset within the content's bounds; a released drag coasts on in real time.
/// </summary>
public sealed class ScrollView : Widget
{
    public ScrollMovement movement = ScrollMovement.Vertical;
    /// <summary>Whether the content coasts after a drag is released.</summary>
    public bool momentum = true;
    /// <summary>Share of the coasting speed kept after one second.</summary>
    public float momentumDamping = 0.02f;

    private Vector2 clipOffset;
    [Scene.RuntimeState] private Vector2 velocity;

    public Vector2 ClipOffset
    {
        get => clipOffset;
        set => clipOffset = value;
    }

    public bool IsDragging { get; internal set; }

    public Vector2 Velocity => velocity;

    /// <summary>Union of the rectangles of the active content, in the view's units and before the offset.</summary>
    public UiRect? ContentBounds()
    {
        UiRect? bounds = null;
        foreach (var child in SceneObject.Children)
            Collect(child, Matrix3x2.Identity, ref bounds);
        return bounds;
    }

    private static void Collect(Scene.SceneObject o, Matrix3x2 parent, ref UiRect? bounds)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var t = o.Transform;
        var m = Matrix3x2.CreateScale(t.LocalScale) * Matrix3x2.CreateRotation(t.LocalRotation * MathF.PI / 180f)
              * Matrix3x2.CreateTranslation(t.LocalPosition.X, t.LocalPosition.Y) * parent;
        foreach (var w in o.GetComponents<Widget>())
        {
            if (!w.Enabled) continue;
            var r = w.LocalRect.Transformed(m);
            bounds = bounds is { } b ? b.Union(r) : r;
        }
        foreach (var ch in o.Children) Collect(ch, m, ref bounds);
    }

    /// <summary>Offsets that keep the content covering the view; the start edge wins when it is smaller.</summary>
    public (Vector2 min, Vector2 max) OffsetRange()
    {
        var view = LocalRect;
        if (ContentBounds() is not { } c) return (Vector2.Zero, Vector2.Zero);
        var min = c.Min - view.Min;
        var max = Vector2.Max(min, c.Max - view.Max);
        return (min, max);
    }

    /// <summary>Back to the start: the content's top-left corner at the view's top-left corner.</summary>
    public void ResetPosition()
    {
        velocity = Vector2.Zero;
        var (min, _) = OffsetRange();
        clipOffset = new Vector2(CanMoveX ? min.X : 0f, CanMoveY ? min.Y : 0f);
    }

    /// <summary>Pulls the offset back inside the content's bounds along the movable axes.</summary>
    public void RestrictWithinBounds()
    {
        var (min, max) = OffsetRange();
        if (CanMoveX) clipOffset.X = Math.Clamp(clipOffset.X, min.X, max.X);
        if (CanMoveY) clipOffset.Y = Math.Clamp(clipOffset.Y, min.Y, max.Y);
    }

    private bool CanMoveX => movement != ScrollMovement.Vertical;
    private bool CanMoveY => movement != ScrollMovement.Horizontal;

    /// <summary>Moves the content with the pointer by <paramref name="delta"/> canvas units.</summary>
    public void Drag(Vector2 delta, float realDelta)
    {
        var step = Mask(-delta);
        clipOffset += step;
        if (realDelta > 0f) velocity = Vector2.Lerp(velocity, step / realDelta, 0.5f);
        RestrictWithinBounds();
    }

    /// <summary>A new touch stops the coasting.</summary>
    internal void Hold() => velocity = Vector2.Zero;

    internal void EndDrag()
    {
        IsDragging = false;
        if (!momentum) velocity = Vector2.Zero;
    }

    /// <summary>Wheel or key scrolling: positive moves towards the start of the content.</summary>
    public void Scroll(float amount)
    {
        velocity = Vector2.Zero;
        clipOffset += movement == ScrollMovement.Horizontal ? new Vector2(-amount, 0f) : new Vector2(0f, -amount);
        RestrictWithinBounds();
    }

    /// <summary>
    /// Moves the content just enough that <paramref name="item"/> (a rectangle on the canvas, as
    /// laid out) lies inside the view (<paramref name="view"/>, also as laid out): the keyboard and
    /// pad reach cells scrolled out of sight.
    /// </summary>
    public void ScrollIntoView(UiRect item, UiRect view)
    {
        float dx = item.Right > view.Right ? item.Right - view.Right : item.X < view.X ? item.X - view.X : 0f;
        float dy = item.Bottom > view.Bottom ? item.Bottom - view.Bottom : item.Y < view.Y ? item.Y - view.Y : 0f;
        velocity = Vector2.Zero;
        clipOffset += Mask(new Vector2(dx, dy));
        RestrictWithinBounds();
    }

    private Vector2 Mask(Vector2 v) => new(CanMoveX ? v.X : 0f, CanMoveY ? v.Y : 0f);

    protected internal override void OnUpdate()
    {
        if (IsDragging || velocity == Vector2.Zero) return;
        float dt = Context.Time.UnscaledDeltaTime;
        clipOffset += velocity * dt;
        velocity *= MathF.Pow(Math.Clamp(momentumDamping, 0f, 1f), dt);
        if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
        var before = clipOffset;
        RestrictWithinBounds();
        if (before != clipOffset) velocity = Vector2.Zero;
    }
}
