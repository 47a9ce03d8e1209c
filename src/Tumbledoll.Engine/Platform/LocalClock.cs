namespace Tumbledoll.Engine.Platform;

/// <summary>
/// The player's local calendar date and time, as a service so that a test (or the window's
/// --today option) can set the clock; by default the system's.
/// </summary>
public sealed class LocalClock
{
    private readonly Func<DateTime> now;

    public LocalClock(Func<DateTime>? now = null) => this.now = now ?? (() => DateTime.Now);

    public DateTime Now => now();

    public DateTime Today => now().Date;

    public static LocalClock For(GameContext ctx)
    {
        var c = ctx.GetService<LocalClock>();
        if (c == null) { c = new LocalClock(); ctx.SetService(c); }
        return c;
    }
}
