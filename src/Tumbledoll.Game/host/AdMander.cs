using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Host;

/// <summary>The game's one bridge to the host application.</summary>
public sealed class AdMander : Component
{
    public static AdMander? instance => GameContext.Current?.GetSingleton<AdMander>();

    /// <summary>Offline mode: nothing reaches the host and every rewarded video is granted at once.</summary>
    public bool cheating;

    private HostBridge? Bridge => SceneObject.Context?.GetService<HostBridge>();

    protected override void OnCreate()
    {
        if (RegisterSingleton<AdMander>()) Context.KeepAcrossLoads(SceneObject);
        Bridge?.Call("GetName", SceneObject.Name);
    }

    public void BtnClick(string ADname)
    {
        Context.Log.Write("------点击按钮: " + ADname + "------");
        if (cheating) return;
        Bridge?.Call("BtnClick", ADname);
    }

    /// <summary>Calls a host method whose failure must not stop play.</summary>
    public void CallHostGuarded(string method, params string[] args)
    {
        try { Bridge?.Call(method, args); }
        catch (Exception e) { Context.Log.Write($"host call \"{method}\" failed: {e.Message}"); }
    }

    /// <summary>Reports a button's action name when a bridge exists (not in tools without one).</summary>
    public static void Report(string action) => instance?.BtnClick(action);
}
