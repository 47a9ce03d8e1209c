namespace Tumbledoll.Engine.Ui;

/// <summary>Horizontal placement of a label's lines on its origin.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
