using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Host;

/// <summary>
/// The game's one bridge to the host application: button reports, rewarded videos and their
/// callbacks, the store platform, the privacy page and the age notice.
/// </summary>
public sealed class AdMander : Component
{
    public static AdMander? Instance => GameContext.Current?.GetSingleton<AdMander>();
    public static AdMander? instance => Instance;

    /// <summary>Offline mode: nothing reaches the host and every rewarded video is granted at once.</summary>
    public bool cheating;

    /// <summary>Last store platform name received.</summary>
    [RuntimeState] public string platform = "";

    /// <summary>Targets of rewarded videos not yet rewarded, in request order.</summary>
    [RuntimeState] public List<SceneObject> objects = new();

    // What the host told us lasts for the program run, i.e. for this game, not for the process.
    private sealed class BridgeState
    {
        public bool showAge = true;
        public string platformString = "";
        public string? PAURL;
        public Action<string>? platformChangeAction;
        public Action<string>? ageTextAction;
        public readonly ConditionalWeakTable<SceneObject, StrongBox<int>> ids = new();
        public int nextId = 1;
        public readonly HashSet<Type> receivers = new();
    }

    private static BridgeState? StateOf(GameContext? ctx)
    {
        if (ctx == null) return null;
        var s = ctx.GetService<BridgeState>();
        if (s == null) { s = new BridgeState(); ctx.SetService(s); }
        return s;
    }

    private static BridgeState? State => StateOf(GameContext.Current);

    /// <summary>The age notice may still open by itself in this program run.</summary>
    public static bool showAge
    {
        get => State?.showAge ?? true;
        set { if (State is { } s) s.showAge = value; }
    }

    public static string platformString
    {
        get => State?.platformString ?? "";
        set { if (State is { } s) s.platformString = value ?? ""; }
    }

    /// <summary>The privacy page; until the host names one, the address from the settings.</summary>
    public static string PAURL
    {
        get
        {
            var ctx = GameContext.Current;
            var s = StateOf(ctx);
            if (s == null || ctx == null) return "";
            return s.PAURL ??= HostSettings.For(ctx).PrivacyAddress;
        }
        set { if (State is { } s) s.PAURL = value ?? ""; }
    }

    public static event Action<string>? platformChangeAction
    {
        add { if (State is { } s) s.platformChangeAction += value; }
        remove { if (State is { } s) s.platformChangeAction -= value; }
    }

    public static event Action<string>? ageTextAction
    {
        add { if (State is { } s) s.ageTextAction += value; }
        remove { if (State is { } s) s.ageTextAction -= value; }
    }

    private HostBridge? Bridge => SceneObject.Context?.GetService<HostBridge>();

    private void Log(string line) => Context.Log.Write(line);

    protected override void OnCreate()
    {
        if (RegisterSingleton<AdMander>()) Context.KeepAcrossLoads(SceneObject);
        Bridge?.Listen(this);
        Bridge?.Call("GetName", SceneObject.Name);
    }

    // ---- button reports ---------------------------------------------------------------------

    public void BtnClick(string ADname)
    {
        Log("------点击按钮: " + ADname + "------");
        if (cheating) return;
        Bridge?.Call("BtnClick", ADname);
    }

    /// <summary>Calls a host method whose failure must not stop play.</summary>
    public void CallHostGuarded(string method, params string[] args)
    {
        try { Bridge?.Call(method, args); }
        catch (Exception e) { Log($"host call \"{method}\" failed: {e.Message}"); }
    }

    /// <summary>Reports a button's action name when a bridge exists (not in tools without one).</summary>
    public static void Report(string action) => instance?.BtnClick(action);

    // ---- rewarded videos ----------------------------------------------------------------------

    /// <summary>The number that names a scene object in reward requests; the same object always gets the same one.</summary>
    public static int InstanceIdOf(SceneObject target)
    {
        var s = StateOf(target.Context ?? GameContext.Current)
            ?? throw new InvalidOperationException($"'{target.Name}' is not in a running game.");
        return s.ids.GetValue(target, _ => new StrongBox<int>(s.nextId++)).Value;
    }

