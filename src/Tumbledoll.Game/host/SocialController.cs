using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Host;

namespace Corvel.Services;

/// <summary>Rating opens the game's store page; sharing is only reported.</summary>
public sealed class SocialController : Component
{
    public const string StorePath = "/store/apps/details";

    /// <summary>The game's package name in the store.</summary>
    public string googleplayPackageName = "";

    public void RateGame()
    {
        var page = StorePage(HostSettings.For(Context).StoreAddress, googleplayPackageName);
        if (page == null)
        {
            Context.Log.Write("No store web address (an http or https address) is set; the store page is not opened.");
            return;
        }
        (Context.GetService<IWebBrowser>() ?? new SystemBrowser(Context)).Open(page);
    }

    public void ShareGame() => Context.Log.Write("==== Share Game ====");

    /// <summary>The store page of a package: the store's address with its details path and the package as "id"; null without a web store address.</summary>
    public static Uri? StorePage(string storeAddress, string packageName)
    {
        var store = SystemBrowser.WebAddress(storeAddress);
        if (store == null) return null;
        return new UriBuilder(store) { Path = StorePath, Query = "id=" + Uri.EscapeDataString(packageName) }.Uri;
    }
}
