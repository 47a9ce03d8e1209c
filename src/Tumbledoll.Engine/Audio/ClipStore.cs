using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Engine.Audio;

/// <summary>
/// The game's built-in clips by name ("SawActive", "Bounce", …). Asking for a name that is not
/// there gives null and one log line per name, so a missing sound never stops play.
/// </summary>
public sealed class ClipStore
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly GameLog? log;

    public ClipStore(GameLog? log = null) => this.log = log;

    public int Count => clips.Count;

    public IEnumerable<string> Names => clips.Keys.OrderBy(n => n, StringComparer.Ordinal);

    /// <summary>Adds the clip under its name, replacing one of the same name.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
    }

    public bool Contains(string name) => clips.ContainsKey(name);

    public AudioClip? Get(string name)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        log?.Once("audio-clip:" + name, $"audio: no clip named \"{name}\"; it stays silent");
        return null;
    }
}
