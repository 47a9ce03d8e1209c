using System.Numerics;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Ui;

/// <summary>
/// The root of a screen's widgets. Canvas units have their origin at the top-left corner of the
/// reference area (1280×720 by default), y down; the reference area is scaled uniformly to the
/// window and centred (<see cref="UiScaleMode"/>), and the visible area around it is
/// <see cref="VisibleRect"/>. Each frame the canvas lays its widgets out (depth-first, then by
/// depth) and turns the <see cref="InputState"/> service into presses, releases and clicks,
/// scroll drags, wheel scrolling and pad focus. A canvas of higher <see cref="sortOrder"/> takes
/// the pointer where it has a button or scroll view (everywhere while it shows a dialog), and the
/// pad while it has a button to press.
/// </summary>
public sealed class UiCanvas : Component
{
    public float referenceWidth = Screen.ReferenceWidth;
    public float referenceHeight = Screen.ReferenceHeight;
    public UiScaleMode scaleMode = UiScaleMode.Fit;
    /// <summary>Canvases draw in rising order.</summary>
    public int sortOrder;
    /// <summary>Pointer travel, in canvas units, after which a press on a scroll view becomes a drag.</summary>
    public float dragThreshold = 10f;
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float wheelStep = 80f;
    /// <summary>
    /// The arrow keys and Enter move and press the focus only while a dialog is shown; otherwise
    /// they are the screen's own keys (the gameplay HUD: arrows change the pose, Enter launches).
    /// The pad always navigates.
    /// </summary>
    public bool keysOnlyInDialogs;

    /// <summary>The pad's B button or Escape: leave the current screen.</summary>
    public event Action? BackPressed;

    [RuntimeState] private readonly List<UiDrawItem> items = new();
    [RuntimeState] private readonly List<UiDrawItem> walk = new();
    [RuntimeState] private Button? mousePressed, padPressed, hovered, focused;
    [RuntimeState] private ScrollView? dragView;
    [RuntimeState] private readonly List<UiCanvas> above = new();
    private Vector2 dragStart, dragLast;

    private float scale = 1f;
    private Vector2 offset;
    private int screenWidth = Screen.ReferenceWidth, screenHeight = Screen.ReferenceHeight;
    /// <summary>
    /// Set by a tick in which the input cannot act on the canvas (no input at all, as in a headless
    /// run, or no event, nothing held and no focus): the layout waits until something reads it.
    /// A drawn frame lays out on its own.
    /// </summary>
    [RuntimeState] private bool layoutStale;
    /// <summary>
    /// The pointer's hover was not followed since such a tick. Hover only changes how a button
    /// looks, so it is caught up at the next layout, before anything sees it.
    /// </summary>
    [RuntimeState] private bool hoverStale;

    public float Scale { get { EnsureLaidOut(); return scale; } private set => scale = value; }
    /// <summary>Screen pixel of the canvas origin.</summary>
    public Vector2 Offset { get { EnsureLaidOut(); return offset; } private set => offset = value; }
    public int ScreenWidth { get { EnsureLaidOut(); return screenWidth; } private set => screenWidth = value; }
    public int ScreenHeight { get { EnsureLaidOut(); return screenHeight; } private set => screenHeight = value; }

    private List<UiDrawItem> Items { get { EnsureLaidOut(); return items; } }

