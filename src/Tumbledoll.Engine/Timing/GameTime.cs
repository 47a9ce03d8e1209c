namespace Tumbledoll.Engine.Timing;

/// <summary>Game time (scaled), real time, the time scale and the fixed physics step of one game.</summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 1f / 60f;

    /// <summary>Game seconds since start: advances by scaled frame time, stops at time scale 0.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since start, independent of the time scale.</summary>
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

    /// <summary>Scaled length of the current frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InPhysicsStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled length of the current frame.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real length of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Frames per second the window should aim for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Frame time is clamped to this many real seconds, so a stall never runs a burst of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public long FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scaled time not yet consumed by whole physics steps.</summary>
    internal double Accumulator;
}
