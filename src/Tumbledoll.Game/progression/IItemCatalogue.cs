using Tumbledoll.Engine;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Progression;

/// <summary>
/// The catalogue kept across scenes, as the profile, achievements and missions need it: texts of the
/// language in force, item and level names, and the achievement list to report to. The scene flow
/// above provides it.
/// </summary>
public interface IItemCatalogue
{
    /// <summary>The registered catalogue, or one in the loaded scenes that has not run its creation step yet.</summary>
    static IItemCatalogue? Current
    {
        get
        {
            var ctx = GameContext.Current;
            return ctx.Live<IItemCatalogue>() ?? ctx?.FindObjectOfType<IItemCatalogue>();
        }
    }

    string LanguageText(string key);

    /// <summary>The items of a shop type (dolls, vehicles, kits; props for any other).</summary>
    InstantiateObject[] Pool(SHOP_TYPE type);

    /// <summary>Names of the levels with this id, in list order.</summary>
    IEnumerable<string> LevelNames(int levelID);

    void UpdateAchievement(int id, int amount);
}
