using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Ui;

/// <summary>One filled shape of a figure: a convex core grown by a radius, in the figure's units.</summary>
public readonly record struct FigureShape(Vector2[] Core, float Radius, Color Fill, Color Outline, float OutlineWidth);

/// <summary>
/// A small picture of a scene-object tree (an item's own template) drawn from its vector sprites,
/// fitted into the widget: a shop shows the doll or the vehicle itself, not a stand-in.
/// </summary>
public sealed class FigureView : Widget
{
    /// <summary>The tree to draw; read once, as it stands (a template is never moved).</summary>
    public SceneObject? figure;
    /// <summary>Colours a sprite gets only at run time (a doll's limbs), by sprite; white leaves it as drawn.</summary>
    public Func<SpriteRenderer, Color>? tintOf;
    /// <summary>Share of the widget left free on each side.</summary>
    public float padding = 0.06f;

    [RuntimeState] private List<FigureShape>? shapes;
    [RuntimeState] private SceneObject? shapesOf;

    /// <summary>The shapes in drawing order, and the box around them.</summary>
    public IReadOnlyList<FigureShape> Shapes
    {
        get
        {
            if (shapes == null || shapesOf != figure) Build();
            return shapes!;
        }
    }

    public Vector2 Min { get; private set; }
    public Vector2 Max { get; private set; }

    private void Build()
    {
        shapes = new List<FigureShape>();
        shapesOf = figure;
        Min = Vector2.Zero;
        Max = Vector2.One;
        if (figure == null) return;
        var root = figure.Transform;
        var renderers = figure.GetComponentsInChildren<SpriteRenderer>();
        // Equal orders keep their tree order, as the world draws them.
        var ordered = renderers.Select((r, i) => (r, i)).OrderBy(x => x.r.sortingOrder).ThenBy(x => x.i).Select(x => x.r);
        var core = new List<Vector2>();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in ordered)
        {
            if (s.shape == SpriteShape.Image || !s.enabledInTemplate()) continue;
            float radius = s.BuildCore(core);
            var t = s.Transform;
            var scale = t.LossyScale;
            float uniform = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) * 0.5f;
            var pts = new Vector2[core.Count];
            for (int i = 0; i < core.Count; i++)
            {
                pts[i] = root.InverseTransformPoint(t.TransformPoint(core[i]));
                min = Vector2.Min(min, pts[i] - new Vector2(radius * uniform));
                max = Vector2.Max(max, pts[i] + new Vector2(radius * uniform));
            }
            var tint = (tintOf?.Invoke(s) ?? Color.White) * s.tint;
            shapes.Add(new FigureShape(pts, radius * uniform, s.color * tint, s.outlineColor * tint, s.outlineWidth * uniform));
        }
        if (shapes.Count == 0) return;
        Min = min;
        Max = max;
    }

    /// <summary>Figure units to widget units (y down), fitting the figure's box into the rectangle.</summary>
    public (float scale, Vector2 centre, Vector2 figureCentre) Fit()
    {
        _ = Shapes;
        var r = LocalRect;
        var extent = Vector2.Max(Max - Min, new Vector2(1e-3f));
        float usable = 1f - 2f * padding;
        float scale = MathF.Min(r.Width * usable / extent.X, r.Height * usable / extent.Y);
        return (scale, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), (Min + Max) * 0.5f);
    }
}

internal static class FigureViewExtensions
{
    /// <summary>A renderer switched off in the template is not part of its look.</summary>
    public static bool enabledInTemplate(this SpriteRenderer s) => s.Enabled && s.tint.A > 0 && (s.color.A > 0 || s.outlineWidth > 0f);
}
