using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Hazards;

/// <summary>A vent that blows whatever stands in its plume upward, whatever its weight.</summary>
public sealed class Steam : Prop
{
    public float windForce = 25f;

    // A shape of several pieces (a capsule) reports each piece: each body is blown once a step.
    [RuntimeState] private readonly HashSet<Rigidbody> blown = new();

    protected override void OnPhysicsStep() => blown.Clear();

    protected override void OnTriggerStay(Collider other)
    {
        if (other.attachedRigidbody is not { } body || !blown.Add(body)) return;
        body.AddForce(Transform.Up * (windForce * Context.Time.TimeScale), ForceMode.Acceleration);
    }
}
