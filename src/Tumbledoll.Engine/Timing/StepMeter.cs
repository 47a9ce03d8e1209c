using System.Diagnostics;

namespace Tumbledoll.Engine.Timing;

/// <summary>
/// Measures whole physics steps of a game against Aether's own <c>World.Step</c> inside them:
/// time and bytes allocated on this thread, so what our layers add shows apart from what the
/// library costs. The benchmark hangs one on a game; a game without one pays a null check.
/// </summary>
public sealed class StepMeter
{
    private readonly long[] ourBytesPerStep;
    private long stepStart, stepStartBytes, worldStart, worldStartBytes;
    private long worldTicksThisStep, worldBytesThisStep;

    public StepMeter(int capacity = 1 << 16) => ourBytesPerStep = new long[capacity];

    public int Steps { get; private set; }
    /// <summary>Stopwatch ticks of the whole steps (step handlers, our bookkeeping and the world step).</summary>
    public long WholeTicks { get; private set; }
    /// <summary>Stopwatch ticks spent inside <c>World.Step</c>.</summary>
    public long WorldTicks { get; private set; }
    public long OurBytes { get; private set; }
    public long WorldBytes { get; private set; }

    /// <summary>Bytes our layers allocated in each measured step, in order (up to the capacity).</summary>
    public ReadOnlySpan<long> OurBytesPerStep => ourBytesPerStep.AsSpan(0, Math.Min(Steps, ourBytesPerStep.Length));

    public void Reset()
    {
        Steps = 0;
        WholeTicks = WorldTicks = OurBytes = WorldBytes = 0;
    }

    internal void BeginStep()
    {
        worldTicksThisStep = worldBytesThisStep = 0;
        stepStartBytes = GC.GetAllocatedBytesForCurrentThread();
        stepStart = Stopwatch.GetTimestamp();
    }

    internal void BeginWorld()
    {
        worldStartBytes = GC.GetAllocatedBytesForCurrentThread();
        worldStart = Stopwatch.GetTimestamp();
    }

    internal void EndWorld()
    {
        long now = Stopwatch.GetTimestamp();
        worldTicksThisStep += now - worldStart;
        worldBytesThisStep += GC.GetAllocatedBytesForCurrentThread() - worldStartBytes;
    }

    internal void EndStep()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - stepStartBytes;
        WholeTicks += now - stepStart;
        WorldTicks += worldTicksThisStep;
        WorldBytes += worldBytesThisStep;
        long ours = bytes - worldBytesThisStep;
        OurBytes += ours;
        if (Steps < ourBytesPerStep.Length) ourBytesPerStep[Steps] = ours;
        Steps++;
    }
}
