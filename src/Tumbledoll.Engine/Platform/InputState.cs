using System.Numerics;

namespace Tumbledoll.Engine.Platform;

/// <summary>
/// What the player's devices have done, as the game sees it during one logic tick. It changes only
/// through the game's <see cref="InputQueue"/>: at the start of each tick the edges of the last
/// tick are forgotten and the tick's events applied, so "pressed" and "released" are the edges
/// of this tick.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keysDown = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] keysPressed = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] keysReleased = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] padDown = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] padPressed = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] padReleased = new bool[Enum.GetValues<PadButton>().Length];

    /// <summary>The shared input of a game, created and registered as a service on first use.</summary>
    public static InputState For(GameContext ctx)
    {
        var input = ctx.GetService<InputState>();
        if (input == null) { input = new InputState(); ctx.SetService(input); }
        return input;
    }

    /// <summary>Width over height of the game's screen: the reference screen until the window reports its own.</summary>
    public static float ScreenAspect(GameContext ctx)
        => ctx.GetService<InputState>() is { } input
            ? (float)input.ScreenWidth / input.ScreenHeight
            : (float)Screen.ReferenceWidth / Screen.ReferenceHeight;

    /// <summary>Size of the drawing surface in pixels, as the input last reported it; the canvas scales to it.</summary>
    public int ScreenWidth { get; private set; } = Screen.ReferenceWidth;
    public int ScreenHeight { get; private set; } = Screen.ReferenceHeight;

    /// <summary>Pointer position in screen pixels, y down from the top-left corner.</summary>
    public Vector2 MousePosition { get; private set; }
    public bool MouseDown { get; private set; }
    public bool MousePressed { get; private set; }
    public bool MouseReleased { get; private set; }

    /// <summary>Wheel movement this tick; positive is away from the player (scroll up).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Characters typed this tick, in order (text fields read them).</summary>
    public string TypedText => typed.ToString();
    private readonly System.Text.StringBuilder typed = new();

    /// <summary>
    /// The text field that owns the keyboard, or null. While one does, key queries answer false
    /// for every key but Escape, so typing a name does not also restart the run or launch the doll;
    /// the owner reads keys through <see cref="WasKeyPressedRaw"/>.
    /// </summary>
    public object? TextCapture { get; set; }

    /// <summary>Whether any event reached this tick (a move, a press, a size, a character...).</summary>
    public bool AnyEventThisTick { get; private set; }

    /// <summary>Forgets the last tick's edges and wheel; held keys stay held.</summary>
    internal void BeginTick()
    {
        AnyEventThisTick = false;
        typed.Clear();
        Array.Clear(keysPressed);
        Array.Clear(keysReleased);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        MousePressed = MouseReleased = false;
        WheelDelta = 0f;
    }

    internal void Apply(InputEvent e)
    {
        AnyEventThisTick = true;
        switch (e.Kind)
        {
            case InputKind.Key: Set(keysDown, keysPressed, keysReleased, e.Code, e.Down); break;
            case InputKind.Pad: Set(padDown, padPressed, padReleased, e.Code, e.Down); break;
            case InputKind.PointerMove: MousePosition = e.Position; break;
            case InputKind.PointerButton:
                if (e.Down && !MouseDown) MousePressed = true;
                if (!e.Down && MouseDown) MouseReleased = true;
                MouseDown = e.Down;
                break;
            case InputKind.Wheel: WheelDelta += e.X; break;
            case InputKind.ScreenSize: ScreenWidth = (int)e.X; ScreenHeight = (int)e.Y; break;
            case InputKind.Text: typed.Append(char.ConvertFromUtf32(e.Code)); break;
        }
    }

    public bool IsKeyDown(KeyCode key) => Open(key) && keysDown[(int)key];
    public bool WasKeyPressed(KeyCode key) => Open(key) && keysPressed[(int)key];
    public bool WasKeyReleased(KeyCode key) => Open(key) && keysReleased[(int)key];
    public bool WasKeyPressedRaw(KeyCode key) => keysPressed[(int)key];

    private bool Open(KeyCode key) => TextCapture == null || key == KeyCode.Escape;

    public bool IsPadDown(PadButton button) => padDown[(int)button];
    public bool WasPadPressed(PadButton button) => padPressed[(int)button];
    public bool WasPadReleased(PadButton button) => padReleased[(int)button];

    private static void Set(bool[] held, bool[] pressed, bool[] released, int i, bool down)
    {
        if (down && !held[i]) pressed[i] = true;
        if (!down && held[i]) released[i] = true;
        held[i] = down;
    }
}
