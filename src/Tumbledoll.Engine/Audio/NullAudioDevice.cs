namespace Tumbledoll.Engine.Audio;

/// <summary>
/// The silent device: used without a sound card and in tests. It keeps every voice's state and
/// advances play positions in <see cref="Update"/>, so a one-shot ends after its clip's length
/// (divided by its pitch) and a test can see what would be heard.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    /// <summary>How many started voices <see cref="History"/> remembers.</summary>
    public const int HistoryLength = 256;

    private readonly Dictionary<int, NullVoice> voices = new(HistoryLength);
    private readonly List<NullVoice> history = new(HistoryLength);
    private readonly List<int> finished = new();
    // Voices that fell out of the history and stopped: hits play sounds inside physics steps, and
    // a new voice is taken from here rather than allocated.
    private readonly Stack<NullVoice> spare = new();
    private int nextId = 1;

    // A run's first hits come inside physics steps too: a history's worth of voices is made now.
    public NullAudioDevice()
    {
        for (int i = 0; i < HistoryLength; i++) spare.Push(new NullVoice(0, Unused, loop: false) { IsPlaying = false });
    }

    private static readonly AudioClip Unused = AudioClip.Adopt("unused", Array.Empty<float>(), 1, loopable: false);

    public bool IsAvailable => false;
    public bool Muted { get; set; }

    /// <summary>Voices still playing, in start order.</summary>
    public IEnumerable<NullVoice> Voices => voices.Values.OrderBy(v => v.Id);

    /// <summary>The latest started voices, oldest first, finished ones included.</summary>
    public IReadOnlyList<NullVoice> History => history;

    public NullVoice? Voice(int id) => voices.GetValueOrDefault(id);

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (history.Count == HistoryLength)
        {
            var old = history[0];
            history.RemoveAt(0);
            old.InHistory = false;
            if (!old.IsPlaying) spare.Push(old);
        }
        NullVoice v;
        if (spare.Count > 0) { v = spare.Pop(); v.Restart(nextId++, clip, loop); }
        else v = new NullVoice(nextId++, clip, loop);
        v.Volume = AudioLimits.Volume(volume);
        v.Pitch = AudioLimits.Pitch(pitch);
        voices.Add(v.Id, v);
        history.Add(v);
        v.InHistory = true;
        return v.Id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        v.IsPlaying = false;
        // Out of the history already (it played on while 256 newer ones started): nothing looks
        // at it any more, and it serves the next voice.
        if (!v.InHistory) spare.Push(v);
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.Volume = AudioLimits.Volume(volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) v.Pitch = AudioLimits.Pitch(pitch);
    }

    public void Update(float realDelta)
    {
        if (!(realDelta > 0f)) return;
        finished.Clear();
        foreach (var v in voices.Values)
        {
            v.Position += realDelta * v.Pitch;
            if (v.Position < v.Clip.Length) continue;
            if (v.Loop && v.Clip.Length > 0f) v.Position %= v.Clip.Length;
            else finished.Add(v.Id);
        }
        foreach (var id in finished) Stop(id);
        // Saw-heavy runs have more voices sounding at once than the history holds: the table
        // and the spares grow here, between the steps whose hits start the voices.
        if (voices.Count * 4 > voiceRoom * 3) voiceRoom = voices.EnsureCapacity(voiceRoom * 2);
        for (int i = spare.Count; i < SpareFloor; i++) spare.Push(new NullVoice(0, Unused, loop: false) { IsPlaying = false });
    }

    private int voiceRoom = HistoryLength;

    /// <summary>Voices kept ready after each update for the next one's hits.</summary>
    private const int SpareFloor = 64;
}
