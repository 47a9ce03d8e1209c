namespace Tumbledoll.Engine.Platform;

/// <summary>Gamepad buttons the menus use, named by their place on a common pad.</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Start,
    Back,
}
