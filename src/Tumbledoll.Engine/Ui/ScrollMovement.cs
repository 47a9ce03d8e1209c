namespace Tumbledoll.Engine.Ui;

/// <summary>The axes along which a scroll view's content moves.</summary>
public enum ScrollMovement
{
    Vertical,
    Horizontal,
    Both,
}
