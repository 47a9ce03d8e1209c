using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Hazards;

/// <summary>A body that hops off the ground every time it lands.</summary>
public sealed class Bouncy : Component
{
    [RuntimeState] public Rigidbody? rigidbody;
    public float force = 20f;

    protected override void OnCreate() => rigidbody = GetComponent<Rigidbody>();

    protected override void OnContactBegin(Contact contact)
    {
        // It hops off the ground, not off another hopper it lands on (both are ground to a doll).
        var other = contact.Other.SceneObject;
        if (rigidbody == null || other.GetComponent<Ground>() == null || other.GetComponent<Bouncy>() != null) return;
        var p = contact.Points.Length > 0 ? contact.Points[0] : contact.Other.Transform.Position2;
        var d = rigidbody.Position - p;
        rigidbody.Velocity = Vector2.Zero;
        if (d.LengthSquared() > 1e-12f) rigidbody.AddForce(Vector2.Normalize(d) * force, ForceMode.Impulse);
    }
}