    /// <summary>"id,operation,component" and ",param" when there is a parameter.</summary>
    public static string RewardRequest(string functionName, string className, SceneObject target, string? param)
    {
        var request = string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", InstanceIdOf(target), functionName, className);
        return string.IsNullOrEmpty(param) ? request : request + "," + param;
    }

    public void ShowReward(string functionName, string className, SceneObject target, string? param)
    {
        Log("----观看奖励视频----");
        objects.Add(target);
        var request = RewardRequest(functionName, className, target, param);
        if (cheating)
        {
            RewardCallBack(request);
            return;
        }
        Bridge?.Call("ShowReward", request);
    }

    /// <summary>
    /// The host's answer to a watched video: the request, unchanged. The named operation runs on
    /// the pending target only when it is a marked reward callback of a component type the game knows.
    /// </summary>
    [HostCallback]
    public void RewardCallBack(string objectName)
    {
        var fields = (objectName ?? "").Split(',');
        string? param = fields.Length == 4 ? fields[3] : null;
        string operation = fields.Length > 1 ? fields[1] : "";
        Log("----视频奖励回调" + operation + "----");
        if (fields.Length < 3) { Log($"reward callback \"{objectName}\" is not a reward request; nothing is rewarded"); return; }

        Component? receiver = null;
        SceneObject? pending = null;
        if (int.TryParse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
        {
            foreach (var o in objects)
            {
                if (InstanceIdOf(o) != id) continue;
                pending = o;
                foreach (var c in o.Components)
                    if (c.GetType().Name == fields[2]) { receiver = c; break; }
                break;
            }
        }
        if (pending == null || receiver == null || receiver.IsDestroyed)
        {
            Log("----no scene object with this instance id can be found: " + fields[0]);
            return;
        }
        objects.Remove(pending);

        var method = RewardOperation(receiver.GetType(), operation, param != null);
        if (method == null)
        {
            Log($"----reward callback {receiver.GetType().Name}.{operation} is not a reward operation; ignored");
            return;
        }
        method.Invoke(receiver, param != null ? new object[] { param } : null);
    }

    /// <summary>Lets the reward callbacks of a component type from outside the game (a tool, a mod) be called.</summary>
    public void AllowRewardReceiver(Type componentType)
    {
        if (!typeof(Component).IsAssignableFrom(componentType)) throw new ArgumentException($"{componentType.Name} is not a component.", nameof(componentType));
        State?.receivers.Add(componentType);
    }

    private bool Knows(Type type) => type.Assembly == typeof(AdMander).Assembly || (State?.receivers.Contains(type) ?? false);

    private MethodInfo? RewardOperation(Type type, string name, bool withText)
    {
        if (!Knows(type)) return null;
        var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, withText ? new[] { typeof(string) } : Type.EmptyTypes);
        return method != null && method.IsDefined(typeof(RewardCallbackAttribute), inherit: false) ? method : null;
    }

    // ---- store platform, privacy page, age notice ------------------------------------------------

    public void ChangePlatform()
    {
        Log("----切换平台----");
        Bridge?.Call("ChangePlatform");
    }

    [HostCallback]
    public void PlatformChangeCallBack(string platform)
    {
        Log("----切换平台至：" + platform + "----");
        this.platform = platform;
        platformString = platform;
        State?.platformChangeAction?.Invoke(platform);
    }

    public void ChangePA()
    {
        Log("----切换隐私协议----");
        Bridge?.Call("ChangePA");
    }

    /// <summary>Opens the privacy page; only an http or https address is opened.</summary>
    public void PA()
    {
        var address = SystemBrowser.WebAddress(PAURL);
        if (address == null)
        {
            Log($"The privacy page \"{PAURL}\" is not an http or https address; nothing is opened.");
            return;
        }
        (Context.GetService<IWebBrowser>() ?? new SystemBrowser(Context)).Open(address);
    }

    [HostCallback]
    public void PAChangeCallBack(string url) => PAURL = url;

    [HostCallback]
    public void AgeTextCallBack(string text) => State?.ageTextAction?.Invoke(text);
}
