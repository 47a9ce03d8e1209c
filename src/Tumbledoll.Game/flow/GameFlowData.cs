using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Flow;

/// <summary>The catalogue and the values handed between scenes; one instance lives for the whole program run.</summary>
public sealed class GameFlowData : Component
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
    public Level[] levelList = Array.Empty<Level>();
    public InstantiateObject[] dollPoolPrefab = Array.Empty<InstantiateObject>();
    public InstantiateObject[] vehiclePoolPrefab = Array.Empty<InstantiateObject>();
    public InstantiateObject[] kitPoolPrefab = Array.Empty<InstantiateObject>();
    public InstantiateObject[] propPoolPrefab = Array.Empty<InstantiateObject>();
    public bool loadLevelsList;

    [RuntimeState] private bool claimed;

    private void Claim()
    {
        if (claimed) return;
        if (Context.GetSingleton<GameFlowData>() is { } other && other != this) return;
        RegisterSingleton<GameFlowData>();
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

    /// <summary>Reports progress of an achievement kind; the achievement records take it from here.</summary>
    public void UpdateAchievement(int id, int amount) => AchievementProgress?.Invoke(id, amount);

    /// <summary>Listeners of achievement progress (the achievement records).</summary>
    public event Action<int, int>? AchievementProgress;
}
