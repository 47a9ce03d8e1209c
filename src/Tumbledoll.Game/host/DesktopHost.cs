using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Game.Host;

/// <summary>
/// The desktop build's host: answers the host methods the game calls. A rewarded video is a
/// short sponsor break on screen; the store platform is "desktop"; the privacy page, the mail
/// domain and the age text come from the host settings; button reports go to the log.
/// </summary>
public sealed class DesktopHost : IHost
{
    public const string Platform = "desktop";

    /// <summary>Real seconds a sponsor break plays once the player chooses to watch it.</summary>
    public const float BreakSeconds = 3f;

    /// <summary>The answer that tells a detector to hide its element.</summary>
    public const string Hide = "-1";

    /// <summary>The mailbox shown in front of the mail domain.</summary>
    public const string MailBox = "support";

    private readonly GameContext context;
    private string bridgeObject = "AdMander";

    public DesktopHost(GameContext context) => this.context = context;

    /// <summary>The scene object the game named in "GetName": where answers go.</summary>
    public string BridgeObject => bridgeObject;

    private HostBridge? Bridge => context.GetService<HostBridge>();
    private HostSettings Settings => HostSettings.For(context);

    private void Answer(string target, string operation, string? argument = null)
        => Bridge?.Send(target, operation, argument);

    public void Call(string method, string[] args)
    {
        string first = args.Length > 0 ? args[0] : "";
        switch (method)
        {
            case "GetName":
                if (first.Length > 0) bridgeObject = first;
                break;
            case "BtnClick":
                context.Log.Write("host: button " + first);
                if (first == "ChangeAgeText" && Settings.AgeText is { Length: > 0 } age) Answer(bridgeObject, "AgeTextCallBack", age);
                break;
            case "ShowReward":
                context.Log.Write("host: sponsor break for " + first);
                // The request goes back exactly as it came, and only for a watched break.
                SponsorBreak.Open(context, first, BreakSeconds, request => Answer(bridgeObject, "RewardCallBack", request));
                break;
            case "VideoResetAD":
                Answer("GameController", "VideoResetAD_CallBack");
                break;
            case "ChangePlatform":
                Answer(bridgeObject, "PlatformChangeCallBack", Platform);
                break;
            case "ChangePA":
                if (Settings.PrivacyAddress is { Length: > 0 } page) Answer(bridgeObject, "PAChangeCallBack", page);
                break;
            case "SetEmail":
            case "SetMoreGame":
            case "SetPolicy":
                if (args.Length >= 2) Answer(args[0], args[1], DetectorValue(method));
                break;
            case "Policy":
                if (SystemBrowser.WebAddress(Settings.PrivacyAddress) is { } privacy)
                    (context.GetService<IWebBrowser>() ?? new SystemBrowser(context)).Open(privacy);
                break;
            case "ShowEnd":
            case "ShowAchi":
            case "ShowCoinShop":
            case "MoreGame":
                context.Log.Write("host: " + method);
                break;
            default:
                throw new MissingMethodException($"The desktop host has no method \"{method}\".");
        }
    }

    // Elements show only where the desktop has something behind them.
    private string DetectorValue(string method) => method switch
    {
        "SetEmail" => Settings.MailDomain.Length > 0 ? MailBox : Hide,
        "SetPolicy" => SystemBrowser.WebAddress(Settings.PrivacyAddress) != null ? Settings.PrivacyAddress : Hide,
        _ => Hide,
    };
}
