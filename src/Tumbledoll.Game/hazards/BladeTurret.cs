using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Hazards;

/// <summary>A placeable turret of exploding blades; a new game re-arms it.</summary>
public sealed class BladeTurret : Turret, IResettableHazard
{
    public int ResetOrder => 3;

    protected override void Shoot(SceneObject shot) => shot.GetComponent<ExplodingBlade>()?.shoot();

    public void allowShoot()
    {
        canAttack = true;
        Watch(true);
        ReadyFirstShot();
    }

    public void ResetForNewGame()
    {
        StopAllRoutines();
        allowShoot();
    }
}
