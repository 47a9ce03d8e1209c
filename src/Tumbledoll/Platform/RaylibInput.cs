/*
 * Turns raylib's polled state into events stamped with the tick that Poll is given. Poll compares
 * the window size, keys, pointer, mouse button and pad buttons with what its fields remember,
 * pushes an event where they differ and stores the new value in the same expression. Wheel
 * movement, typed characters and dropped files have no remembered state and are passed on as
 * raylib reports them. Dropped paths go to Drops rather than to the queue.
 */
using System.Numerics;
using Raylib_cs;
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Platform;

/// <summary>
/// The window's keyboard, mouse, first gamepad and size as input events: each display frame, what
/// changed since the last one is pushed for the next logic tick.
/// </summary>
public sealed class RaylibInput : IInputDevice
{
    private const int Pad = 0;

    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();

    private static readonly (PadButton button, GamepadButton raylib)[] PadButtons =
    {
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
    };

    /// <summary>
    /// Indexed by the enum's numeric value, so each KeyCode must stay below the number of values; a
    /// gap in the numbering would overrun the array. The pads array relies on the same rule.
    /// </summary>
    private readonly bool[] keys = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly HashSet<int> tapped = new();
    private readonly bool[] pads = new bool[Enum.GetValues<PadButton>().Length];
    /// <summary>
    /// Null until the first Poll, which therefore pushes a pointer position even if the mouse has
    /// not moved.
    /// </summary>
    private Vector2? pointer;
    private bool button;
    private int width = Screen.ReferenceWidth, height = Screen.ReferenceHeight;

    /// <summary>Where files dropped on the window go; null ignores them.</summary>
    public FileDrops? Drops { get; set; }

    private unsafe void PollDroppedFiles()
    {
        // The list is raylib's own memory, so the finally block gives it back even if a Push
        // throws. Paths are converted to managed strings before that; empty ones are skipped.
        var list = Raylib.LoadDroppedFiles();
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path)
                    Drops?.Push(path);
        }
        finally { Raylib.UnloadDroppedFiles(list); }
    }

    /// <summary>
    /// Call it once per display frame: raylib keeps the wheel movement for the whole frame, so a
    /// second call would push it again.
    /// </summary>
    public void Poll(InputQueue queue, long tick)
    {
        // A reported size of 0 becomes 1, so no event carries an empty screen.
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        if (w != width || h != height) queue.Push(InputEvent.ScreenSize(tick, width = w, height = h));

        // A key pressed and let go between two frames is only in raylib's queue of presses: it still
        // reaches the game as a press and a release.
        tapped.Clear();
        // GetKeyPressed returns 0 once its queue is empty. The keypad's Enter is stored as Enter
        // because the lookup below uses the key from the table.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            tapped.Add(k == (int)KeyboardKey.KpEnter ? (int)KeyboardKey.Enter : k);
        foreach (var (code, key) in Keys)
        {
            // The keypad's Enter confirms as well.
            bool down = Raylib.IsKeyDown(key) || code == KeyCode.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter);
            // Only a key that was up before and is up now counts as a tap; one remembered as down
            // gets its plain release further down.
            if (!down && !keys[(int)code] && tapped.Contains((int)key))
            {
                queue.Push(InputEvent.Key(tick, code, true));
                queue.Push(InputEvent.Key(tick, code, false));
                continue;
            }
            if (down != keys[(int)code]) queue.Push(InputEvent.Key(tick, code, keys[(int)code] = down));
        }

        var at = Raylib.GetMousePosition();
        if (pointer != at) queue.Push(InputEvent.PointerMove(tick, (pointer = at).Value));
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (held != button) queue.Push(InputEvent.PointerButton(tick, button = held));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) queue.Push(InputEvent.Wheel(tick, wheel));

        bool pad = Raylib.IsGamepadAvailable(Pad);
        foreach (var (b, raylib) in PadButtons)
        {
            // With the pad unplugged each button reads as up, so a button held at that moment
            // still gets its release event.
            bool down = pad && Raylib.IsGamepadButtonDown(Pad, raylib);
            if (down != pads[(int)b]) queue.Push(InputEvent.Pad(tick, b, pads[(int)b] = down));
        }

        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (InputEvent.Typable(c)) queue.Push(InputEvent.Text(tick, c));
        if (Raylib.IsFileDropped()) PollDroppedFiles();
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(KeyCode, KeyboardKey)>();
        // Adding i to both enums needs the letters to be consecutive in each: i = 2 pairs
        // KeyCode.A + 2 with KeyboardKey.A + 2. The digits and function keys depend on the same
        // order.
        for (int i = 0; i < 26; i++) keys.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) keys.Add((KeyCode.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) keys.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        keys.AddRange(new[]
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right), (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
        });
        return keys.ToArray();
    }
}
