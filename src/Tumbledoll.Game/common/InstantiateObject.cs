using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Common;

/// <summary>Base of every catalogue item copied into a scene: dolls, vehicles, kits, props.</summary>
public class InstantiateObject : Component
{
    public int id;
    public int price;
    public string itemName = "";
}
