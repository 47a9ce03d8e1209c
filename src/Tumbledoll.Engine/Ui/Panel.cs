namespace Tumbledoll.Engine.Ui;

/// <summary>
/// A group of widgets with an optional background sprite; its alpha multiplies everything in it,
/// so fading the panel fades its contents.
/// </summary>
public class Panel : UiSprite
{
}
