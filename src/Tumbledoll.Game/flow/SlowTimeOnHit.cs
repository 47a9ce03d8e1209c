using System.Collections;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Flow;

/// <summary>
/// A one-shot trigger volume that drops the world into deep slow motion for 40 real seconds.
/// Every new game re-arms it and ends a deep slow still running, so a run plays the same whether
/// or not an earlier one set it off.
/// </summary>
public sealed class SlowTimeOnHit : Component, IResettableHazard
{
    public const float DeepScale = 0.1f;
    public const float DeepStep = 0.002f;
    public const float RealSeconds = 40f;

    [RuntimeState] public bool slowing;

    public int ResetOrder => 5;

    protected override void OnTriggerEnter(Collider other)
    {
        if (slowing) return;
        slowing = true;
        // Fired for good: the volume stops watching (a doll lying in it costs nothing a step).
        if (GetComponent<Collider>() is { } zone) zone.Enabled = false;
        StopAllRoutines();
        // Entered inside a physics step: the routine, its handle and its wait are kept.
        deepSlow ??= new DeepSlow(this);
        deepHandle = RestartRoutine(deepHandle, deepSlow.Rewind());
    }

    [RuntimeState] private DeepSlow? deepSlow;
    [RuntimeState] private RoutineHandle? deepHandle;

    protected override void OnCreate()
    {
        deepSlow = new DeepSlow(this);
        deepHandle = IdleRoutineHandle();
    }

    /// <summary>Deep slow motion, then, after the real-time wait, the game's own step again; rewound for each run.</summary>
    private sealed class DeepSlow(SlowTimeOnHit owner) : IEnumerator
    {
        private readonly WaitRealSeconds wait = new(RealSeconds);
        private int step;

        public object? Current { get; private set; }

        public DeepSlow Rewind()
        {
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var time = owner.Context.Time;
            switch (step++)
            {
                case 0:
                    time.TimeScale = DeepScale;
                    time.FixedDeltaTime = DeepStep;
                    Current = wait;
                    return true;
                case 1:
                    // Back to the game's own step, which the whole run is tuned to.
                    time.TimeScale = 1f;
                    time.FixedDeltaTime = GameTimeManager.fixedDeltaTime;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Rewind();
    }

    public void ResetForNewGame()
    {
        StopAllRoutines();
        slowing = false;
        if (GetComponent<Collider>() is { } zone) zone.Enabled = true;
    }
}
