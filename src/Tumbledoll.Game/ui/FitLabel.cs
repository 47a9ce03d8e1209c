using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// Shrinks its label's font so the text stays inside a width: translations run longer than the
/// English captions the buttons were sized for.
/// </summary>
public sealed class FitLabel : Component
{
    public float maxWidth = 200f;
    /// <summary>The size the label has when the text fits.</summary>
    public float fontSize = 30f;

    [RuntimeState] private Label? label;
    [RuntimeState] private string? fitted;

    protected override void OnLateUpdate() => Fit();

    public void Fit()
    {
        label ??= GetComponent<Label>();
        if (label == null || (ReferenceEquals(fitted, label.text) && label.fontSize <= fontSize)) return;
        fitted = label.text;
        float width = label.Measurer.MeasureWidth(label.text, fontSize);
        label.fontSize = width > maxWidth && width > 0f ? fontSize * maxWidth / width : fontSize;
    }
}
