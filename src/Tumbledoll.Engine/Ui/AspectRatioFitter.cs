using System.Numerics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Ui;

/// <summary>
/// Keeps the widget on its object at a width ÷ height ratio, as large as fits inside
/// <see cref="maxSize"/>: a 16:9 feed in a square frame fills its width, a portrait one its height.
/// </summary>
public sealed class AspectRatioFitter : Component
{
    public Vector2 maxSize = new(640f, 480f);
    private float aspectRatio = 1f;

    /// <summary>Width ÷ height; values that are not positive and finite are ignored.</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) return;
            aspectRatio = value;
            Fit();
        }
    }

    protected internal override void OnEnabled() => Fit();

    public void Fit()
    {
        var w = GetComponent<Widget>();
        if (w == null || maxSize.X <= 0f || maxSize.Y <= 0f) return;
        float width = maxSize.X, height = maxSize.X / aspectRatio;
        if (height > maxSize.Y) { height = maxSize.Y; width = maxSize.Y * aspectRatio; }
        w.size = new Vector2(width, height);
    }
}
