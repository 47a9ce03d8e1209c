using System.Globalization;

namespace Tumbledoll.Game.Scenes;

/// <summary>
/// The replays kept beside the profile: the last <see cref="Recent"/> runs (oldest dropped first) in
/// <c>recent/</c>, and the best run of each level as <c>best-level-N</c>, which is never dropped.
/// </summary>
public sealed class ReplayShelf(string folder, Action<string>? log = null)
{
    public const int Recent = 20;
    private const string RecentFolder = "recent";

    public string Folder { get; } = folder;

    /// <summary>The shelf beside a profile file.</summary>
    public static ReplayShelf Beside(string profilePath, Action<string>? log = null)
        => new(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(profilePath)) ?? ".", "replays"), log);

    public string BestPath(int level) => Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"best-level-{level}{ReplayFile.Extension}"));

    /// <summary>Keeps a finished run; returns where it went, or null when it could not be written (said in the log).</summary>
    public string? Keep(Replay replay, DateTime when)
    {
        if (replay.endTick > ReplayFile.MaxTick)
        {
            log?.Invoke($"Replays: a session of more than {ReplayFile.MaxTick / 60 / 3600} hours is not kept.");
            return null;
        }
        try
        {
            var recent = Path.Combine(Folder, RecentFolder);
            Directory.CreateDirectory(recent);
            string stem = string.Create(CultureInfo.InvariantCulture, $"{when:yyyyMMdd-HHmmss-fff}-level-{replay.level}-{replay.result.score.total}");
            string path = Path.Combine(recent, stem + ReplayFile.Extension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(recent, $"{stem}-{n}{ReplayFile.Extension}");
            ReplayFile.Save(path, replay);
            foreach (var old in Directory.GetFiles(recent, "*" + ReplayFile.Extension).OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal).Skip(Recent))
                File.Delete(old);

            var best = BestPath(replay.level);
            if (!File.Exists(best) || BestTotal(best) < replay.result.score.total) ReplayFile.Save(best, replay);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"Replays: could not keep the run in '{Folder}': {e.Message}");
            return null;
        }
    }

    /// <summary>The kept runs, newest first.</summary>
    public IReadOnlyList<string> RecentFiles()
    {
        var recent = Path.Combine(Folder, RecentFolder);
        return Directory.Exists(recent)
            ? Directory.GetFiles(recent, "*" + ReplayFile.Extension).OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal).ToList()
            : Array.Empty<string>();
    }

    // A damaged best file is replaced by the next run rather than kept for ever.
    private static int BestTotal(string path)
    {
        try { return ReplayFile.Load(path).result.score.total; }
        catch (ReplayException) { return -1; }
    }
}
