using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Flow;

/// <summary>The catalogue and the values handed between scenes; one instance lives for the whole program run.</summary>
public sealed partial class GameFlowData : Component, IItemCatalogue, ILanguageText
{
    public static GameFlowData? instance
    {
        get
        {
            var ctx = GameContext.Current;
            if (ctx == null) return null;
            var registered = ctx.GetSingleton<GameFlowData>();
            if (registered != null) return registered;
            // Reachable even before the object's own creation step has run.
            var found = ctx.FindObjectOfType<GameFlowData>();
            if (found != null && !found.IsDestroyed) found.Claim();
            return found;
        }
    }

    public Level? levelPrefab;
    /// <summary>A picture put on the doll's face from the start (the window's --face option), or null.</summary>
    [RuntimeState] public Engine.Rendering.LiveImage? startFace;
    public Level[] levelList = Array.Empty<Level>();
    public InstantiateObject[] dollPoolPrefab = Array.Empty<InstantiateObject>();
    public InstantiateObject[] vehiclePoolPrefab = Array.Empty<InstantiateObject>();
    public InstantiateObject[] kitPoolPrefab = Array.Empty<InstantiateObject>();
    public InstantiateObject[] propPoolPrefab = Array.Empty<InstantiateObject>();
    public GameAchievement[] achievementPool = Array.Empty<GameAchievement>();
    public bool loadLevelsList;

    [RuntimeState] private bool claimed;

    private void Claim()
    {
        if (claimed) return;
        if (Context.GetSingleton<GameFlowData>() is { } other && other != this) return;
        RegisterSingleton<GameFlowData>();
        Context.SetService<IItemCatalogue>(this);
        Context.SetService<ILanguageText>(this);
        claimed = true;
        Context.KeepAcrossLoads(SceneObject);
    }

    protected override void OnCreate()
    {
        var registered = Context.GetSingleton<GameFlowData>();
        if (registered != null && registered != this)
        {
            Context.Destroy(SceneObject);
            return;
        }
        Claim();
    }

    /// <summary>Adds a report to every achievement counting this kind, in list order.</summary>
    public void UpdateAchievement(int id, int amount)
    {
        foreach (var a in achievementPool)
        {
            if (a.achieID != id) continue;
            bool before = a.currentState == GameAchievement.InProgress;
            a.UpdateAchievement(amount);
            if (before && a.currentState == GameAchievement.Completed) AchievementCompleted?.Invoke(a);
        }
        // The menu's achievements panel listens here to refresh while it is open.
        AchievementProgress?.Invoke(id, amount);
    }

    /// <summary>Pays the prize of every achievement of this kind.</summary>
    public void TakeAchievement(int id)
    {
        foreach (var a in achievementPool)
            if (a.achieID == id) a.TakeReward();
    }

    /// <summary>How many prizes have been taken.</summary>
    public int CountComplete()
    {
        int n = 0;
        foreach (var a in achievementPool)
            if (a.currentState == GameAchievement.PrizeTaken) n++;
        return n;
    }

    /// <summary>Raised the moment a report completes an achievement (its prize is then waiting in the menu).</summary>
    public event Action<GameAchievement>? AchievementCompleted;

    /// <summary>Raised after every achievement report, once the records have counted it.</summary>
    public event Action<int, int>? AchievementProgress;

    /// <summary>The text of a key in the language pack in force; empty when the pack lacks it.</summary>
    public string LanguageText(string key) => selectedLangpack.GetText(key);

    InstantiateObject[] IItemCatalogue.Pool(SHOP_TYPE type) => type switch
    {
        SHOP_TYPE.DOLL => dollPoolPrefab,
        SHOP_TYPE.VEHICLE => vehiclePoolPrefab,
        SHOP_TYPE.KIT => kitPoolPrefab,
        _ => propPoolPrefab,
    };

    IEnumerable<string> IItemCatalogue.LevelNames(int levelID)
    {
        foreach (var level in levelList)
            if (level.levelID == levelID) yield return level.levelName;
    }
}
