namespace Tumbledoll.Engine.Audio;

/// <summary>
/// Where sound goes: the window's sound card, or nowhere. A voice is one playing clip, named by
/// a positive id; 0 means none. Calls with an id that has finished or never existed do nothing.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when sounds go nowhere (no sound card, tests).</summary>
    bool IsAvailable { get; }

    /// <summary>The master switch: while set, every voice is silent but keeps running.</summary>
    bool Muted { get; set; }

    /// <summary>Starts a voice. Volume is clamped to [0, 1]; pitch (the playback rate) to [<see cref="AudioLimits.MinPitch"/>, <see cref="AudioLimits.MaxPitch"/>].</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>Called once per frame with the frame's real time: streams loops and retires finished voices.</summary>
    void Update(float realDelta);
}
