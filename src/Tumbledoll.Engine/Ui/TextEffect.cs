namespace Tumbledoll.Engine.Ui;

/// <summary>A dark copy behind the text that keeps it readable over any background.</summary>
public enum TextEffect
{
    None,
    Shadow,
    Outline,
}
