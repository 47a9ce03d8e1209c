using System.Numerics;

namespace Tumbledoll.Engine.Platform;

/// <summary>
/// What the player's devices did this frame. The window fills it before each tick
/// (<see cref="BeginFrame"/>, then the setters); tests set the same values by hand.
/// "Pressed" and "released" are the edges since the previous <see cref="BeginFrame"/>.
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

    /// <summary>Size of the drawing surface in pixels; the canvas scales to it.</summary>
    public int ScreenWidth { get; private set; } = Screen.ReferenceWidth;
    public int ScreenHeight { get; private set; } = Screen.ReferenceHeight;

    /// <summary>Pointer position in screen pixels, y down from the top-left corner.</summary>
    public Vector2 MousePosition { get; set; }
    public bool MouseDown { get; private set; }
    public bool MousePressed { get; private set; }
    public bool MouseReleased { get; private set; }

    /// <summary>Wheel movement this frame; positive is away from the player (scroll up).</summary>
    public float WheelDelta { get; set; }

    /// <summary>Forgets this frame's edges and wheel; held keys stay held.</summary>
    public void BeginFrame()
    {
        Array.Clear(keysPressed);
        Array.Clear(keysReleased);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        MousePressed = MouseReleased = false;
        WheelDelta = 0f;
    }

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size {width}×{height} must be positive.");
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public void SetKey(KeyCode key, bool down) => Set(keysDown, keysPressed, keysReleased, (int)key, down);
    public bool IsKeyDown(KeyCode key) => keysDown[(int)key];
    public bool WasKeyPressed(KeyCode key) => keysPressed[(int)key];
    public bool WasKeyReleased(KeyCode key) => keysReleased[(int)key];

    public void SetPad(PadButton button, bool down) => Set(padDown, padPressed, padReleased, (int)button, down);
    public bool IsPadDown(PadButton button) => padDown[(int)button];
    public bool WasPadPressed(PadButton button) => padPressed[(int)button];
    public bool WasPadReleased(PadButton button) => padReleased[(int)button];

    public void SetMouseButton(bool down)
    {
        if (down && !MouseDown) MousePressed = true;
        if (!down && MouseDown) MouseReleased = true;
        MouseDown = down;
    }

    /// <summary>Moves the pointer and sets the left button in one call.</summary>
    public void SetMouse(Vector2 position, bool down)
    {
        MousePosition = position;
        SetMouseButton(down);
    }

    private static void Set(bool[] held, bool[] pressed, bool[] released, int i, bool down)
    {
        if (down && !held[i]) pressed[i] = true;
        if (!down && held[i]) released[i] = true;
        held[i] = down;
    }
}
