using System.Numerics;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Ui;

/// <summary>One widget as laid out for this frame: what the renderer draws and the pointer hits.</summary>
public sealed class UiDrawItem
{
    internal UiDrawItem(Widget widget) => Widget = widget;

    public Widget Widget { get; }
    /// <summary>From the widget's own units to canvas units.</summary>
    public Matrix3x2 Matrix { get; internal set; }
    /// <summary>Like <see cref="Matrix"/> but without the shrink of held buttons: what the pointer hits.</summary>
    public Matrix3x2 HitMatrix { get; internal set; }
    /// <summary>Alpha of the widget times that of every widget above it.</summary>
    public float Alpha { get; internal set; }
    /// <summary>The colour to paint with: the widget's colour, the button look, and <see cref="Alpha"/>.</summary>
    public Color Tint { get; internal set; }
    /// <summary>Canvas area the widget is clipped to by the scroll views around it; null when unclipped.</summary>
    public UiRect? Clip { get; internal set; }
    /// <summary>Position in the hierarchy walk, the tie-break of equal depths.</summary>
    public int Order { get; internal set; }
    /// <summary>Set for the modal dialog this widget belongs to (itself or an ancestor), if any.</summary>
    public ModalDialog? Modal { get; internal set; }

    /// <summary>The widget's rectangle in canvas units (bounding box when rotated).</summary>
    public UiRect Bounds => Widget.LocalRect.Transformed(HitMatrix);

    /// <summary>True when a canvas point lies on the widget and inside its clip area.</summary>
    public bool Hit(Vector2 canvasPoint)
    {
        if (Clip is { } c && !c.Contains(canvasPoint)) return false;
        if (!Matrix3x2.Invert(HitMatrix, out var inv)) return false;
        return Widget.LocalRect.Contains(Vector2.Transform(canvasPoint, inv));
    }
}
