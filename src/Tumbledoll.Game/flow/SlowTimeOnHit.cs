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
        StartRoutine(DeepSlow());
    }

    private IEnumerator DeepSlow()
    {
        Context.Time.TimeScale = DeepScale;
        Context.Time.FixedDeltaTime = DeepStep;
        yield return new WaitRealSeconds(RealSeconds);
        // Back to the game's own step, which the whole run is tuned to.
        Context.Time.TimeScale = 1f;
        Context.Time.FixedDeltaTime = GameTimeManager.fixedDeltaTime;
    }

    public void ResetForNewGame()
    {
        StopAllRoutines();
        slowing = false;
        if (GetComponent<Collider>() is { } zone) zone.Enabled = true;
    }
}
