using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Game.Host;

/// <summary>
/// The desktop build's host: answers the host methods the game calls. Button reports and notices
/// go to the log; the store platform is "desktop".
/// </summary>
public sealed class DesktopHost : IHost
{
    private readonly GameContext context;
    private string bridgeObject = "AdMander";

    public DesktopHost(GameContext context) => this.context = context;

    public const string Platform = "desktop";

    private HostBridge? Bridge => context.GetService<HostBridge>();

    public void Call(string method, string[] args)
    {
        switch (method)
        {
            case "GetName":
                if (args.Length > 0) bridgeObject = args[0];
                break;
            case "BtnClick":
                context.Log.Write("host: button " + (args.Length > 0 ? args[0] : ""));
                break;
            case "ChangePlatform":
                Bridge?.Send(bridgeObject, "PlatformChangeCallBack", Platform);
                break;
            case "ShowEnd":
            case "ShowAchi":
            case "ShowCoinShop":
            case "VideoResetAD":
            case "SetEmail":
            case "SetMoreGame":
            case "SetPolicy":
            case "MoreGame":
            case "Policy":
            case "ChangePA":
            case "ShowReward":
                context.Log.Write("host: " + method + (args.Length > 0 ? " " + string.Join(",", args) : ""));
                break;
            default:
                throw new MissingMethodException($"The desktop host has no method \"{method}\".");
        }
    }
}
