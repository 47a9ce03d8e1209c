using System.Runtime.InteropServices;
using Raylib_cs;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Audio;

/// <summary>
/// The sound card, through raylib. Each clip becomes one raylib sound the first time it plays;
/// overlapping plays of the same clip use aliases of it (shared samples, own pitch and volume).
/// Loops play as music streams, which raylib wraps seamlessly; they need <see cref="Update"/>
/// every frame. The audio device is independent of the window: it may be opened before or after it.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Enough simultaneous copies of one clip for a tumbling doll; the oldest is reused beyond that.
    private const int MaxCopiesPerClip = 6;

    private readonly Dictionary<AudioClip, ClipSounds> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, NativeWav> wavs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private readonly List<Fade> fades = new();
    private int nextId = 1;
    private bool muted;
    private bool disposed;

    // A stopped voice fades out over this many real seconds instead of cutting off with a click.
    private const float FadeTime = 0.04f;
    private const int Fading = -1;

    // Loops stream in blocks of this many frames: at the motor's pitch 5 two blocks still outlast a slow frame.
    private const int StreamBlock = 4096;

    private RaylibAudioDevice() => Raylib.SetAudioStreamBufferSizeDefault(StreamBlock);

    /// <summary>The sound card when there is one; otherwise a silent device, said once in the log.</summary>
    public static IAudioDevice TryCreate(GameLog log)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Once("audio-device", $"tumbledoll: no sound device ({e.Message}): running silent");
            return new NullAudioDevice();
        }
        log.Once("audio-device", "tumbledoll: no sound device: running silent");
        return new NullAudioDevice();
    }

    public bool IsAvailable => !disposed;

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            if (!disposed) Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed || clip.SampleCount == 0) return 0;
        int id = nextId++;
        var voice = loop ? StartLoop(clip) : StartShot(clip, id);
        voices[id] = voice;
        Apply(voice, AudioLimits.Volume(volume), AudioLimits.Pitch(pitch));
        if (voice.IsMusic) Raylib.PlayMusicStream(voice.Music);
        else Raylib.PlaySound(voice.Sound);
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (!v.IsMusic)
        {
            if (v.Copy.Owner != voice) return;
            v.Copy.Owner = Fading;
        }
        fades.Add(new Fade(v, v.Volume, FadeTime));
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        return v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : v.Copy.Owner == voice && Raylib.IsSoundPlaying(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v) && Owns(voice, v)) Apply(v, AudioLimits.Volume(volume), null);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v) && Owns(voice, v)) Apply(v, null, AudioLimits.Pitch(pitch));
    }

    public void Update(float realDelta)
    {
        if (disposed) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (v.Copy.Owner != id || !Raylib.IsSoundPlaying(v.Sound)) finished.Add(id);
        }
        foreach (var id in finished)
        {
            if (voices.Remove(id, out var v) && v.Copy.Owner == id) v.Copy.Owner = 0;
        }
        for (int i = fades.Count - 1; i >= 0; i--)
        {
            var f = fades[i];
            f.Left -= Math.Max(0f, realDelta);
            if (f.Left <= 0f || (!f.Voice.IsMusic && f.Voice.Copy.Owner != Fading))
            {
                Halt(f.Voice);
                fades.RemoveAt(i);
                continue;
            }
            Apply(f.Voice, f.From * f.Left / FadeTime, null);
            if (f.Voice.IsMusic) Raylib.UpdateMusicStream(f.Voice.Music);
        }
    }

    private static void Halt(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else if (v.Copy.Owner == Fading)
        {
            Raylib.StopSound(v.Sound);
            v.Copy.Owner = 0;
        }
    }

    private sealed class Fade(Voice voice, float from, float left)
    {
        public Voice Voice { get; } = voice;
        public float From { get; } = from;
        public float Left { get; set; } = left;
    }

    public void Dispose()
    {
        if (disposed) return;
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var f in fades) Halt(f.Voice);
        fades.Clear();
        foreach (var s in sounds.Values) s.Unload();
        foreach (var w in wavs.Values) w.Free();
        sounds.Clear();
        wavs.Clear();
        Raylib.CloseAudioDevice();
        disposed = true;
    }

    // ---- voices ----------------------------------------------------------------------

    private sealed class Voice
    {
        public bool IsMusic;
        public float Volume;
        public Music Music;
        public Copy Copy = null!;
        public Sound Sound => Copy.Sound;
    }

    /// <summary>One playable copy of a clip: the sound itself or an alias; its current voice.</summary>
    private sealed class Copy
    {
        public Sound Sound;
        public bool IsAlias;
        public int Owner;
        public long StartedAt;
    }

    private sealed class ClipSounds
    {
        public readonly List<Copy> Copies = new();

        public void Unload()
        {
            foreach (var c in Copies.Where(c => c.IsAlias)) Raylib.UnloadSoundAlias(c.Sound);
            foreach (var c in Copies.Where(c => !c.IsAlias)) Raylib.UnloadSound(c.Sound);
        }
    }

    private long playCount;

    private Voice StartShot(AudioClip clip, int id)
    {
        if (!sounds.TryGetValue(clip, out var set))
        {
            set = new ClipSounds();
            var bytes = WavFile.Encode(clip);
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            set.Copies.Add(new Copy { Sound = sound });
            sounds[clip] = set;
        }
        var copy = set.Copies.FirstOrDefault(c => c.Owner == 0 || (c.Owner != Fading && !Raylib.IsSoundPlaying(c.Sound)));
        if (copy == null && set.Copies.Count < MaxCopiesPerClip)
        {
            copy = new Copy { Sound = Raylib.LoadSoundAlias(set.Copies[0].Sound), IsAlias = true };
            set.Copies.Add(copy);
        }
        copy ??= set.Copies.MinBy(c => c.StartedAt)!;
        if (copy.Owner != 0) Raylib.StopSound(copy.Sound);    // a fading copy's fade sees the new owner and lets go
        copy.Owner = id;
        copy.StartedAt = ++playCount;
        return new Voice { Copy = copy };
    }

    private Voice StartLoop(AudioClip clip)
    {
        if (!wavs.TryGetValue(clip, out var wav))
        {
            wav = NativeWav.Of(clip);
            wavs[clip] = wav;
        }
        // raylib reads a wav music stream straight from this memory, so it lives as long as the device.
        fixed (byte* type = ".wav\0"u8)
        {
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav.Data, wav.Length);
            music.Looping = true;
            return new Voice { IsMusic = true, Music = music, Copy = Unowned };
        }
    }

    private static readonly Copy Unowned = new();

    private static bool Owns(int id, Voice v) => v.IsMusic || v.Copy.Owner == id;

    private static void Apply(Voice v, float? volume, float? pitch)
    {
        if (volume is float level) v.Volume = level;
        if (v.IsMusic)
        {
            if (volume is float vol) Raylib.SetMusicVolume(v.Music, vol);
            if (pitch is float p) Raylib.SetMusicPitch(v.Music, p);
        }
        else
        {
            if (volume is float vol) Raylib.SetSoundVolume(v.Sound, vol);
            if (pitch is float p) Raylib.SetSoundPitch(v.Sound, p);
        }
    }

    /// <summary>A clip's WAV bytes in unmanaged memory, which the garbage collector never moves.</summary>
    private sealed class NativeWav
    {
        public byte* Data;
        public int Length;

        public static NativeWav Of(AudioClip clip)
        {
            var bytes = WavFile.Encode(clip);
            var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            return new NativeWav { Data = data, Length = bytes.Length };
        }

        public void Free()
        {
            NativeMemory.Free(Data);
            Data = null;
        }
    }
}
