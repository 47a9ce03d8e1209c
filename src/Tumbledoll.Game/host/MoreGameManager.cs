/*
 * Hides its button when the host answers "-1" to SetMoreGame, as DesktopHost does; while shown, a
 * click sends MoreGame.
 */
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Game.Host;

/// <summary>The more-games button.</summary>
public sealed class MoreGameManager : HostButtonDetector
{
    protected override string HostMethod => "SetMoreGame";
    protected override string Callback => nameof(setMoreGame);
    protected override string ClickMethod => "MoreGame";

    [HostCallback]
    public void setMoreGame(string value) => Answered(value);
}
