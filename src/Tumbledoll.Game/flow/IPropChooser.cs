using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Flow;

/// <summary>The in-game item chooser as a prop slot sees it: opens the list of one shop type for a slot.</summary>
public interface IPropChooser
{
    void showList(SHOP_TYPE type, PropPlacer? placer);
}
