using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Presentation;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>Marks a ground surface; hard landings on it throw up dust.</summary>
public class Ground : Component
{
    public float minForceToParticle = 65f;

    /// <summary>A held contact needs this much more than a fresh one to keep puffing.</summary>
    private const float StayFactor = 1.25f;

    protected override void OnContactBegin(Contact contact) => Dust(contact, minForceToParticle);

    protected override void OnContactStay(Contact contact) => Dust(contact, minForceToParticle * StayFactor);

    private static void Dust(Contact contact, float threshold)
    {
        var body = contact.OtherRigidbody;
        if (body == null) return;
        float s = contact.RelativeVelocity.Length() + body.Velocity.Length();
        if (Rounding.IntegerPart(s) < threshold) return;
        var points = contact.Points;
        GameParticlesManager.instance?.showDustParticle(points.Length > 0 ? points[0] : body.Position);
    }
}
