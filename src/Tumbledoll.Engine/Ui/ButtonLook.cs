namespace Tumbledoll.Engine.Ui;

/// <summary>The look a button shows this frame.</summary>
public enum ButtonLook
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
