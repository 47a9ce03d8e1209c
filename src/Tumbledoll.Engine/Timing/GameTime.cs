namespace Tumbledoll.Engine.Timing;

/// <summary>
/// Game time (scaled), real time, the time scale and the fixed physics step of one game. The game
/// advances in logic ticks of <see cref="TickSeconds"/> real seconds whatever the display does, so
/// every per-tick length here is a constant of the tick and the time scale, never a measured frame.
/// </summary>
public sealed class GameTime
{
    /// <summary>Real seconds of one logic tick: everything the game does "each frame" happens once per tick.</summary>
    public const float TickSeconds = 1f / 60f;

    private float timeScale = 1f;
    private float fixedDeltaTime = 1f / 60f;

    /// <summary>Game seconds since start: advances by the scaled tick, stops at time scale 0.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since start (ticks run × <see cref="TickSeconds"/>), independent of the time scale.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Game time of the physics step being run (or the last one).</summary>
    public double FixedTime { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>Length of one physics step in game seconds; may change at run time (slow motion does).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be positive.");
            fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled length of the current tick; inside a physics step, the step length.</summary>
    public float DeltaTime => InPhysicsStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled length of the current tick: <see cref="TickSeconds"/> × the time scale it started with.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real length of the current tick: always <see cref="TickSeconds"/>.</summary>
    public float UnscaledDeltaTime => TickSeconds;

    /// <summary>Frames per second the gameplay asks the display for; the logic ticks at its own rate regardless.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Logic ticks run so far; the next tick's number.</summary>
    public long TickCount { get; internal set; }

    public long PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scaled time not yet consumed by whole physics steps.</summary>
    internal double Accumulator;
}
