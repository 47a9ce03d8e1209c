using System.Diagnostics;
using System.Globalization;

namespace Tumbledoll;

/// <summary>
/// The window's frame timings for `--frame-times PATH`: per frame the game update, the world
/// drawing, the UI drawing and the present, in milliseconds, one line each. Kept in memory while
/// the window runs and written when it closes, so the file's own writing stays out of the frames.
/// </summary>
public sealed class FrameTimes
{
    public const string Header = "update_ms world_ms ui_ms present_ms";

    private readonly string path;
    private readonly List<(float update, float world, float ui, float present)> frames = new(1 << 14);
    private long mark;
    private float update, world, ui;

    public FrameTimes(string path) => this.path = path;

    public void BeginFrame() => mark = Stopwatch.GetTimestamp();

    public void UpdateDone() => update = Lap();
    public void WorldDone() => world = Lap();
    public void UiDone() => ui = Lap();
    public void PresentDone() => frames.Add((update, world, ui, Lap()));

    private float Lap()
    {
        long now = Stopwatch.GetTimestamp();
        float ms = (float)Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
        mark = now;
        return ms;
    }

    /// <summary>Writes the file; a failure is reported and costs nothing else.</summary>
    public bool Save()
    {
        try
        {
            using var w = new StreamWriter(path);
            w.WriteLine(Header);
            foreach (var f in frames)
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{f.update:F3} {f.world:F3} {f.ui:F3} {f.present:F3}"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tumbledoll: cannot write frame times '{path}': {e.Message}");
            return false;
        }
    }
}
