using System.Collections;
using System.Numerics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;

namespace Tumbledoll.Game.Vehicles;

/// <summary>A fan on the doll's back: each use spins it up and pushes the doll upward for a while.</summary>
public sealed class PinWheel : Kit
{
    /// <summary>The spinning blades, shown while a push lasts.</summary>
    public SceneObject? fan;
    public float launchDuration;
    public float launchForce;
    /// <summary>How fast the blades turn while shown, degrees per second of game time.</summary>
    public float fanSpin = 1440f;

    [RuntimeState] private bool pushing;

    public override bool Busy => pushing;

    public override int useKit()
    {
        if (useCount > 0)
        {
            StopAllRoutines();
            StartRoutine(Push());
            useCount--;
        }
        return useCount;
    }

    private IEnumerator Push()
    {
        pushing = true;
        fan?.SetActive(true);
        float elapsed = 0f;
        while (elapsed < launchDuration)
        {
            rigidbody?.AddForce(Vector2.UnitY * launchForce * Context.Time.TimeScale);
            elapsed += Context.Time.FixedDeltaTime;
            yield return WaitPhysicsStep.Instance;
        }
        fan?.SetActive(false);
        pushing = false;
    }

    protected override void OnUpdate()
    {
        if (fan is { ActiveSelf: true }) fan.Transform.LocalRotation += fanSpin * Context.Time.DeltaTime;
    }
}
