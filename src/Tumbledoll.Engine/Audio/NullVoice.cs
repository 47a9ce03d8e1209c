namespace Tumbledoll.Engine.Audio;

/// <summary>One voice of the silent device, as it would sound.</summary>
public sealed class NullVoice
{
    internal NullVoice(int id, AudioClip clip, bool loop)
    {
        Id = id;
        Clip = clip;
        Loop = loop;
    }

    public int Id { get; }
    public AudioClip Clip { get; }
    public bool Loop { get; }
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    public bool IsPlaying { get; internal set; } = true;

    public override string ToString() => $"{Clip.Name} vol {Volume:0.##} pitch {Pitch:0.##}{(Loop ? " loop" : "")}";
}
