using System.Numerics;
using Raylib_cs;

namespace Tumbledoll;

/// <summary>
/// When the game's own files are broken the game cannot start, and a player who launched it from
/// a desktop icon would see nothing but a window that never came. This small window says what is
/// wrong, in raylib's built-in font (the game's font may be the broken file), until it is closed.
/// </summary>
public static class ContentErrorWindow
{
    private const int Width = 900, Height = 420, Margin = 36, FontSize = 20, TitleSize = 30;

    /// <summary>Shows the message; returns false when no window could be opened (no display).</summary>
    public static bool Show(string message, CommandLine options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tumbledoll: the game's files are broken");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetTargetFPS(30);
        var lines = Wrap("The game could not start: one of its files is broken. " + message, Width - 2 * Margin);
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(28, 30, 38, 255));
            Raylib.DrawText("Tumbledoll cannot start", Margin, Margin, TitleSize, new Color(255, 196, 40, 255));
            int y = Margin + TitleSize + 24;
            foreach (var line in lines)
            {
                Raylib.DrawText(line, Margin, y, FontSize, Color.RayWhite);
                y += FontSize + 8;
            }
            Raylib.DrawText("Reinstall the game or undo the change to its content folder. Press Esc or Enter to close.",
                Margin, Height - Margin - FontSize, 16, new Color(170, 176, 190, 255));
            bool last = options.Frames is int n && frame >= n;
            if (last && options.ScreenshotPath != null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, options.ScreenshotPath);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            if (last || Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Enter)) break;
        }
        Raylib.CloseWindow();
        return true;
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(next, FontSize) > width && line.Length > 0)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
