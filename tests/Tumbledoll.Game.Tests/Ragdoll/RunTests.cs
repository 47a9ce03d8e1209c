/*
 * Checks what a doll does during a run: air and flip awards, the countdown and time limit that end
 * it, the limb states that set joint springs, and ejecting from a vehicle. Each test takes a
 * GameFixture, enters its context and calls startSimulate on the controller before it ticks the
 * game. Tests then steer the doll by writing velocities or positions to its rigidbodies and read
 * the outcome from doll, score and controller. Much of the doll's logic runs in the tick, so such
 * changes show only after the next one.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Tests.Ragdoll;

public class RunTests
{
    private const float DegPerRad = 180f / MathF.PI;

    /// <summary>Moves the whole doll up by <paramref name="height"/>, still.</summary>
    private static void Lift(Doll doll, float height)
    {
        // All parts move by the same amount, so no joint is stretched, and clearing their speeds
        // keeps earlier motion out of the next jump.
        foreach (var p in doll.parts.Values)
        {
            p.rigidbody.Position += new Vector2(0, height);
            p.rigidbody.Velocity = Vector2.Zero;
            p.rigidbody.AngularVelocity = 0f;
        }
    }

    /// <summary>
    /// Ticks until the condition holds or the frames run out, and returns each change of airScore
    /// as one award. The condition is asked before every tick, so it may keep state of its own
    /// between calls.
    /// </summary>
    private static List<int> AirAwards(GameFixture f, Func<bool> until, int maxFrames)
    {
        var score = f.Controller.score;
        var awards = new List<int>();
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            int before = score.airScore;
            f.Context.Tick();
            if (score.airScore != before) awards.Add(score.airScore - before);
        }
        return awards;
    }

    [Fact]
    public void Each_half_second_in_the_air_pays_more_and_landing_starts_again_at_100()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        var doll = gc.currentDoll!;
        // Below the rock that overhangs the launch, with room for three half-seconds of fall.
        doll.Transform.Position2 += new Vector2(0, 16);
        f.Context.Tick();
        gc.startSimulate(0f);

        // The doll may count as grounded at the very start, so landing is accepted only once the
        // clock has passed half a second.
        var first = AirAwards(f, () => doll.isGrounded && f.Context.Time.Time > 0.5, 60 * 5);
        Assert.True(first.Count >= 3, string.Join(",", first));
        // The k-th award of a jump is 100 times k: 100, 200, 300 and so on.
        Assert.Equal(Enumerable.Range(1, first.Count).Select(k => 100 * k), first);
        Assert.Equal(GAMESTATE.SIMULATING, gc.State);

        Lift(doll, 15f);
        bool left = false;
        // The flag latches once the doll has left the ground. Still grounded on the first frame,
        // it stays false and the loop goes on; after take-off it is true, and the next ground
        // contact ends the loop.
        var second = AirAwards(f, () => (left |= !doll.isGrounded) && doll.isGrounded, 60 * 4);
        Assert.Equal(new[] { 100, 200, 300 }, second.Take(3));
        // Air time adds up over both jumps: at least three half-seconds in each makes 3 s.
        Assert.True(doll.TotalAirTime > 3f);
    }

    [Fact]
    public void Flips_pay_200_400_600_across_separate_jumps_and_spinning_back_cancels()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        var doll = gc.currentDoll!;
        gc.startSimulate(0f);
        var score = f.Controller.score;
        var flips = new List<int>();
        // Sets the spin again before every tick, because the world step may change it, and notes
        // each change of flipScore as one award.
        void Spin(float radPerSecond, int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // The doll reads the hip's spin before the world step: this is exactly what it adds.
                doll.hip.rigidbody.AngularVelocity = radPerSecond * DegPerRad;
                int before = score.flipScore;
                f.Context.Tick();
                if (score.flipScore != before) flips.Add(score.flipScore - before);
            }
        }

        // High in the air, where nothing but the test turns the hip.
        Lift(doll, 30f);
        // At 60 ticks a second, 59 steps of 6 rad/s turn 5.9 rad, just short of a counted flip.
        // The same number of steps backwards brings the sum to about 0.
        Spin(6f, 59);
        Spin(-6f, 59);
        Assert.Empty(flips);
        Assert.InRange(doll.rotation, -1f, 1f);

        Lift(doll, 30f);
        // 61 steps turn 6.1 rad, enough for one flip, so the two calls pay 200 and then 400.
        Spin(6f, 61);
        Spin(6f, 61);
        Assert.Equal(new[] { 200, 400 }, flips);
        // Lands without any spin, for at most five seconds, so the next flip belongs to a separate
        // jump.
        for (int i = 0; i < 60 * 5 && !doll.isGrounded; i++) Spin(0f, 1);
        Assert.True(doll.isGrounded);

        Lift(doll, 30f);
        Spin(6f, 61);
        // The third flip pays 600 although the doll has landed in between. Unlike the air award,
        // the flip award does not start again.
        Assert.Equal(new[] { 200, 400, 600 }, flips);
        Assert.Equal(3f, doll.TotalFlipCount);
    }

    [Fact]
    public void The_countdown_waits_a_second_starts_when_the_hip_is_slow_and_stops_when_it_speeds_up()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        var doll = gc.currentDoll!;
        gc.startSimulate(0f);
        // The last tick in this loop ends at most 0.95 + 1/60, about 0.967 s, after the start,
        // still inside the first second.
        while (f.Context.Time.Time - doll.startSimulateTime < 0.95f)
        {
            f.Context.Tick();
            Assert.False(gc.counting);
        }
        // Carries the run past the one-second mark, to about 1.15 s, with the hip slow.
        f.Run(0.2f);
        Assert.True(gc.counting);

        doll.hip.rigidbody.Velocity = new Vector2(12f, 0f);
        f.Context.Tick();
        Assert.False(gc.counting);
    }

    [Fact]
    public void Past_ninety_seconds_the_run_ends_even_at_speed()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        var doll = gc.currentDoll!;
        gc.startSimulate(0f);
        f.Context.Tick();
        // Moves the start back instead of running 90 s. The next tick adds about 0.017 s, so the
        // run is then about 90.007 s old.
        doll.startSimulateTime = (float)f.Context.Time.Time - 89.99f;
        // At this speed the slow-hip countdown cannot be what ends the run; endedBy confirms the
        // reason.
        doll.hip.rigidbody.Velocity = new Vector2(30f, 0f);
        f.Context.Tick();
        Assert.Equal(GAMESTATE.POSTGAME, gc.State);
        Assert.Equal("timeLimit", gc.endedBy);
    }

    [Fact]
    public void A_first_state_of_relax_leaves_the_template_springs_alone()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        var doll = gc.currentDoll!;
        var knee = doll.getPart("RightKnee").partHingeJoint!;
        float template = doll.springForce * DollFactory.TemplateSpring;
        Assert.Equal(template, knee.spring.spring);
        gc.startSimulate(0f);
        f.Context.Tick();

        Assert.Equal(DOLL_SIMULATE_STATE.RELAX, doll.state);
        // The springs are written when the state changes. The doll starts out in RELAX, so the
        // first tick writes nothing and the knee keeps its template value.
        Assert.Equal(template, knee.spring.spring);

        // A real change sets the new state's springs: dropping fast toward the ground below.
        doll.hip.rigidbody.Velocity = new Vector2(0f, -8f);
        f.Context.Tick();
        Assert.Equal(DOLL_SIMULATE_STATE.GROUND_DEFEND, doll.state);
        Assert.Equal(doll.springForce, knee.spring.spring);
        Assert.Equal(-90f, knee.spring.targetPosition);
    }

    [Fact]
    public void A_broken_head_bone_keeps_the_doll_limp_at_any_speed()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        var doll = gc.currentDoll!;
        gc.startSimulate(1f);
        f.Run(0.1f);
        // The doll must first be in another state, so that going limp is a real change and sets
        // the springs.
        Assert.NotEqual(DOLL_SIMULATE_STATE.RELAX, doll.state);
        doll.getPart("Head").Damage(500, Vector2.Zero);
        Assert.False(doll.IsAlive);
        for (int i = 0; i < 30; i++)
        {
            // Speed is given anew on each frame, so RELAX cannot be explained by the doll slowing
            // down.
            doll.hip.rigidbody.Velocity = new Vector2(25f, 8f);
            f.Context.Tick();
            Assert.Equal(DOLL_SIMULATE_STATE.RELAX, doll.state);
        }
        // Limp means three quarters of springForce and a target angle of 0. Parts without a hinge,
        // such as the hip, are left out.
        Assert.All(doll.parts.Values.Where(p => p.partHingeJoint != null),
            p => Assert.Equal((doll.springForce * 0.75f, 0f), (p.partHingeJoint!.spring.spring, p.partHingeJoint.spring.targetPosition)));
    }

    [Fact]
    public void Eject_lets_go_throws_the_hip_up_with_450_and_stops_the_vehicle()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        gc.createVehicle(0);
        var doll = gc.currentDoll!;
        var bike = gc.currentVehicle!;
        f.Context.Tick();

        gc.startSimulate(0.5f);
        Assert.True(doll.onVehicle);
        // Every holder gets one joint, and the next line checks that each is tied to a vehicle
        // part and not to something else.
        Assert.Equal(doll.Holders.Length, doll.holderJoints.Count);
        Assert.All(doll.holderJoints, j => Assert.NotNull(j.connectedBody!.GetComponent<VehiclePart>()));
        Assert.True(gc.ejectButton!.ActiveSelf);
        Assert.True(bike.running);
        f.Context.Tick();
        Assert.True(doll.holdVehicle);
        Assert.Equal(DOLL_SIMULATE_STATE.ON_VEHICLE, doll.state);

        var hip = doll.hip.rigidbody;
        var before = hip.Velocity;
        doll.eject();
        // Change of speed times mass is the impulse, so the check holds whatever the hip weighs.
        Assert.Equal(new Vector2(0, 450f), (hip.Velocity - before) * hip.Mass, new Vector2Comparer(0.01f));
        Assert.All(doll.holderJoints, j => Assert.True(j.IsDestroyed));
        Assert.False(doll.holdVehicle);

        // The joints go at once, but the button and the vehicle's motors are switched off only in
        // the next tick.
        f.Context.Tick();
        Assert.False(gc.ejectButton.ActiveSelf);
        Assert.False(bike.running);
        Assert.All(bike.wheels, w => Assert.False(w.wheelHingeJoint!.useMotor));
        Assert.Equal(DOLL_SIMULATE_STATE.ON_VEHICLE, doll.state); // the bike is still within reach
    }

    /// <summary>
    /// The speed difference carries rounding error, so vectors within the tolerance count as equal.
    /// The constant hash keeps any two such vectors from hashing apart.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
