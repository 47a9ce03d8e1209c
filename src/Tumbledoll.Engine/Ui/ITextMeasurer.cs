namespace Tumbledoll.Engine.Ui;

/// <summary>Widths of text in the game's font; the window provides the real one as a service.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/> canvas units.</summary>
    float MeasureWidth(string text, float fontSize);
}
