using Tumbledoll.Engine;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Platform;

using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// The options a desktop player expects beside sound and slow motion: the two volumes, the
/// window filling the screen, and the language. Stored in the same settings file as the profile.
/// </summary>
public static class DesktopOptions
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string LanguageKey = "Language";
    /// <summary>The window's own key, so the window and the options agree.</summary>
    public const string FullscreenKey = "WindowFullscreen";

    public const int MaxVolume = 100;
    public const int VolumeStep = 10;

    public static int MusicVolume(PlayerPersistentData p) => Math.Clamp(p.GetStoredInt(MusicVolumeKey, MaxVolume), 0, MaxVolume);
    public static int EffectsVolume(PlayerPersistentData p) => Math.Clamp(p.GetStoredInt(EffectsVolumeKey, MaxVolume), 0, MaxVolume);

    /// <summary>The stored language code, or null when the player never chose one (the device's then).</summary>
    public static string? Language(PlayerPersistentData p)
    {
        var code = p.GetStoredText(LanguageKey, "", t => Array.IndexOf(Flow.GameFlowData.LanguageCodes, t) >= 0);
        return code.Length > 0 ? code : null;
    }

    public static bool Fullscreen(PlayerPersistentData p) => p.GetStoredInt(FullscreenKey, 0) == 1;

    public static void SetMusicVolume(PlayerPersistentData p, GameContext ctx, int percent)
    {
        percent = Math.Clamp(percent, 0, MaxVolume);
        p.SetStoredInt(MusicVolumeKey, percent);
        AudioMix.For(ctx).Music = percent / (float)MaxVolume;
    }

    public static void SetEffectsVolume(PlayerPersistentData p, GameContext ctx, int percent)
    {
        percent = Math.Clamp(percent, 0, MaxVolume);
        p.SetStoredInt(EffectsVolumeKey, percent);
        AudioMix.For(ctx).Effects = percent / (float)MaxVolume;
    }

    public static void SetFullscreen(PlayerPersistentData p, GameContext ctx, bool on)
    {
        p.SetStoredInt(FullscreenKey, on ? 1 : 0);
        AppWindow.For(ctx).Fullscreen = on;
    }

    public static void SetLanguage(PlayerPersistentData p, string code) => p.SetStoredText(LanguageKey, code);

    /// <summary>Puts the stored volumes into the game's mix (at start).</summary>
    public static void Apply(PlayerPersistentData p, GameContext ctx)
    {
        var mix = AudioMix.For(ctx);
        mix.Music = MusicVolume(p) / (float)MaxVolume;
        mix.Effects = EffectsVolume(p) / (float)MaxVolume;
    }
}
