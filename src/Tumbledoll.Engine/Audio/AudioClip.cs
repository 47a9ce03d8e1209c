namespace Tumbledoll.Engine.Audio;

/// <summary>
/// A named, immutable piece of mono sound: float samples in [-1, 1] at a sample rate. A loopable
/// clip is made so that its last sample runs on into its first without a click.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate, bool loopable = false)
        : this(samples.ToArray(), name, sampleRate, loopable) { }

    private AudioClip(float[] samples, string name, int sampleRate, bool loopable)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Loopable = loopable;
    }

    /// <summary>Wraps a buffer that nobody else keeps (the synthesiser's own output) without copying it.</summary>
    internal static AudioClip Adopt(string name, float[] samples, int sampleRate, bool loopable)
        => new(samples, name, sampleRate, loopable);

    public string Name { get; }
    public int SampleRate { get; }
    public bool Loopable { get; }
    public ReadOnlySpan<float> Samples => samples;
    public int SampleCount => samples.Length;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
