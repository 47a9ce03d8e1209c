using System.Globalization;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// F1 opens a panel listing the game's keys in the language in force; F1, Esc or its button close
/// it. It sits on a canvas of its own above the HUD, so it stays reachable with the HUD hidden (S).
/// </summary>
public sealed class HelpOverlay : Component
{
    /// <summary>Over the HUD, the coin balance and the coin shop; under notices, the loader and the sponsor break.</summary>
    public const int SortOrder = 700;

    /// <summary>Each row: the key as printed (or a pack key for keys with a name), and the pack key of what it does.</summary>
    public static readonly (string key, string textKey)[] Rows =
    {
        ("helpkeylaunch", "helplaunch"),
        ("helpkeyarrows", "helppose"),
        ("Esc", "helppause"),
        ("S", "helphud"),
        ("D", "helprestart"),
        ("E", "helpeject"),
        ("R", "helpkit"),
        ("F11", "helpfullscreen"),
        ("V", "helpreplay"),
        ("{levels}", "helplevels"),
        ("F1", "helphelp"),
    };

    public SceneObject? panel;
    public Label? lbTitle, lbClose;
    public Label[] keyLabels = Array.Empty<Label>();
    public Label[] textLabels = Array.Empty<Label>();

    public bool IsOpen => panel?.ActiveSelf ?? false;

    protected override void OnCreate()
    {
        var canvas = GetComponent<UiCanvas>();
        if (canvas != null) canvas.BackPressed += Close;
    }

    protected override void OnStart()
    {
        ApplyLanguage();
        panel?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var input = Context.GetService<InputState>();
        if (input != null && input.WasKeyPressed(KeyCode.F1)) Toggle();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        ApplyLanguage();
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>The key column and the text column of the language in force.</summary>
    public void ApplyLanguage()
    {
        var flow = GameFlowData.instance;
        string T(string key) => flow?.LanguageText(key) is { Length: > 0 } t ? t : key;
        int levels = Math.Min(9, Math.Max(1, flow?.levelList.Length ?? 1));
        if (lbTitle != null) lbTitle.text = T("helptitle");
        if (lbClose != null) lbClose.text = T("helpclose");
        for (int i = 0; i < Rows.Length && i < keyLabels.Length && i < textLabels.Length; i++)
        {
            var (key, textKey) = Rows[i];
            keyLabels[i].text = key == "{levels}" ? "1-" + levels.ToString(CultureInfo.InvariantCulture)
                : key.StartsWith("helpkey", StringComparison.Ordinal) ? T(key) : key;
            textLabels[i].text = T(textKey);
        }
    }
}
