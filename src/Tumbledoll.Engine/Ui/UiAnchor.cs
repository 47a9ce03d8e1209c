namespace Tumbledoll.Engine.Ui;

/// <summary>
/// Which point of the parent's rectangle a widget's position is measured from. For a widget
/// directly under the canvas the parent rectangle is the whole visible screen, so an anchored
/// HUD keeps to its edge at any aspect ratio. None measures from the parent's origin.
/// </summary>
public enum UiAnchor
{
    None,
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
