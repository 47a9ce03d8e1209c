using System.Collections;
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;

namespace Tumbledoll.Game.Hazards;

/// <summary>
/// A ram that pounds out along its down axis and back, for the life of the level: out a stroke,
/// a pause, back the same number of steps, out again.
/// </summary>
public sealed class Piston : Component
{
    public Rigidbody? mover;
    public float amount = 2f;
    public float time = 0.5f;
    public float delay = 0.5f;
    [RuntimeState] public float speed;

    /// <summary>Physics steps of the last finished stroke (for the tests).</summary>
    [RuntimeState] public int lastStrokeSteps;

    // A level's pistons start inside its first physics step: their routines, handles and waits
    // are made with them.
    [RuntimeState] private IEnumerator? move;
    [RuntimeState] private RoutineHandle? moveHandle;
    [RuntimeState] private WaitSeconds? pause;

    protected override void OnCreate()
    {
        pause = new WaitSeconds(delay);
        move = Move();
        moveHandle = IdleRoutineHandle();
    }

    protected override void OnStart()
    {
        speed = amount / time;
        if (pause == null || pause.Seconds != delay) pause = new WaitSeconds(delay);
        StopAllRoutines();
        moveHandle = RestartRoutine(moveHandle, move ?? Move());
        move = null;
    }

    private IEnumerator Move()
    {
        if (mover == null) yield break;
        // The ram starts home, on the piston's own origin.
        mover.Position = Transform.Position2;
        var pause = this.pause ?? new WaitSeconds(delay);
        float moved = 0f;
        yield return WaitPhysicsStep.Instance;
        while (true)
        {
            int steps = 0;
            while (moved < amount)
            {
                Step(-mover.Transform.Up, ref moved);
                steps++;
                yield return WaitPhysicsStep.Instance;
            }
            lastStrokeSteps = steps;
            yield return pause;
            moved = 0f;
            yield return WaitPhysicsStep.Instance;
            steps = 0;
            while (moved < amount)
            {
                Step(mover.Transform.Up, ref moved);
                steps++;
                yield return WaitPhysicsStep.Instance;
            }
            lastStrokeSteps = steps;
            moved = 0f;
            yield return WaitPhysicsStep.Instance;
        }
    }

    private void Step(Vector2 direction, ref float moved)
    {
        float travel = speed * Context.Time.FixedDeltaTime;
        mover!.MovePosition(mover.Position + direction * travel);
        moved += MathF.Abs(travel);
    }
}
