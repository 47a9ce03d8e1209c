using System.Collections;
using System.Reflection;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Timing;

/// <summary>
/// Runs the timed routines and the delayed / repeating calls by name of one game. Routines run
/// on the main thread between handlers: frame waits, game and real time waits after the frame
/// handlers; physics-step waits just before each step's handlers.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameContext context;
    // Routines start inside physics steps (a bone's slow motion, a blast's shake): the lists have
    // room for a busy level's from the game's start.
    private readonly List<RoutineHandle> frameRoutines = new(64);
    private readonly List<RoutineHandle> stepRoutines = new(32);
    private readonly List<RoutineHandle> resumeBuffer = new(64);
    private readonly List<TimedCall> calls = new(16);
    private readonly List<TimedCall> callBuffer = new(16);
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    internal RoutineScheduler(GameContext context) => this.context = context;

    public int RunningCount => frameRoutines.Count + stepRoutines.Count;

    internal RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var h = new RoutineHandle(owner) { Scheduler = this };
        h.Stack.Push(routine);
        if (owner.IsDestroyed) { h.IsRunning = false; return h; }
        Advance(h);
        return h;
    }

    /// <summary>A handle that runs nothing yet, with room for a routine and a few it nests.</summary>
    internal RoutineHandle Idle(Component owner)
    {
        var h = new RoutineHandle(owner) { Scheduler = this, IsRunning = false };
        h.Stack.EnsureCapacity(4);
        return h;
    }

    internal RoutineHandle Restart(Component owner, RoutineHandle? reuse, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (reuse == null || reuse.Owner != owner || reuse.Scheduler != this) return Start(owner, routine);
        reuse.Stop();
        reuse.Condition = null;
        reuse.Awaited = null;
        reuse.Stack.Push(routine);
        reuse.IsRunning = !owner.IsDestroyed;
        if (reuse.IsRunning) Advance(reuse);
        else reuse.Stack.Clear();
        return reuse;
    }

    // A hazard set off inside a physics step stops its routines there: nothing is made for it.
    internal void StopAll(Component owner)
    {
        StopAll(owner, frameRoutines);
        StopAll(owner, stepRoutines);
    }

    private static void StopAll(Component owner, List<RoutineHandle> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Owner == owner) { var h = list[i]; list.RemoveAt(i); h.IsRunning = false; h.Stack.Clear(); }
    }

    internal void Forget(RoutineHandle h)
    {
        frameRoutines.Remove(h);
        stepRoutines.Remove(h);
    }

    /// <summary>Runs the routine until its next wait and files it under that wait.</summary>
    private void Advance(RoutineHandle h)
    {
        while (h.IsRunning)
        {
            if (h.Owner.IsDestroyed) { h.IsRunning = false; h.Stack.Clear(); return; }
            if (h.Stack.Count == 0) { h.IsRunning = false; return; }
            var top = h.Stack.Peek();
            bool more = top.MoveNext();
            if (!h.IsRunning) return; // stopped from inside its own step
            if (!more) { h.Stack.Pop(); continue; }
            if (File(h, top.Current)) return;
        }
    }

    /// <summary>Files the routine under what it yielded; false when it should run on at once.</summary>
    private bool File(RoutineHandle h, object? yielded)
    {
        var time = context.Time;
        switch (yielded)
        {
            case null:
            case WaitFrame:
                h.Kind = RoutineHandle.WaitKind.Frame;
                frameRoutines.Add(h);
                return true;
            case WaitSeconds w:
                h.Kind = RoutineHandle.WaitKind.GameTime;
                h.ResumeAt = time.Time + w.Seconds;
                frameRoutines.Add(h);
                return true;
            case WaitRealSeconds w:
                h.Kind = RoutineHandle.WaitKind.RealTime;
                h.ResumeAt = time.RealTime + w.Seconds;
                frameRoutines.Add(h);
                return true;
            case WaitPhysicsStep:
                h.Kind = RoutineHandle.WaitKind.PhysicsStep;
                stepRoutines.Add(h);
                return true;
            case WaitUntil w:
                if (w.Condition()) return false;
                h.Kind = RoutineHandle.WaitKind.Condition;
                h.Condition = w.Condition;
                frameRoutines.Add(h);
                return true;
            case RoutineHandle other:
                if (!other.IsRunning) return false;
                h.Kind = RoutineHandle.WaitKind.Routine;
                h.Awaited = other;
                frameRoutines.Add(h);
                return true;
            case IEnumerator nested:
                h.Stack.Push(nested);
                return false;
            default:
                throw new InvalidOperationException($"A routine of {h.Owner} yielded {yielded.GetType().Name}, which is not a wait.");
        }
    }

    /// <summary>Resumes the routines waiting for a physics step.</summary>
    internal void RunPhysicsStepWaits()
    {
        if (stepRoutines.Count == 0) return;
        resumeBuffer.Clear();
        resumeBuffer.AddRange(stepRoutines);
        stepRoutines.Clear();
        foreach (var h in resumeBuffer) if (h.IsRunning) Advance(h);
    }

    /// <summary>Resumes frame and time waits that are due, then fires due calls by name.</summary>
    internal void RunFrameWaits()
    {
        var time = context.Time;
        if (frameRoutines.Count > 0)
        {
            resumeBuffer.Clear();
            for (int i = 0; i < frameRoutines.Count; i++)
            {
                var h = frameRoutines[i];
                bool due = h.Kind switch
                {
                    RoutineHandle.WaitKind.Frame => true,
                    RoutineHandle.WaitKind.GameTime => time.Time >= h.ResumeAt - 1e-9,
                    RoutineHandle.WaitKind.RealTime => time.RealTime >= h.ResumeAt - 1e-9,
                    RoutineHandle.WaitKind.Condition => h.Condition!(),
                    RoutineHandle.WaitKind.Routine => !h.Awaited!.IsRunning,
                    _ => false,
                };
                if (due) resumeBuffer.Add(h);
            }
            // The due ones leave in one pass that keeps the order of the rest: removing them one
            // by one searched the list again for each (every routine waiting a frame is due).
            if (resumeBuffer.Count > 0)
            {
                int kept = 0, next = 0;
                for (int i = 0; i < frameRoutines.Count; i++)
                {
                    var h = frameRoutines[i];
                    if (next < resumeBuffer.Count && resumeBuffer[next] == h) { next++; continue; }
                    frameRoutines[kept++] = h;
                }
                frameRoutines.RemoveRange(kept, frameRoutines.Count - kept);
            }
            foreach (var h in resumeBuffer) if (h.IsRunning) Advance(h);
        }
        while (spareCalls.Count < SpareCalls) spareCalls.Push(new TimedCall());
        RunCalls();
    }

    // ---- calls by operation name ------------------------------------------------------

    internal void Invoke(Component owner, string operation, float delay, float rate)
    {
        var method = Resolve(owner.GetType(), operation)
            ?? throw new MissingMethodException($"{owner.GetType().Name} has no parameterless operation '{operation}'.");
        // A blade that sticks inside a physics step asks for its fuse there: the call is a spare.
        var call = spareCalls.Count > 0 ? spareCalls.Pop() : new TimedCall();
        call.Set(owner, operation, method, context.Time.Time + Math.Max(0f, delay), rate);
        calls.Add(call);
    }

    private readonly Stack<TimedCall> spareCalls = new();

    /// <summary>Calls kept spare after each frame's calls, for the next steps' hits.</summary>
    private const int SpareCalls = 8;

    internal void CancelInvoke(Component owner, string? operation)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (operation == null || c.Operation == operation)) c.Cancelled = true;
        calls.RemoveAll(c => c.Cancelled);
    }

    internal bool IsInvoking(Component owner, string operation)
    {
        foreach (var c in calls)
            if (c.Owner == owner && c.Operation == operation && !c.Cancelled) return true;
        return false;
    }

    private void RunCalls()
    {
        if (calls.Count == 0) return;
        double now = context.Time.Time;
        callBuffer.Clear();
        foreach (var c in calls) if (now >= c.DueAt - 1e-9) callBuffer.Add(c);
        foreach (var c in callBuffer)
        {
            if (c.Cancelled) continue;
            if (c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            if (c.Rate > 0f) c.DueAt += c.Rate;
            else c.Cancelled = true;
            if (c.Owner.IsActiveAndEnabled || c.Owner.SceneObject.Live) c.Method.Invoke(c.Owner, null);
        }
        // The calls done with go back to the spares; nothing looks at them before the buffer is
        // filled again.
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.Cancelled) { calls[kept++] = c; continue; }
            c.Set(null!, "", null!, 0d, 0f);
            spareCalls.Push(c);
        }
        calls.RemoveRange(kept, calls.Count - kept);
        callBuffer.Clear();
    }

    internal void OwnerDestroyed(Component owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    internal static MethodInfo? Resolve(Type type, string operation)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, operation), out var m)) return m;
            m = type.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            Methods[(type, operation)] = m;
            return m;
        }
    }

    private sealed class TimedCall
    {
        public Component Owner { get; private set; } = null!;
        public string Operation { get; private set; } = "";
        public MethodInfo Method { get; private set; } = null!;
        public double DueAt { get; set; }
        public float Rate { get; private set; }
        public bool Cancelled { get; set; }

        public void Set(Component owner, string operation, MethodInfo method, double dueAt, float rate)
        {
            Owner = owner;
            Operation = operation;
            Method = method;
            DueAt = dueAt;
            Rate = rate;
            Cancelled = false;
        }
    }
}
