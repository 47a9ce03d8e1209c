using System.Collections;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;

namespace Tumbledoll.Game.Flow;

/// <summary>A one-shot trigger volume that drops the world into deep slow motion for 40 real seconds.</summary>
public sealed class SlowTimeOnHit : Component
{
    public const float DeepScale = 0.1f;
    public const float DeepStep = 0.002f;
    public const float RealSeconds = 40f;
    public const float AfterStep = 0.02f;

    [RuntimeState] public bool slowing;

    protected override void OnTriggerEnter(Collider other)
    {
        if (slowing) return;
        slowing = true;
        StopAllRoutines();
        StartRoutine(DeepSlow());
    }

    private IEnumerator DeepSlow()
    {
        Context.Time.TimeScale = DeepScale;
        Context.Time.FixedDeltaTime = DeepStep;
        yield return new WaitRealSeconds(RealSeconds);
        Context.Time.TimeScale = 1f;
        Context.Time.FixedDeltaTime = AfterStep;
    }
}
