using System.Collections;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Hazards;

/// <summary>
/// A prop that turns its aimer toward the doll part that walked into its volume and fires a
/// series of shots from its barrel, aiming again before each one.
/// </summary>
public abstract class Turret : Prop
{
    public SceneObject? arrowPrefab;
    public SceneObject? aimer;
    public int arrowCount = 3;
    public float delayShoot = 0.4f;
    public bool canAttack = true;
    public SceneObject? barrel;

    [RuntimeState] public int fired;

    protected override void OnCreate() => ReadyFirstShot();

    /// <summary>The first shot leaves inside the physics step a doll part enters in: it is copied while armed.</summary>
    protected void ReadyFirstShot()
    {
        if (arrowPrefab != null && canAttack && arrowCount > 0) Context.PrepareCopies(arrowPrefab, 1);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canAttack || other.SceneObject.GetComponent<DollPart>() is not { } part) return;
        canAttack = false;
        Watch(false);
        StartRoutine(Series(part, delayShoot));
    }

    /// <summary>A disarmed turret stops watching its volume: a doll lying in it costs nothing a step.</summary>
    protected void Watch(bool on)
    {
        if (GetComponent<Collider>() is { } zone) zone.Enabled = on;
    }

    private IEnumerator Series(DollPart target, float delay)
    {
        for (int i = 0; i < arrowCount; i++)
        {
            if (!target.IsDestroyed) look(target.Transform.Position2);
            Fire();
            yield return new WaitSeconds(delay);
        }
    }

    public void look(System.Numerics.Vector2 p)
    {
        if (aimer == null) return;
        var v = p - aimer.Transform.Position2;
        aimer.Transform.Rotation = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);
    }

    private void Fire()
    {
        if (arrowPrefab == null) return;
        var from = (barrel ?? aimer ?? SceneObject).Transform.Position2;
        float turn = aimer?.Transform.Rotation ?? Transform.Rotation;
        var shot = Context.Instantiate(arrowPrefab, from, turn, SceneObject);
        fired++;
        Shoot(shot);
    }

    /// <summary>Starts the flight of one shot just made.</summary>
    protected abstract void Shoot(SceneObject shot);
}