    /// <summary>Lays out now a layout a tick without input put off.</summary>
    internal void EnsureLaidOut()
    {
        if (!layoutStale) return;
        var input = SceneObject.Context?.GetService<InputState>();
        if (input == null) Layout(Screen.ReferenceWidth, Screen.ReferenceHeight);
        else Layout(input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>The whole window in canvas units.</summary>
    public UiRect VisibleRect => UiRect.FromMinMax(ScreenToCanvas(Vector2.Zero), ScreenToCanvas(new Vector2(ScreenWidth, ScreenHeight)));

    /// <summary>The widgets of the last layout in drawing order.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => Items;

    /// <summary>The button the pad acts on; set it to start focus somewhere.</summary>
    private const float OffAxisPenalty = 1e6f;

    public Button? Focused
    {
        get => focused;
        set
        {
            if (focused == value) return;
            if (focused != null) focused.IsFocused = false;
            focused = value;
            if (focused != null) focused.IsFocused = true;
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Offset;

    /// <summary>Screen point at the middle of a widget as last laid out, or null when it is not on screen: where a scripted player taps.</summary>
    public static Vector2? ScreenPointOf(Widget widget)
    {
        var canvas = widget.SceneObject.GetComponentInParent<UiCanvas>();
        if (canvas == null || widget.Placement is not { } item || !widget.IsActiveAndEnabled) return null;
        return canvas.CanvasToScreen(item.Bounds.Center);
    }

    // ---- layout ---------------------------------------------------------------------------

    /// <summary>Fits the canvas to a window and places every visible widget.</summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        LayOut(screenWidth, screenHeight);
        // A held or hovered button is drawn a little smaller or larger: lay out again when the
        // hover caught up here moved to another button.
        if (hoverStale && CatchUpHover()) LayOut(screenWidth, screenHeight);
    }

    /// <summary>Layouts done so far (the benchmark counts them per tick).</summary>
    public long LayoutCount { get; private set; }

    private void LayOut(int screenWidth, int screenHeight)
    {
        LayoutCount++;
        if (screenWidth <= 0 || screenHeight <= 0) throw new ArgumentOutOfRangeException(nameof(screenWidth), $"Screen size {screenWidth}×{screenHeight} must be positive.");
        if (referenceWidth <= 0 || referenceHeight <= 0) throw new InvalidOperationException($"Canvas '{SceneObject.Name}' has reference size {referenceWidth}×{referenceHeight}; both must be positive.");
        layoutStale = false;
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        scale = scaleMode == UiScaleMode.MatchHeight
            ? screenHeight / referenceHeight
            : MathF.Min(screenWidth / referenceWidth, screenHeight / referenceHeight);
        offset = new Vector2((screenWidth - referenceWidth * scale) / 2f, (screenHeight - referenceHeight * scale) / 2f);

        for (int i = 0; i < items.Count; i++) items[i].Widget.Placement = null;
        walk.Clear();
        var visible = VisibleRect;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], Matrix3x2.Identity, Matrix3x2.Identity, visible, 1f, null, null, Vector2.Zero);
        items.Clear();
        items.AddRange(walk);
        SortByDepth(items);
    }

    /// <summary>
    /// By depth; equal depths keep the order of the walk. The order hardly changes from one layout
    /// to the next, so an insertion sort, stable by nature, is all but a check that it still holds.
    /// </summary>
    private static void SortByDepth(List<UiDrawItem> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && Before(item, list[j])) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    private static bool Before(UiDrawItem a, UiDrawItem b)
        => a.Widget.depth != b.Widget.depth ? a.Widget.depth < b.Widget.depth : a.Order < b.Order;

    private void Walk(SceneObject o, Matrix3x2 parent, Matrix3x2 parentHit, UiRect parentRect, float alpha, UiRect? clip, ModalDialog? modal, Vector2 shift)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // Walked every frame: read the lists in place, by index, and reuse each widget's draw item.
        var components = o.Components;
        Widget? main = null;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Widget { Enabled: true, IsDestroyed: false } w) { main = w; break; }

        var t = o.Transform;
        var pos = new Vector2(t.LocalPosition.X, t.LocalPosition.Y) + shift;
        if (main != null && main.anchor != UiAnchor.None) pos += Widget.AnchorPoint(parentRect, main.anchor);
        var button = o.GetComponent<Button>();
        var local = t.LocalRotation == 0f ? Matrix3x2.CreateTranslation(pos)
            : Matrix3x2.CreateRotation(t.LocalRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pos);
        // A held button shrinks and a hovered one grows on screen only: the hit area stays put, so
        // the release still lands on it and the hover does not flicker at its edge.
        float press = button is not { interactable: true } ? 1f
            : button.IsPressed ? button.pressedScale
            : button.HoveredNow ? button.hoverScale
            : 1f;
        var m = Matrix3x2.CreateScale(t.LocalScale * press) * local * parent;
        var hit = Matrix3x2.CreateScale(t.LocalScale) * local * parentHit;

