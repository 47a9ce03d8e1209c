using Tumbledoll.Engine.Audio;

namespace Tumbledoll.Replays;

/// <summary>
/// The sound card for one replayed game: while <see cref="Quiet"/> (the game is played forward to a
/// moment at full speed) voices start silent, and the loops still going when it ends come up to
/// their volume; <see cref="StopAll"/> ends every voice of the game when it is left. The game's own
/// mute passes through untouched, so the game cannot tell.
/// </summary>
public sealed class QuietAudio(IAudioDevice device) : IAudioDevice
{
    private readonly Dictionary<int, float> volumes = new();
    private bool quiet;

    public bool IsAvailable => device.IsAvailable;

    public bool Muted { get => device.Muted; set => device.Muted = value; }

    public bool Quiet
    {
        get => quiet;
        set
        {
            if (quiet == value) return;
            quiet = value;
            foreach (var (voice, volume) in volumes.ToArray())
            {
                if (!device.IsPlaying(voice)) { volumes.Remove(voice); continue; }
                device.SetVolume(voice, quiet ? 0f : volume);
            }
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int voice = device.Play(clip, quiet ? 0f : volume, pitch, loop);
        if (voice != 0) volumes[voice] = volume;
        return voice;
    }

    public void Stop(int voice)
    {
        volumes.Remove(voice);
        device.Stop(voice);
    }

    public bool IsPlaying(int voice) => device.IsPlaying(voice);

    public void SetVolume(int voice, float volume)
    {
        if (volumes.ContainsKey(voice)) volumes[voice] = volume;
        device.SetVolume(voice, quiet ? 0f : volume);
    }

    public void SetPitch(int voice, float pitch) => device.SetPitch(voice, pitch);

    // While a replay is watched, its game is the one that ticks and keeps the card streaming.
    public void Update(float realDelta)
    {
        device.Update(realDelta);
        foreach (var voice in volumes.Keys.ToArray())
            if (!device.IsPlaying(voice)) volumes.Remove(voice);
    }

    public void StopAll()
    {
        foreach (var voice in volumes.Keys.ToArray()) device.Stop(voice);
        volumes.Clear();
    }
}
