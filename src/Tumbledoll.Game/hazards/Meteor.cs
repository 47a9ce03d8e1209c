using Tumbledoll.Engine.Physics;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Hazards;

/// <summary>A falling rock that explodes on its first touch of anything.</summary>
public sealed class Meteor : Explosive
{
    protected override void OnContactBegin(Contact contact)
    {
        Context.Live<IParticleEffects>()?.showMeteorParticle(Transform.Position2);
        BlowUp();
    }
}
