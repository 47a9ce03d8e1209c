/*
 * Handles the options screen's buttons: each click works out a new value from the current one,
 * hands it to DesktopOptions with the profile, and calls Show to repaint from what is now in
 * force. Without a profile, clicks and Show do nothing.
 */
using System.Globalization;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>The desktop options of the options screen: volumes, fullscreen and language, each applied at once and stored.</summary>
public sealed class MenuOptions : Component
{
    public Label? lbMusic, lbEffects, lbFullscreen, lbLanguage;
    public SceneObject? fullscreenNo;
    public MenuUIController? menu;

    private static PlayerPersistentData? Profile => PlayerPersistentData.instance;

    protected override void OnStart() => Show();

    public void MusicDown() => Music(-DesktopOptions.VolumeStep);
    public void MusicUp() => Music(DesktopOptions.VolumeStep);
    public void EffectsDown() => Effects(-DesktopOptions.VolumeStep);
    public void EffectsUp() => Effects(DesktopOptions.VolumeStep);

    private void Music(int delta)
    {
        if (Profile is not { } p) return;
        // The sum is passed on unbounded; Show then reads the volume back, so the label gives the
        // value kept rather than the one asked for.
        DesktopOptions.SetMusicVolume(p, Context, DesktopOptions.MusicVolume(p) + delta);
        Show();
    }

    private void Effects(int delta)
    {
        if (Profile is not { } p) return;
        DesktopOptions.SetEffectsVolume(p, Context, DesktopOptions.EffectsVolume(p) + delta);
        Show();
    }

    public void Fullscreen()
    {
        if (Profile is not { } p) return;
        // The toggle starts from the window's actual state, not from a stored flag.
        DesktopOptions.SetFullscreen(p, Context, !AppWindow.For(Context).Fullscreen);
        Show();
    }

    public void NextLanguage() => Language(1);
    public void PrevLanguage() => Language(-1);

    private void Language(int step)
    {
        var flow = GameFlowData.instance;
        if (Profile is not { } p || flow == null) return;
        var codes = GameFlowData.LanguageCodes;
        int at = Array.IndexOf(codes, flow.SelectedLanguageCode);
        // Wraps at both ends: with three codes, stepping back from 0 gives (0 - 1 + 3) % 3 = 2.
        // Adding the length matters because % keeps a negative sign in C#. An unknown code counts
        // as position 0.
        var code = codes[((at < 0 ? 0 : at) + step + codes.Length) % codes.Length];
        flow.SelectLanguage(code);
        DesktopOptions.SetLanguage(p, code);
        // Must follow SelectLanguage, because RefreshTexts takes its texts from the flow's
        // selected pack.
        menu?.RefreshTexts();
        Show();
    }

    public void Show()
    {
        if (Profile is not { } p) return;
        if (lbMusic != null) lbMusic.text = DesktopOptions.MusicVolume(p).ToString(CultureInfo.InvariantCulture) + "%";
        if (lbEffects != null) lbEffects.text = DesktopOptions.EffectsVolume(p).ToString(CultureInfo.InvariantCulture) + "%";
        fullscreenNo?.SetActive(!AppWindow.For(Context).Fullscreen);
        if (lbLanguage != null) lbLanguage.text = GameFlowData.instance?.LanguageText("languagename") ?? "";
    }
}
