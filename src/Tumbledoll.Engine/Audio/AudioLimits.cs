namespace Tumbledoll.Engine.Audio;

/// <summary>The ranges every device applies to volume and pitch, so that all devices agree.</summary>
public static class AudioLimits
{
    public const float MinPitch = 0.05f;
    // The motor sound climbs to pitch 5; leave a little room above it.
    public const float MaxPitch = 8f;

    public static float Volume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    public static float Pitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);
}
