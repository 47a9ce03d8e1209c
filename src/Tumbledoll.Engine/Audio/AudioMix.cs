namespace Tumbledoll.Engine.Audio;

/// <summary>
/// The player's two volume sliders: music and effects. Every <see cref="AudioSource"/> scales its
/// voices by the channel it belongs to, and a change reaches the voices already playing.
/// </summary>
public sealed class AudioMix
{
    private float music = 1f, effects = 1f;

    public float Music
    {
        get => music;
        set { music = Math.Clamp(value, 0f, 1f); Version++; }
    }

    public float Effects
    {
        get => effects;
        set { effects = Math.Clamp(value, 0f, 1f); Version++; }
    }

    /// <summary>Rises with every change, so sources know to resend their volumes.</summary>
    public int Version { get; private set; }

    public float Of(bool isMusic) => isMusic ? music : effects;

    public static AudioMix For(GameContext ctx)
    {
        var mix = ctx.GetService<AudioMix>();
        if (mix == null) { mix = new AudioMix(); ctx.SetService(mix); }
        return mix;
    }
}
