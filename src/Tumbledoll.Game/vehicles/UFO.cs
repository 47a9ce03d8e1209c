using System.Collections;
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>A saucer lifted up and forward for a while; the launch amount does not change its flight.</summary>
public class UFO : Vehicle
{
    public float flyForce;
    public float flyTime;

    public override void startEngine(float amount, Doll d)
    {
        FreeParts();
        StopAllRoutines();
        StartRoutine(Fly(PartToPush.rigidbody));
    }

    private IEnumerator Fly(Rigidbody body)
    {
        float elapsed = 0f;
        while (elapsed < flyTime)
        {
            float dt = Context.Time.FixedDeltaTime;
            if (!body.IsDestroyed) body.AddForce((Vector2.UnitY + Vector2.UnitX) * flyForce * dt, ForceMode.Force);
            elapsed += dt;
            yield return WaitPhysicsStep.Instance;
        }
    }
}
