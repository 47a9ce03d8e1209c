namespace Tumbledoll.Engine.Ui;

/// <summary>Vertical placement of a label's block of lines on its origin.</summary>
public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}
