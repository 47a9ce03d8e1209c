/*
 * Starting the engine frees the parts and runs a routine that pushes once per physics step until
 * launchDuration has passed, then detonates explo.
 */
using System.Collections;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Hazards;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>A rocket pushed along its markers for a while, then blown up by the charge it carries.</summary>
public class FireworkMissile : Vehicle
{
    public float launchDuration;
    public float launchForce;
    public SceneObject? startpush;
    public SceneObject? endpush;
    public Explosive? explo;

    public override void startEngine(float amount, Doll d)
    {
        FreeParts();
        // Without this, a second start would leave two routines pushing together, and the older
        // would detonate early.
        StopAllRoutines();
        StartRoutine(Launch(amount));
    }

    private IEnumerator Launch(float amount)
    {
        float elapsed = 0f;
        while (elapsed < launchDuration)
        {
            var body = PartToPush.rigidbody;
            if (startpush != null && endpush != null && !body.IsDestroyed)
            {
                // Points from endpush towards startpush, unnormalised, so marker spacing scales
                // it: 2 apart, launchForce 10, amount 0.5, time scale 1 give 10.
                var push = (startpush.Transform.Position2 - endpush.Transform.Position2) * (launchForce * amount * Context.Time.TimeScale);
                body.AddForce(push, ForceMode.Force);
            }
            elapsed += Context.Time.FixedDeltaTime;
            yield return WaitPhysicsStep.Instance;
        }
        // Missing markers or a destroyed body skip only the push, so the timer still ends here.
        if (explo != null && !explo.IsDestroyed) explo.BlowUp();
    }
}
