using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Hazards;

/// <summary>A placeable turret of arrows. It fires one series per run: a new game re-creates it.</summary>
public sealed class ArrowTurret : Turret
{
    protected override void Shoot(SceneObject shot) => shot.GetComponent<Arrow>()?.shoot();
}
