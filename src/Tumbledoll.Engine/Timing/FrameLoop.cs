using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Engine.Timing;

/// <summary>
/// The display's side of the game loop. Each display frame owes the game its real length, paid in
/// whole logic ticks of <see cref="GameTime.TickSeconds"/>: a slow frame runs several ticks (at most
/// <see cref="MaxTicksPerFrame"/>; the rest of a stall is dropped instead of caught up, so the game
/// never spirals), a fast display runs no tick in some frames and draws the same tick again.
/// The window and the headless simulation drive this same loop; only their frame lengths and
/// input differ, so a run is the same run at any display rate.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>Ticks one frame may run: a frame slower than 1/7.5 s plays in slow motion rather than catching up.</summary>
    public const int MaxTicksPerFrame = 8;

    // A display frame of exactly one tick must pay one tick despite rounding (1/60 as double is below the float tick).
    private const double Tolerance = 1e-6 * GameTime.TickSeconds;

    private readonly GameContext game;
    private double owed;

    public FrameLoop(GameContext game, IInputDevice? device = null, IInputScript? script = null)
    {
        this.game = game;
        Device = device;
        Script = script;
    }

    /// <summary>Polled once per display frame; its events reach the next tick that runs.</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>Asked before every tick.</summary>
    public IInputScript? Script { get; set; }

    public long Frames { get; private set; }

    /// <summary>Raised just before each tick runs (after the script): where a display notes the poses it draws between.</summary>
    public event Action? TickStarting;

    /// <summary>Real seconds that frames owed beyond the cap and the game never ran.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>How far the display is past the last tick, as a fraction of a tick (0 to 1): for drawing between ticks.</summary>
    public float Blend => (float)Math.Clamp(owed / GameTime.TickSeconds, 0.0, 1.0);

    /// <summary>One display frame that lasted <paramref name="realSeconds"/>: polls the devices, then runs the ticks it owes.</summary>
    /// <returns>The ticks run.</returns>
    public int Frame(double realSeconds)
    {
        if (!(realSeconds >= 0) || double.IsInfinity(realSeconds)) throw new ArgumentOutOfRangeException(nameof(realSeconds), realSeconds, "A frame lasts zero or more seconds.");
        Device?.Poll(game.Input, game.Time.TickCount);
        owed += realSeconds;
        int ticks = 0;
        while (owed >= GameTime.TickSeconds - Tolerance)
        {
            if (ticks == MaxTicksPerFrame)
            {
                DroppedSeconds += owed;
                owed = 0;
                break;
            }
            owed -= GameTime.TickSeconds;
            Script?.BeforeTick(game);
            TickStarting?.Invoke();
            game.Tick();
            ticks++;
        }
        Frames++;
        return ticks;
    }
}
