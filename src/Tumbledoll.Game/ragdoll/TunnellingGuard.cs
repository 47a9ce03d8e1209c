using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>
/// Keeps a fast body from passing through thin ground: when the body moved farther in one physics
/// step than its own thinnest half-extent, it casts from where the body was to where it is and, on
/// a hit, puts the body back at the hit, just outside the surface, without the speed that carried
/// it in. A body that moved less still overlaps where it was: the solver's contacts hold it.
/// Ground is fixed shapes, so only they are cast against, not the doll's own limbs along the way.
/// </summary>
public sealed class TunnellingGuard : Component
{
    public int layerMask = 1;

    /// <summary>How far outside the surface a caught body is put back.</summary>
    public float skin = 0.02f;

    [RuntimeState] private Rigidbody? body;
    [RuntimeState] private PhysicsWorld? physics;
    /// <summary>Travel per step below which no ray is cast: the body's thinnest half-extent, squared.</summary>
    [RuntimeState] private float minTravelSquared = -1f;
    [RuntimeState] private Vector2 previous;
    [RuntimeState] private bool tracking;

    protected override void OnStart()
    {
        body = GetComponent<Rigidbody>();
        physics = Context.Physics;
    }

    protected override void OnPhysicsStep()
    {
        if (body == null || body.IsKinematic) { tracking = false; return; }
        var current = body.Position;
        if (tracking)
        {
            var travel = current - previous;
            if (minTravelSquared < 0f) { float h = body.ThinnestHalfExtent; minTravelSquared = h * h; }
            float squared = travel.LengthSquared();
            if (squared > minTravelSquared && physics!.FixedShapesNear(previous, current) && Cast(travel, squared, out var hit))
            {
                current = hit.Point + hit.Normal * skin;
                body.Position = current;
                var v = body.Velocity;
                float into = Vector2.Dot(v, hit.Normal);
                if (into < 0f) body.Velocity = v - hit.Normal * into;
            }
        }
        previous = current;
        tracking = true;
    }

    private bool Cast(Vector2 travel, float squared, out RaycastHit hit)
    {
        float distance = MathF.Sqrt(squared);
        return physics!.RaycastFixed(previous, travel / distance, distance, out hit, layerMask);
    }
}
