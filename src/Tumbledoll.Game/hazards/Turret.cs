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

    protected override void OnCreate()
    {
        ReadyFirstShot();
        // Its series starts inside a physics step: what runs it is made now, and its shots are
        // placed under it there.
        SceneObject.ReserveChildren(1);
        series ??= new Shots(this);
        seriesHandle ??= IdleRoutineHandle();
        wait ??= new WaitSeconds(delayShoot);
    }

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
        // Entered inside a physics step: one routine object and one handle serve every series.
        series ??= new Shots(this);
        if (wait == null || wait.Seconds != delayShoot) wait = new WaitSeconds(delayShoot);
        seriesHandle = RestartRoutine(seriesHandle, series.Rewind(part, wait));
    }

    [RuntimeState] private Shots? series;
    [RuntimeState] private RoutineHandle? seriesHandle;
    [RuntimeState] private WaitSeconds? wait;

    /// <summary>A disarmed turret stops watching its volume: a doll lying in it costs nothing a step.</summary>
    protected void Watch(bool on)
    {
        if (GetComponent<Collider>() is { } zone) zone.Enabled = on;
    }

    /// <summary>Shots at the part, aimed again before each, a wait after each; rewound for each series.</summary>
    private sealed class Shots(Turret owner) : IEnumerator
    {
        private DollPart? target;
        private WaitSeconds? wait;
        private int shot;

        public object? Current { get; private set; }

        public Shots Rewind(DollPart part, WaitSeconds w)
        {
            target = part;
            wait = w;
            shot = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (shot >= owner.arrowCount) { Current = null; target = null; return false; }
            shot++;
            if (!target!.IsDestroyed) owner.look(target.Transform.Position2);
            owner.Fire();
            Current = wait;
            return true;
        }

        public void Reset() => Rewind(target!, wait!);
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
