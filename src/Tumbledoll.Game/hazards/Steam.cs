using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Hazards;

/// <summary>A vent that blows whatever stands in its plume upward, whatever its weight.</summary>
public sealed class Steam : Prop
{
    public float windForce = 25f;

    // A shape of several pieces (a capsule) reports each piece: each body is blown once a step.
    // The set is emptied by the first report of a step, so an idle vent costs the step nothing.
    // Made with room for a doll and what it rides: it would grow inside the step of its fullest plume.
    [RuntimeState] private readonly HashSet<Rigidbody> blown = new(Saw.MostCutAtOnce);
    [RuntimeState] private long blownStep = -1;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.attachedRigidbody is not { } body) return;
        long step = Context.Time.PhysicsStepCount;
        if (step != blownStep) { blown.Clear(); blownStep = step; }
        if (!blown.Add(body)) return;
        body.AddForce(Transform.Up * (windForce * Context.Time.TimeScale), ForceMode.Acceleration);
    }
}
