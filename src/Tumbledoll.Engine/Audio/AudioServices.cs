namespace Tumbledoll.Engine.Audio;

/// <summary>How a game finds its sound device and its clips.</summary>
public static class AudioServices
{
    /// <summary>The game's device; a silent one is installed the first time none is set.</summary>
    public static IAudioDevice GetAudioDevice(this GameContext ctx)
    {
        var device = ctx.GetService<IAudioDevice>();
        if (device == null)
        {
            device = new NullAudioDevice();
            ctx.SetService(device);
        }
        return device;
    }

    /// <summary>The game's clip store (empty until the game adds its sounds), installed the first time none is set.</summary>
    public static ClipStore GetClips(this GameContext ctx)
    {
        var store = ctx.GetService<ClipStore>();
        if (store == null)
        {
            store = new ClipStore(ctx.Log);
            ctx.SetService(store);
        }
        return store;
    }

    /// <summary>The master switch the game's Sound option drives.</summary>
    public static void SetMuted(this GameContext ctx, bool muted) => ctx.GetAudioDevice().Muted = muted;

    public static bool IsMuted(this GameContext ctx) => ctx.GetAudioDevice().Muted;
}
