using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Ui;

/// <summary>The tally's replay button: asks the window to show the run just played again.</summary>
public sealed class ReplayButton : Component
{
    public void watchReplay() => AppWindow.For(Context).RequestReplay();
}
