using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Storage;

namespace Tumbledoll;

/// <summary>
/// The window's size between sessions, kept in the player's settings store. A missing or
/// nonsensical stored value gives the default; it is never worth a failed start.
/// </summary>
public sealed class WindowSettings
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    public int Width { get; set; } = Screen.ReferenceWidth;
    public int Height { get; set; } = Screen.ReferenceHeight;
    public bool Fullscreen { get; set; }

    public static WindowSettings Load(SettingsStore store, GameLog log)
    {
        var s = new WindowSettings();
        int w = store.GetInt(WidthKey, s.Width);
        int h = store.GetInt(HeightKey, s.Height);
        if (Sensible(w) && Sensible(h)) { s.Width = w; s.Height = h; }
        else log.Write($"tumbledoll: ignoring the stored window size {w}×{h}; using {s.Width}×{s.Height}.");
        s.Fullscreen = store.GetInt(FullscreenKey, 0) == 1;
        return s;
    }

    public void Save(SettingsStore store)
    {
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    private static bool Sensible(int side) => side is >= CommandLine.MinSide and <= CommandLine.MaxSide;
}
