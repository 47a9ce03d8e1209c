using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main voice (<see cref="Play"/>) and any number of
/// overlapping one-shots. Volume, pitch and mute act on the voices that are playing, whether set
/// through the properties or the fields. Reaches the game's <see cref="IAudioDevice"/> service (a
/// silent one when none is set); its voices stop when it is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> plays; when empty, <see cref="clipName"/> is looked up in the game's clips.</summary>
    public AudioClip? clip;
    public string? clipName;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnStart;
    public bool mute;
    /// <summary>Plays on the music channel of the <see cref="AudioMix"/> rather than the effects channel.</summary>
    public bool music;

    [RuntimeState] private IAudioDevice? device;
    [RuntimeState] private int sentMix = -1;
    [RuntimeState] private int voice;
    // Made with the source (a copy of an arrow is made ahead of its shot): its first one-shots,
    // often inside a physics step, find room.
    [RuntimeState] private readonly List<(int id, float scale)> shots = new(2);
    [RuntimeState] private float sentVolume = float.NaN;
    [RuntimeState] private float sentPitch = float.NaN;
    [RuntimeState] private bool sentMute;

    public float Volume
    {
        get => volume;
        set { volume = value; Push(); }
    }

    public float Pitch
    {
        get => pitch;
        set { pitch = value; Push(); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; Push(); }
    }

    /// <summary>Whether the main voice is sounding (one-shots do not count).</summary>
    public bool IsPlaying => voice != 0 && device != null && device.IsPlaying(voice);

    /// <summary>The clip <see cref="Play"/> would play: <see cref="clip"/>, or the one named by <see cref="clipName"/>.</summary>
    public AudioClip? Clip
    {
        get
        {
            if (clip != null) return clip;
            if (string.IsNullOrEmpty(clipName) || SceneObject.Context is not { } ctx) return null;
            return ctx.GetClips().Get(clipName);
        }
    }

    /// <summary>Plays the clip from its start, replacing the main voice.</summary>
    public void Play()
    {
        UpdateIdle = false;
        StopMain();
        var c = Clip;
        var d = Device();
        if (c == null || d == null) return;
        voice = d.Play(c, EffectiveVolume(1f), pitch, loop);
        Remember();
    }

    /// <summary>Plays a clip once on top of whatever this source is playing, at the source's volume times <paramref name="volume"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        UpdateIdle = false;
        var d = Device();
        if (clip == null || d == null) return;
        // Saws and hits play one-shots inside physics steps: the ended ones go without a closure.
        int kept = 0;
        for (int i = 0; i < shots.Count; i++)
            if (d.IsPlaying(shots[i].id)) shots[kept++] = shots[i];
        shots.RemoveRange(kept, shots.Count - kept);
        shots.Add((d.Play(clip, EffectiveVolume(volume), pitch, loop: false), volume));
        Remember();
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (device == null) return;
        foreach (var (id, _) in shots) device.Stop(id);
        shots.Clear();
    }

    /// <summary>
    /// Makes room for this many overlapping one-shots now. A source that plays them inside
    /// physics steps (a saw cuts several limbs a second, each with its own) need not grow its
    /// list there.
    /// </summary>
    public void KeepRoomForOneShots(int count)
    {
        shots.EnsureCapacity(Math.Max(count, 0));
    }

    protected internal override void OnStart()
    {
        if (playOnStart) Play();
    }

    protected internal override void OnEnabled()
    {
        if (started && playOnStart) Play();
    }

    // Field writes from game code (audio.pitch = …) reach the playing voices within the frame.
    protected internal override void OnUpdate()
    {
        // Nothing sounding, nothing to reach: idle until the next voice, which starts from the
        // fields as they are then.
        if (voice == 0 && shots.Count == 0) { UpdateIdle = true; return; }
        // One-shots start inside physics steps: a list more than half full doubles here, between
        // the steps, rather than at the cut that would overfill it.
        if (shots.Count * 2 > shots.Capacity) shots.Capacity = Math.Max(4, shots.Capacity * 2);
        if (volume != sentVolume || pitch != sentPitch || mute != sentMute || MixVersion != sentMix) Push();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    private IAudioDevice? Device()
    {
        if (!IsActiveAndEnabled || SceneObject.Context is not { } ctx) return null;
        return device = ctx.GetAudioDevice();
    }

    private AudioMix? Mix => SceneObject.Context?.GetService<AudioMix>();

    private int MixVersion => Mix?.Version ?? -1;

    private float EffectiveVolume(float scale) => mute ? 0f : volume * scale * (Mix?.Of(music) ?? 1f);

    private void StopMain()
    {
        if (voice != 0) device?.Stop(voice);
        voice = 0;
    }

    private void Remember()
    {
        sentVolume = volume;
        sentPitch = pitch;
        sentMute = mute;
        sentMix = MixVersion;
    }

    private void Push()
    {
        Remember();
        if (device == null) return;
        if (voice != 0)
        {
            device.SetVolume(voice, EffectiveVolume(1f));
            device.SetPitch(voice, pitch);
        }
        foreach (var (id, scale) in shots)
        {
            device.SetVolume(id, EffectiveVolume(scale));
            device.SetPitch(id, pitch);
        }
    }
}
