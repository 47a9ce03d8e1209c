/*
 * Runs the rocket's burn as a routine: useKit starts Launch, which pushes the kit's own body at
 * each physics step, and the weld made in StartSimulate pulls the doll along. When the time is up,
 * Launch drops the weld and calls BlowUp, which ends by destroying the kit.
 */
using System.Collections;
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>A rocket strapped to the doll: lifts it for a while, lets go and explodes.</summary>
public sealed class Missile : Kit
{
    /// <summary>The exhaust shown while the rocket burns.</summary>
    public SceneObject? trailRenderer;
    public float launchDuration;
    public float launchForce;
    public float blowForce;
    public float blowRadius;
    public float shakeDuration;

    public const float ShakeStrength = 1f;

    [RuntimeState] private readonly List<Collider> blast = new();
    [RuntimeState] private int flights;
    [RuntimeState] private bool blown;

    public override bool Busy => flights > 0;

    public override int useKit()
    {
        useCount--;
        StartRoutine(Launch());
        return useCount;
    }

    private IEnumerator Launch()
    {
        flights++;
        trailRenderer?.SetActive(true);
        float elapsed = 0f;
        while (elapsed < launchDuration)
        {
            // Pushes along the world's up, whichever way the rocket points. With a launchDuration
            // of 1 and a step of 0.02 this runs about 50 times.
            rigidbody?.AddForce(Vector2.UnitY * launchForce * Context.Time.TimeScale);
            elapsed += Context.Time.FixedDeltaTime;
            yield return WaitPhysicsStep.Instance;
        }
        flights--;
        Detach();
        BlowUp();
    }

    public void BlowUp()
    {
        if (blown || IsDestroyed) return;
        // Set before the blast, so a repeated call returns without a second explosion or kitSpent.
        blown = true;
        var at = Transform.Position2;
        Blast(at, blowRadius, blowForce, blowForce * 5f, blast);
        Context.Live<IParticleEffects>()?.showExplodeParticle(at);
        Context.Live<ICameraShake>()?.Shake(shakeDuration, ShakeStrength);
        Context.Live<IRun>()?.kitSpent();
        Context.Destroy(SceneObject);
    }
}
