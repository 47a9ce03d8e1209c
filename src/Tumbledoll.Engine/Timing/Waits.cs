namespace Tumbledoll.Engine.Timing;

/// <summary>Routine wait: this many seconds of game time (stretched by the time scale, frozen at 0).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>
    /// Read when a routine yields the wait: a routine that waits a different length each time
    /// (a shake, a slow-motion stretch) keeps one wait and sets it before it yields.
    /// </summary>
    public float Seconds { get; set; }
}

/// <summary>Routine wait: this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Routine wait: until the next frame (yielding null does the same).</summary>
public sealed class WaitFrame
{
    public static readonly WaitFrame Instance = new();
    private WaitFrame() { }
}

/// <summary>Routine wait: until just before the next physics step.</summary>
public sealed class WaitPhysicsStep
{
    public static readonly WaitPhysicsStep Instance = new();
    private WaitPhysicsStep() { }
}

/// <summary>Routine wait: until the condition holds, checked once a frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
