using System.Diagnostics;
using Tumbledoll.Engine;

namespace Tumbledoll.Game.Host;

/// <summary>Opens web pages; the game only ever hands it http and https addresses.</summary>
public interface IWebBrowser
{
    void Open(Uri address);
}

/// <summary>The desktop's own browser.</summary>
public sealed class SystemBrowser : IWebBrowser
{
    private readonly GameContext context;

    public SystemBrowser(GameContext context) => this.context = context;

    public void Open(Uri address)
    {
        try
        {
            var start = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
                ? new ProcessStartInfo("xdg-open") { ArgumentList = { address.AbsoluteUri }, UseShellExecute = false }
                : new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            context.Log.Write($"Cannot open {address.AbsoluteUri} in a browser: {e.Message}");
        }
    }

    /// <summary>An http or https address, or null for anything else.</summary>
    public static Uri? WebAddress(string? text)
        => Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri : null;
}
