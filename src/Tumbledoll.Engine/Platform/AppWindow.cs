namespace Tumbledoll.Engine.Platform;

/// <summary>
/// What the game may ask of the window it runs in: to close, and to fill the screen. The game
/// writes the wish; the window reads it every frame and reports back what it did.
/// </summary>
public sealed class AppWindow
{
    /// <summary>Set once the game wants the program to end; the window closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Set when the player asks to watch the run just played again; the window takes the wish.</summary>
    public bool ReplayRequested { get; private set; }

    public void RequestReplay() => ReplayRequested = true;

    /// <summary>Whether a replay was asked for since the last call (and forgets it).</summary>
    public bool TakeReplayRequest()
    {
        bool asked = ReplayRequested;
        ReplayRequested = false;
        return asked;
    }

    /// <summary>Whether the window fills the screen: written by the options, kept in step by the window (F11).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Whether a window can actually change (false headless, where the wish is only kept).</summary>
    public bool CanChangeMode { get; set; }

    public static AppWindow For(GameContext ctx)
    {
        var w = ctx.GetService<AppWindow>();
        if (w == null) { w = new AppWindow(); ctx.SetService(w); }
        return w;
    }
}
