using System.Collections;
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Hazards;

/// <summary>
/// A line of hidden archers: when a doll part enters its volume it looses volleys of two arrows
/// from random points along its right axis, then waits to be re-armed by the next game.
/// </summary>
public sealed class ArrowShower : Component, IResettableHazard
{
    public SceneObject? arrowPrefab;
    public bool canAttack = true;
    public int arrowCount = 3;
    public float delayShoot = 0.5f;
    public float shootRange = 2f;

    /// <summary>Arrows fired so far by this shower (for the tests and the run's report).</summary>
    [RuntimeState] public int fired;

    public int ResetOrder => 2;

    /// <summary>The first volley is loosed inside the physics step a doll part enters in: its arrows are copied while armed.</summary>
    private void ReadyFirstVolley()
    {
        if (arrowPrefab != null && canAttack && arrowCount > 0) Context.PrepareCopies(arrowPrefab, 2);
    }

    protected override void OnCreate()
    {
        ReadyFirstVolley();
        // Its series starts inside a physics step: what runs it is made now, and its arrows are
        // placed under it there.
        SceneObject.ReserveChildren(2);
        series ??= new Volleys(this);
        seriesHandle ??= IdleRoutineHandle();
        wait ??= new WaitSeconds(delayShoot);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canAttack || other.SceneObject.GetComponent<DollPart>() == null) return;
        canAttack = false;
        Watch(false);
        // Entered inside a physics step: one routine object and one handle serve every series.
        series ??= new Volleys(this);
        if (wait == null || wait.Seconds != delayShoot) wait = new WaitSeconds(delayShoot);
        seriesHandle = RestartRoutine(seriesHandle, series.Rewind(wait));
    }

    [RuntimeState] private Volleys? series;
    [RuntimeState] private RoutineHandle? seriesHandle;
    [RuntimeState] private WaitSeconds? wait;

    /// <summary>A disarmed shower stops watching its volume: a doll lying in it costs nothing a step.</summary>
    private void Watch(bool on)
    {
        if (GetComponent<Collider>() is { } zone) zone.Enabled = on;
    }

    /// <summary>Volleys of two arrows, a wait after each, as many as the shower looses; rewound for each series.</summary>
    private sealed class Volleys(ArrowShower owner) : IEnumerator
    {
        private WaitSeconds? wait;
        private int loosed;

        public object? Current { get; private set; }

        public Volleys Rewind(WaitSeconds w)
        {
            wait = w;
            loosed = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (loosed >= owner.arrowCount) { Current = null; return false; }
            loosed++;
            owner.Fire();
            owner.Fire();
            Current = wait;
            return true;
        }

        public void Reset() => Rewind(wait!);
    }

    private void Fire()
    {
        if (arrowPrefab == null) return;
        var at = Transform.Position2 + Transform.Right * Context.Random.Range(-shootRange, shootRange);
        var arrow = Context.Instantiate(arrowPrefab, at, Transform.Rotation + 90f, SceneObject);
        fired++;
        arrow.GetComponent<Arrow>()?.shoot();
    }

    public void allowShoot()
    {
        canAttack = true;
        Watch(true);
        ReadyFirstVolley();
    }

    public void ResetForNewGame()
    {
        StopAllRoutines();
        allowShoot();
    }
}
