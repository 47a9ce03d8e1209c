using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Ui;

/// <summary>A fixed label of a panel that reads its text from the language pack whenever the panel opens.</summary>
public sealed class PanelText : Component
{
    public string key = "";

    protected override void OnEnabled()
    {
        var label = GetComponent<Label>();
        if (label != null && key.Length > 0) label.text = GameFlowData.instance?.LanguageText(key) ?? key;
    }
}
