using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Game.Scenes;

/// <summary>A placed prop of a run: the level's slot and the catalogue's prop id.</summary>
public sealed record ReplayProp(int slot, int prop);

/// <summary>A stored profile value a session started with: an integer or a text.</summary>
public sealed record ReplaySetting(string key, int? number, string? text);

/// <summary>
/// One run as a replay file keeps it: what it was played with, the tick-stamped input that played
/// it, and what it came to. Read and written by <see cref="ReplayFile"/>; played by the simulator and
/// the window. Everything in it is data: names are looked up, never run or used as paths.
/// </summary>
public sealed record Replay
{
    public const int FormatVersion = 1;

    /// <summary>The game that recorded the file (a different one may play it differently).</summary>
    public string game { get; init; } = GameVersion;
    public ReplayStart start { get; init; }
    public int level { get; init; }
    public int doll { get; init; }
    public int vehicle { get; init; } = -1;
    public int kit { get; init; } = -1;
    public List<ReplayProp> props { get; init; } = new();
    public int pose { get; init; }
    public int seed { get; init; }
    /// <summary>Session start: the level the window opened on (its place in the list; -1 the menu), the local time, the language and the profile it started with.</summary>
    public int startLevel { get; init; }
    public DateTime clock { get; init; }
    public string? language { get; init; }
    public List<ReplaySetting> profile { get; init; } = new();
    /// <summary>The tick at whose end the run was over.</summary>
    public long endTick { get; init; }
    public List<InputEvent> events { get; init; } = new();
    public ReplayResult result { get; init; } = new();

    public static string GameVersion { get; } =
        typeof(Replay).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "unknown";
}
