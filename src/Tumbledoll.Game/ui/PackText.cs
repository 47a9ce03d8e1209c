using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Ui;

/// <summary>A fixed label of a menu screen beyond the localiser's own table: it shows the text of its key.</summary>
public sealed class PackText : Component
{
    public string key = "";

    public void Apply(JsonText pack)
    {
        if (GetComponent<Label>() is { } label) label.text = pack.GetText(key);
    }
}
