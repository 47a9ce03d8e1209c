using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>
/// Keeps a fast body from passing through thin ground: every physics step it casts from where the
/// body was to where it is and, on a hit, puts the body back at the hit, just outside the surface,
/// without the speed that carried it in.
/// </summary>
public sealed class TunnellingGuard : Component
{
    public int layerMask = 1;

    /// <summary>How far outside the surface a caught body is put back.</summary>
    public float skin = 0.02f;

    /// <summary>
    /// Travel per step below which no ray is cast: a body that slow cannot have crossed a
    /// surface without the solver's own contacts holding it (3 units/s at 1/60 s).
    /// </summary>
    public float minTravel = 0.05f;

    [RuntimeState] private Rigidbody? body;
    [RuntimeState] private Vector2 previous;
    [RuntimeState] private bool tracking;

    protected override void OnStart() => body = GetComponent<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (body == null || body.IsKinematic) { tracking = false; return; }
        var current = body.Position;
        if (tracking)
        {
            var travel = current - previous;
            float distance = travel.Length();
            if (distance > minTravel && Context.Physics.Raycast(previous, travel / distance, distance, out var hit, layerMask))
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
}
