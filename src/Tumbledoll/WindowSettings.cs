using System.Text.Json;
using Tumbledoll.Engine.Platform;

namespace Tumbledoll;

/// <summary>
/// The window size between sessions, in a small JSON file in the user's config folder. A
/// missing, unreadable or nonsensical file gives the defaults; it is never worth a failed start.
/// </summary>
public sealed class WindowSettings
{
    public int Width { get; set; } = Screen.ReferenceWidth;
    public int Height { get; set; } = Screen.ReferenceHeight;
    public bool Fullscreen { get; set; }

    public static string DefaultPath
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "tumbledoll", "window.json");

    public static WindowSettings Load(string path, GameLog log)
    {
        try
        {
            if (!File.Exists(path)) return new WindowSettings();
            var s = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path));
            if (s == null || !Sensible(s.Width) || !Sensible(s.Height))
            {
                log.Write($"tumbledoll: ignoring window settings in {path}: size out of range.");
                return new WindowSettings();
            }
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Write($"tumbledoll: ignoring window settings in {path}: {e.Message}");
            return new WindowSettings();
        }
    }

    public void Save(string path, GameLog log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"tumbledoll: could not save window settings to {path}: {e.Message}");
        }
    }

    private static bool Sensible(int side) => side is >= CommandLine.MinSide and <= CommandLine.MaxSide;
}