        float a = alpha * (main?.alpha ?? 1f);
        if (main is ModalDialog md) modal = md;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { Enabled: true, IsDestroyed: false } w) continue;
            float wa = alpha * Math.Clamp(w.alpha, 0f, 1f);
            var tint = w.color;
            if (button != null) tint *= button.LookColor;
            var item = w.layoutItem ??= new UiDrawItem(w);
            item.Matrix = m;
            item.HitMatrix = hit;
            item.Alpha = wa;
            item.Tint = tint.WithAlpha(tint.A / 255f * wa);
            item.Clip = clip;
            item.Order = walk.Count;
            item.Modal = modal;
            walk.Add(item);
            w.Placement = item;
        }

        // A plain grouping object has no rectangle of its own: its children anchor to its parent's.
        var rect = main?.LocalRect ?? parentRect with { X = parentRect.X - pos.X, Y = parentRect.Y - pos.Y };
        var childClip = clip;
        var childShift = Vector2.Zero;
        if (main is ScrollView sv)
        {
            var view = rect.Transformed(hit);
            childClip = clip is { } c ? c.Intersect(view) : view;
            childShift = -sv.ClipOffset;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], m, hit, rect, a, childClip, modal, childShift);
    }

    // ---- input ----------------------------------------------------------------------------

    protected internal override void OnUpdate()
    {
        var input = Context.GetService<InputState>();
        if (input == null) { layoutStale = true; return; }
        if (CannotAct(input))
        {
            layoutStale = true;
            hoverStale = true;
            return;
        }
        hoverStale = false;
        Layout(input.ScreenWidth, input.ScreenHeight);
        var modal = TopModal();
        var above = CanvasesAbove();
        bool covered = false, padAbove = false;
        for (int i = 0; i < above.Count; i++)
        {
            var c = above[i];
            covered |= c.TakesPointer(input.MousePosition);
            padAbove |= c.TopModal() != null || c.HasUsableButton();
        }
        PointerInput(input, modal, covered);
        // The pad drives the topmost canvas that has something to press.
        if (!padAbove) PadInput(input, modal);
        else Focused = null;
    }

    /// <summary>
    /// Nothing reached this tick and nothing is held, dragged or focused: no press, release,
    /// drag, scroll or focus move can happen, and only the hover could change.
    /// </summary>
    private bool CannotAct(InputState input)
        => !input.AnyEventThisTick && !input.MouseDown && mousePressed == null && padPressed == null && dragView == null && focused == null;

    /// <summary>The hover as <see cref="PointerInput"/> follows it; true when it moved to another button.</summary>
    private bool CatchUpHover()
    {
        hoverStale = false;
        var input = Context.GetService<InputState>();
        if (input == null) return false;
        var above = CanvasesAbove();
        bool covered = false;
        for (int i = 0; i < above.Count; i++) covered |= above[i].TakesPointer(input.MousePosition);
        var over = covered ? null : ButtonAt(ScreenToCanvas(input.MousePosition));
        bool moved = hovered != over;
        SetHovered(over);
        return moved;
    }

    private void SetHovered(Button? over)
    {
        if (hovered != over)
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = over;
        }
        if (hovered != null) hovered.IsHovered = true;
    }

    /// <summary>The active canvases of a game in drawing order (rising <see cref="sortOrder"/>).</summary>
    public static IReadOnlyList<UiCanvas> Active(GameContext ctx)
    {
        var set = CanvasSet.For(ctx);
        set.Resort();
        return set.Ordered;
    }

    /// <summary>Active canvases drawn over this one (higher sort order).</summary>
    private List<UiCanvas> CanvasesAbove()
    {
        above.Clear();
        var all = CanvasSet.For(Context).Ordered;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c != this && c.IsActiveAndEnabled && c.sortOrder > sortOrder) above.Add(c);
        }
        return above;
    }

    protected internal override void OnEnabled() => CanvasSet.For(Context).Add(this);

    /// <summary>Whether a pointer at a screen point belongs to this canvas: an open dialog, or a button or scroll view there.</summary>
    public bool TakesPointer(Vector2 screen)
    {
        if (TopModal() != null) return true;
        var p = ScreenToCanvas(screen);
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var it = Items[i];
            if (!it.Hit(p)) continue;
            if (it.Widget is ScrollView) return true;
            if (it.Widget.SceneObject.GetComponent<Button>() is { } b && b.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private bool HasUsableButton()
    {
        var modal = TopModal();
        foreach (var it in Items)
            if (it.Widget.SceneObject.GetComponent<Button>() is { } b && Usable(b, modal)) return true;
        return false;
    }

    /// <summary>Whether a dialog is shown on this canvas (it takes every input while it is).</summary>
    public bool ShowsDialog => TopModal() != null;

    private ModalDialog? TopModal()
    {
        for (int i = Items.Count - 1; i >= 0; i--)
            if (Items[i].Widget is ModalDialog md) return md;
        return null;
    }

    private static bool Reachable(UiDrawItem it, ModalDialog? modal) => modal == null || it.Modal == modal;

    /// <summary>The button the pointer is over, or null when nothing or a dialog or a disabled button is on top.</summary>
    public Button? ButtonAt(Vector2 canvasPoint)
    {
        var modal = TopModal();
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var it = Items[i];
            if (!Reachable(it, modal) || !it.Hit(canvasPoint)) continue;
            var b = it.Widget.SceneObject.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled) return b.interactable ? b : null;
            if (it.Widget is ModalDialog) return null;
        }
        return null;
    }

    private ScrollView? ScrollViewAt(Vector2 canvasPoint, ModalDialog? modal)
    {
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var it = Items[i];
            if (it.Widget is ScrollView sv && Reachable(it, modal) && it.Hit(canvasPoint)) return sv;
            if (it.Widget is ModalDialog && it.Hit(canvasPoint)) return null;
        }
        return null;
    }

    private void PointerInput(InputState input, ModalDialog? modal, bool covered)
    {
        var p = ScreenToCanvas(input.MousePosition);
        var over = covered ? null : ButtonAt(p);
        SetHovered(over);

        if (input.MousePressed)
        {
            mousePressed = over;
            over?.Press();
            dragView = covered ? null : ScrollViewAt(p, modal);
            dragView?.Hold();
            dragStart = dragLast = p;
        }

        if (input.MouseDown && dragView != null)
        {
            if (!dragView.IsDragging && Travel(dragView, p - dragStart) > dragThreshold)
            {
                dragView.IsDragging = true;
                // The press turned into a drag: the button lets go without a click.
                mousePressed?.Release(click: false);
                mousePressed = null;
            }
            if (dragView.IsDragging) dragView.Drag(p - dragLast, Context.Time.UnscaledDeltaTime);
            dragLast = p;
        }

        if (input.MouseReleased)
        {
            if (mousePressed != null)
            {
                var b = mousePressed;
                mousePressed = null;
                b.Release(click: over == b);
            }
            dragView?.EndDrag();
            dragView = null;
        }

        if (input.WheelDelta != 0f && !input.MouseDown && !covered)
            ScrollViewAt(p, modal)?.Scroll(input.WheelDelta * wheelStep);
    }

    private static float Travel(ScrollView sv, Vector2 d) => sv.movement switch
    {
        ScrollMovement.Vertical => MathF.Abs(d.Y),
        ScrollMovement.Horizontal => MathF.Abs(d.X),
        _ => d.Length(),
    };

    private void PadInput(InputState input, ModalDialog? modal)
    {
        if (focused != null && !Usable(focused, modal)) Focused = null;
        bool keys = !keysOnlyInDialogs || modal != null;

        if (input.WasPadPressed(PadButton.DpadUp) || keys && input.WasKeyPressed(KeyCode.Up)) MoveFocus(new Vector2(0, -1));
        if (input.WasPadPressed(PadButton.DpadDown) || keys && input.WasKeyPressed(KeyCode.Down)) MoveFocus(new Vector2(0, 1));
        if (input.WasPadPressed(PadButton.DpadLeft) || keys && input.WasKeyPressed(KeyCode.Left)) MoveFocus(new Vector2(-1, 0));
        if (input.WasPadPressed(PadButton.DpadRight) || keys && input.WasKeyPressed(KeyCode.Right)) MoveFocus(new Vector2(1, 0));

        if ((input.WasPadPressed(PadButton.A) || keys && input.WasKeyPressed(KeyCode.Enter)) && focused != null && padPressed == null)
        {
            padPressed = focused;
            focused.Press();
        }
        if (padPressed != null && !input.IsPadDown(PadButton.A) && !input.IsKeyDown(KeyCode.Enter))
        {
            var b = padPressed;
            padPressed = null;
            b.Release(click: b == focused && Usable(b, TopModal()));
        }

        if (input.WasPadPressed(PadButton.B) || input.WasKeyPressed(KeyCode.Escape)) BackPressed?.Invoke();
    }

    /// <summary>Shown on this canvas, interactable, and not behind a dialog.</summary>
    private bool Usable(Button b, ModalDialog? modal)
    {
        if (!b.IsActiveAndEnabled || !b.interactable) return false;
        var it = ItemOf(b);
        return it != null && Reachable(it, modal) && (it.Clip is not { } c || c.Width > 0 && c.Height > 0 && c.Contains(it.Bounds.Center));
    }

    private UiDrawItem? ItemOf(Button b)
    {
        foreach (var w in b.SceneObject.GetComponents<Widget>())
            if (w.Placement is { } p && items.Contains(p)) return p;
        return null;
    }

    /// <summary>Moves the focus to the nearest usable button in a direction (y down); the first one when none has it.</summary>
    public void MoveFocus(Vector2 direction)
    {
        var modal = TopModal();
        var candidates = new List<(Button b, Vector2 c)>();
        foreach (var it in Items)
        {
            var b = it.Widget.SceneObject.GetComponent<Button>();
            if (b == null || candidates.Exists(x => x.b == b) || !Usable(b, modal) && !Scrollable(b, it, modal)) continue;
            candidates.Add((b, it.Bounds.Center));
        }
        if (candidates.Count == 0) { Focused = null; return; }
        if (focused == null || ItemOf(focused) is not { } from)
        {
            Focus(candidates.OrderBy(x => x.c.Y).ThenBy(x => x.c.X).First().b);
            return;
        }
        var origin = from.Bounds.Center;
        var dir = Vector2.Normalize(direction);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var (b, c) in candidates)
        {
            if (b == focused) continue;
            var d = c - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Buttons within 45° of the direction come first; others only when there is none.
            // Among them, straight ahead beats nearer but off to the side.
            float score = along + across * 2f + (across > along ? OffAxisPenalty : 0f);
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) Focus(best);
    }

    /// <summary>Out of sight in a scroll view, but otherwise a button the pad may press: focusing it scrolls it in.</summary>
    private bool Scrollable(Button b, UiDrawItem it, ModalDialog? modal)
        => b.IsActiveAndEnabled && b.interactable && Reachable(it, modal) && it.Clip != null && b.SceneObject.GetComponentInParent<ScrollView>() != null;

    private void Focus(Button b)
    {
        Focused = b;
        var view = b.SceneObject.Parent?.GetComponentInParent<ScrollView>();
        if (view?.Placement is { } viewItem && ItemOf(b) is { } item) view.ScrollIntoView(item.Bounds, viewItem.Bounds);
    }

    protected internal override void OnDestroyed() => SceneObject.Context?.GetService<CanvasSet>()?.Remove(this);

    protected internal override void OnDisabled()
    {
        SceneObject.Context?.GetService<CanvasSet>()?.Remove(this);
        mousePressed?.Release(click: false);
        padPressed?.Release(click: false);
        mousePressed = padPressed = null;
        dragView?.EndDrag();
        dragView = null;
    }
}
