using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Host;

/// <summary>
/// Store-specific menu buttons and the age notice: which of them show depends on the store
/// platform the host names; the age text is the first one received in the program run.
/// </summary>
public sealed class PlatformButtons : Component
{
    public const string Oppo = "oppo";
    public const string Vivo = "vivo";
    public const string Huawei = "huawei";

    public SceneObject? More, CCTS, PA, AgeImage_hw, CC;
    public SceneObject[] ADButton = Array.Empty<SceneObject>();
    public SceneObject[] ADButton_hw = Array.Empty<SceneObject>();
    public SceneObject? agePanel;
    public Label? ageText;

    // The age text lasts for the program run: one per game, not per process.
    private sealed class Kept { public string ageString = ""; }

    public static string ageString
    {
        get => KeptOf()?.ageString ?? "";
        set { if (KeptOf() is { } k) k.ageString = value ?? ""; }
    }

    private static Kept? KeptOf()
    {
        var ctx = Tumbledoll.Engine.GameContext.Current;
        if (ctx == null) return null;
        var k = ctx.GetService<Kept>();
        if (k == null) { k = new Kept(); ctx.SetService(k); }
        return k;
    }

    protected override void OnEnabled()
    {
        AdMander.platformChangeAction += ChangePlatform;
        AdMander.ageTextAction += ChangeAgeText;
    }

    protected override void OnDisabled()
    {
        AdMander.platformChangeAction -= ChangePlatform;
        AdMander.ageTextAction -= ChangeAgeText;
    }

    protected override void OnStart()
    {
        var bridge = AdMander.instance;
        if (bridge == null) return;
        bridge.ChangePA();
        bridge.ChangePlatform();
        bridge.BtnClick("ChangeAgeText");
    }

    public void ChangePlatform(string platform)
    {
        bool huawei = platform == Huawei;
        More?.SetActive(platform == Oppo);
        CCTS?.SetActive(platform is Oppo or Vivo);
        PA?.SetActive(platform is Oppo or Vivo);
        AgeImage_hw?.SetActive(huawei);
        CC?.SetActive(huawei);
        foreach (var b in ADButton) b?.SetActive(!huawei);
        foreach (var b in ADButton_hw) b?.SetActive(huawei);
        ShowAgeFirst();
    }

    /// <summary>On the store that needs it, the age notice opens by itself once per program run.</summary>
    public void ShowAgeFirst()
    {
        if (!AdMander.showAge || AdMander.platformString != Huawei) return;
        agePanel?.SetActive(true);
        AdMander.showAge = false;
    }

    public void ChangeAgeText(string str)
    {
        if (ageString.Length == 0) ageString = str;
        if (ageText != null) ageText.text = ageString;
    }

    public void ClickMore() => AdMander.instance?.BtnClick("More");
    public void ClickCCTS() => AdMander.instance?.BtnClick("CCTS");
    public void ClickCC() => AdMander.instance?.BtnClick("CC");
    public void ClickPA() => AdMander.instance?.PA();
}
