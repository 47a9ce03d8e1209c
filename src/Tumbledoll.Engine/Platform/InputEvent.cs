using System.Numerics;

namespace Tumbledoll.Engine.Platform;

/// <summary>
/// One thing the player's devices did, stamped with the logic tick it reaches the game in. A run is
/// its loadout, its seed and the list of these, so a recorded list plays the run again exactly.
/// Build them with the factories; the fields are what a recording stores.
/// </summary>
public readonly record struct InputEvent(long Tick, InputKind Kind, int Code, float X, float Y, bool Down)
{
    public static InputEvent Key(long tick, KeyCode key, bool down) => new(tick, InputKind.Key, (int)key, 0f, 0f, down);

    public static InputEvent Pad(long tick, PadButton button, bool down) => new(tick, InputKind.Pad, (int)button, 0f, 0f, down);

    public static InputEvent PointerMove(long tick, Vector2 screen) => new(tick, InputKind.PointerMove, 0, screen.X, screen.Y, false);

    public static InputEvent PointerButton(long tick, bool down) => new(tick, InputKind.PointerButton, 0, 0f, 0f, down);

    public static InputEvent Wheel(long tick, float notches) => new(tick, InputKind.Wheel, 0, notches, 0f, false);

    public static InputEvent ScreenSize(long tick, int width, int height) => new(tick, InputKind.ScreenSize, 0, width, height, false);

    /// <summary>One typed character, as its Unicode code point.</summary>
    public static InputEvent Text(long tick, int codePoint) => new(tick, InputKind.Text, codePoint, 0f, 0f, false);

    public Vector2 Position => new(X, Y);

    /// <summary>The same event for another tick.</summary>
    public InputEvent At(long tick) => this with { Tick = tick };

    /// <summary>Null when the event can be applied; otherwise what is wrong with it (a damaged recording).</summary>
    public string? Problem() => Kind switch
    {
        _ when Tick < 0 => $"tick {Tick} is negative",
        InputKind.Key when !Enum.IsDefined((KeyCode)Code) || Code == (int)KeyCode.None => $"key code {Code} is not a key",
        InputKind.Pad when !Enum.IsDefined((PadButton)Code) => $"pad code {Code} is not a pad button",
        InputKind.PointerMove when !float.IsFinite(X) || !float.IsFinite(Y) => "the pointer position is not a number",
        InputKind.Wheel when !float.IsFinite(X) => "the wheel movement is not a number",
        InputKind.ScreenSize when !WholeSide(X) || !WholeSide(Y) => $"screen size {X}×{Y} is not a positive whole size",
        InputKind.Text when !Typable(Code) => $"character code {Code} is not a typable character",
        InputKind.Key or InputKind.Pad or InputKind.PointerMove or InputKind.PointerButton or InputKind.Wheel or InputKind.ScreenSize or InputKind.Text => null,
        _ => $"kind {(int)Kind} is unknown",
    };

    /// <summary>A printable Unicode scalar: no control characters, no lone surrogates.</summary>
    public static bool Typable(int c) => c >= 0x20 && c <= 0x10FFFF && c != 0x7F && (c < 0xD800 || c > 0xDFFF);

    private static bool WholeSide(float v) => v >= 1f && v <= MaxScreenSide && v == MathF.Floor(v);

    /// <summary>Largest screen side a recording may name.</summary>
    public const int MaxScreenSide = 1 << 16;
}
