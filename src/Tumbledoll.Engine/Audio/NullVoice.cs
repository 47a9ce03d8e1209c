namespace Tumbledoll.Engine.Audio;

/// <summary>One voice of the silent device, as it would sound.</summary>
public sealed class NullVoice
{
    internal NullVoice(int id, AudioClip clip, bool loop) => Restart(id, clip, loop);

    /// <summary>A voice that fell out of the device's history is started again as a new one.</summary>
    internal void Restart(int id, AudioClip clip, bool loop)
    {
        Id = id;
        Clip = clip;
        Loop = loop;
        Position = 0f;
        IsPlaying = true;
    }

    public int Id { get; private set; }
    public AudioClip Clip { get; private set; } = null!;
    public bool Loop { get; private set; }
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    public bool IsPlaying { get; internal set; } = true;

    /// <summary>Still among the device's latest voices.</summary>
    internal bool InHistory { get; set; }

    public override string ToString() => $"{Clip.Name} vol {Volume:0.##} pitch {Pitch:0.##}{(Loop ? " loop" : "")}";
}
