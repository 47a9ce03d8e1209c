/*
 * Keeps one routine's nested enumerators and current wait, which the scheduler sets and reads to
 * decide when to resume it.
 */
using System.Collections;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Timing;

/// <summary>A running timed routine. Stop it through the handle; it also stops with its component.</summary>
public sealed class RoutineHandle
{
    /// <summary>
    /// The top enumerator runs; when it ends, the one below continues.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal RoutineScheduler? Scheduler;
    internal WaitKind Kind;
    /// <summary>
    /// On the clock Kind selects, game or real; other kinds ignore it.
    /// </summary>
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal RoutineHandle? Awaited;

    internal RoutineHandle(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        // Lets Advance quit when a routine stops itself mid-step, before it pops the emptied
        // stack.
        IsRunning = false;
        Stack.Clear();
        Scheduler?.Forget(this);
    }

    internal enum WaitKind { Frame, GameTime, RealTime, PhysicsStep, Condition, Routine }
}
