using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Common;

/// <summary>Marks a ground surface; hard landings on it throw up dust.</summary>
public class Ground : Component
{
    public float minForceToParticle = 65f;

    /// <summary>A held contact needs this much more than a fresh one to keep puffing.</summary>
    public const float HeldFactor = 1.25f;

    protected override void OnContactBegin(Contact contact)
        => Impact(contact.OtherRigidbody, contact.RelativeVelocity, FirstPoint(contact), held: false);

    protected override void OnContactStay(Contact contact)
        => Impact(contact.OtherRigidbody, contact.RelativeVelocity, FirstPoint(contact), held: true);

    // Dust takes speed: a body asleep on this ground has none, nor has the impact.
    protected override bool HearsRestingContacts => false;

    /// <summary>
    /// One contact of a body with this ground: the impact speed plus the body's own speed, whole
    /// units, against the threshold (raised while the contact is held). Fixed colliders make no dust.
    /// </summary>
    public bool Impact(Rigidbody? body, Vector2 relativeVelocity, Vector2 point, bool held)
    {
        if (body == null) return false;
        float s = relativeVelocity.Length() + body.Velocity.Length();
        if (Rounding.IntegerPart(s) < (held ? minForceToParticle * HeldFactor : minForceToParticle)) return false;
        Context.Live<IParticleEffects>()?.showDustParticle(point);
        return true;
    }

    private static Vector2 FirstPoint(Contact contact)
    {
        var points = contact.Points;
        return points.Length > 0 ? points[0] : contact.Collider.Transform.Position2;
    }
}
