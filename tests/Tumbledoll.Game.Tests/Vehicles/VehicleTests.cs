/*
 * Launches vehicles in a real game context and checks what happens to their parts, joints, motors,
 * sounds and score. A vehicle comes from Place, which builds one out of hand-written plans, from
 * createVehicle, which takes one of the game's own by id, or from Simulator.Run, which plays a
 * whole run. With a fixture the order matters: enter the context, create the vehicle, tick once,
 * then call startSimulate or startEngine. Values read straight after the launch show the bare
 * impulse, while those read after a tick or f.Run include the physics steps in between.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Tests.Vehicles;

public class VehicleTests
{
    /// <summary>
    /// Plans share a height of 0.5, a mass of 4 and one 0.4 square box, so tests vary just the
    /// name, parent, x, joint and custom flag. The x is an offset from the vehicle's root: 1 on a
    /// root at -2.5 ends up at -1.5.
    /// </summary>
    private static VehiclePartPlan Part(string name, string? parent, float x, bool custom = false, string joint = "fixed") => new()
    {
        name = name,
        parent = parent,
        position = new Vector2(x, 0.5f),
        mass = 4f,
        joint = joint,
        customItem = custom,
        shapes = { new VehicleShapePlan { type = "box", size = new Vector2(0.4f, 0.4f) } },
    };

    /// <summary>A small vehicle of named parts, copied into a level's scene at <paramref name="at"/>.</summary>
    private static Vehicle Place(GameFixture f, Vector2 at, params VehiclePartPlan[] parts)
    {
        var file = new VehicleFile { id = 90, itemName = "Test", prefix = "OldCar", breakForce = 500f, breakTorque = 400f, targetVelocity = -600f, force = 80f };
        file.parts.AddRange(parts);
        // The plan exists only in memory, so test.json is just a name handed to Validate.
        VehicleFactory.Validate(file, "test.json");
        var template = VehicleFactory.Build(file);
        // Build yields a template. The vehicle under test is the copy placed in the context, so
        // the component is fetched from the copy, after one tick.
        var copy = f.Context.Instantiate(template.SceneObject, at, 0f);
        f.Context.Tick();
        return copy.GetComponent<Vehicle>()!;
    }

    [Fact]
    public void Parts_come_from_the_bodies_wheels_by_name_custom_items_skipped_and_core_by_a_jointless_parent()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var v = Place(f, new Vector2(-3.5f, 0f),
            Part("Chassis", null, 0f),
            Part("FrontWheel", "Chassis", 1f, joint: "hinge"),
            Part("Wheel2", "Chassis", -1f, joint: "hinge"),
            Part("wheelie", "Chassis", 0.5f),
            Part("Crate", "Chassis", -0.5f, custom: true),
            Part("Mirror", "wheelie", 0.6f));

        // Parts keep the order of the plan, with Crate left out because it is a custom item. The
        // indexes used below rely on this: 1 is FrontWheel and 4 is Mirror.
        Assert.Equal(new[] { "Chassis", "FrontWheel", "Wheel2", "wheelie", "Mirror" }, v.parts.Select(p => p.SceneObject.Name));
        Assert.Equal(new[] { false, true, true, false, false }, v.parts.Select(p => p is VehicleWheel));
        // Mirror is the one part that is not core: its parent, wheelie, is itself jointed to
        // Chassis. The others hang directly on the jointless Chassis or are the Chassis.
        Assert.Equal(new[] { true, true, true, true, false }, v.parts.Select(p => p.corePart));
        Assert.All(v.parts, p => Assert.NotNull(p.hitAudio));
        Assert.All(v.parts, p => Assert.NotNull(p.crashAudio));
        Assert.Null(v.SceneObject.FindDeep("Crate")!.GetComponent<VehiclePart>());
        // Mirror's plan names no limits, so its joint carries the 500 and 400 set on the whole
        // vehicle in Place.
        Assert.Equal((500f, 400f), (v.parts[4].partJoint!.breakForce, v.parts[4].partJoint!.breakTorque));
        Assert.Same(v.parts[0], v.PartToPush);
        // Moving the root before launch carries the kinematic parts with it.
        v.Transform.Position2 = new Vector2(-2.5f, 0f);
        f.Context.Tick();
        Assert.Equal(-1.5f, v.parts[1].Transform.Position2.X, 3);
    }

    /// <summary>
    /// The base is 25 points per unit of mass: 4 gives 100, 6 gives 150, and 0.5 gives 12.5, which
    /// must come out as 12. At 1.1 billion the force still adds nothing, while 2 billion adds
    /// 18,000 to the base of 100. The int.MinValue row is a marker for the unlimited case, not an
    /// expected score.
    /// </summary>
    [Theory]
    [InlineData(2_000_000_000f, 4f, 18100)]
    [InlineData(50_000f, 4f, 100)]
    [InlineData(1_100_000_000f, 6f, 150)]
    [InlineData(1_100_000_000f, 0.5f, 12)]
    [InlineData(float.PositiveInfinity, 1f, int.MinValue)]
    public void Break_points_follow_the_force_and_the_part_mass(float force, float mass, int points)
    {
        if (points == int.MinValue)
        {
            // An unlimited force is beyond what a score can hold: it saturates, never wraps.
            Assert.True(VehiclePart.BreakPoints(force, mass) > 1_000_000);
            return;
        }
        Assert.Equal(points, VehiclePart.BreakPoints(force, mass));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_broken_joint_counts_scores_by_mass_and_only_a_core_part_stops_the_motors(bool core)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        gc.createVehicle(2);
        f.Context.Tick();
        var car = gc.currentVehicle!;
        gc.startSimulate(1f);
        f.Context.Tick();
        Assert.True(car.running);

        // Wheels are passed over, and so is a part without a joint, since there would be nothing
        // to break. The core flag then picks which side of the rule is tested.
        var part = car.parts.First(p => p.corePart == core && p.partJoint != null && p is not VehicleWheel);
        // The run may already have scored, so the checks below compare the gain and not the total.
        int before = gc.score.vehicleScore;
        // Load the joint far past its limit: the next step breaks it.
        part.partJoint!.breakForce = 1f;
        f.Context.Tick();

        Assert.True(part.partJoint.IsBroken);
        Assert.Equal(1, car.totalBreaks);
        // The force passed here is the limit of 1 set above, so the gain is just the mass share,
        // which the next line checks as 25 points per unit.
        Assert.Equal(VehiclePart.BreakPoints(1f, part.rigidbody.Mass), gc.score.vehicleScore - before);
        Assert.Equal(25 * part.rigidbody.Mass, gc.score.vehicleScore - before, 0);
        // Losing a core part ends running; losing another part leaves the motors on.
        Assert.Equal(!core, car.running);
    }

    [Fact]
    public void Launch_amount_zero_frees_the_parts_and_runs_the_motors_with_no_force_while_the_pitch_ramps()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        gc.createVehicle(3);
        f.Context.Tick();
        var bike = gc.currentVehicle!;
        // Nothing ticks between this call and the checks below, so the parts must be freed and the
        // motors set within startSimulate itself.
        gc.startSimulate(0f);
        Assert.True(bike.running);
        Assert.All(bike.parts, p => Assert.False(p.rigidbody.IsKinematic));
        Assert.Equal(2, bike.wheels.Count);
        // Amount zero still switches the motors on, but with zero speed, zero force and free spin,
        // so the wheels can roll without being driven or held.
        Assert.All(bike.wheels, w => Assert.Equal((0f, 0f, true, true),
            (w.wheelHingeJoint!.motor.targetVelocity, w.wheelHingeJoint.motor.force, w.wheelHingeJoint.motor.freeSpin, w.wheelHingeJoint.useMotor)));
        // After launch no part may still hang under another part in the scene tree; the joints
        // alone hold them together.
        Assert.All(bike.parts, p => Assert.Null(p.SceneObject.Parent!.GetComponent<VehiclePart>()));

        f.Run(1f);
        // Pitch follows the run time plus one, so it passes 2 after about a second. Six seconds
        // in, it must sit exactly at the cap.
        Assert.Equal(bike.timeRun + 1f, bike.engineAudio!.Pitch, 3);
        f.Run(5f);
        Assert.Equal(Vehicle.MaxEnginePitch, bike.engineAudio.Pitch);
    }

    [Fact]
    public void Slow_motion_during_a_run_sets_every_part_sound_to_three_quarters_and_normal_time_back_to_one()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        gc.createVehicle(4);
        f.Context.Tick();
        var car = gc.currentVehicle!;
        gc.startSimulate(1f);
        var time = f.Context.GetSingleton<Tumbledoll.Game.Flow.GameTimeManager>()!;
        // The pitch does not drop as far as the value given: 0.5 leads to 0.75. Both sounds of a
        // part must change together.
        time.slowTime(0.5f);
        Assert.All(car.parts, p => Assert.Equal((0.75f, 0.75f), (p.hitAudio!.Pitch, p.crashAudio!.Pitch)));
        time.normalTime();
        Assert.All(car.parts, p => Assert.Equal((1f, 1f), (p.hitAudio!.Pitch, p.crashAudio!.Pitch)));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_ball_is_kicked_up_and_twice_as_far_forward(float amount)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        gc.createVehicle(7);
        f.Context.Tick();
        // The cast also checks that id 7 builds a BouncyBall; another type would throw here.
        var ball = (BouncyBall)gc.currentVehicle!;
        var body = ball.PartToPush.rigidbody;
        // The kick alone, without the rider's weight on the welds.
        var v0 = body.Velocity;
        ball.startEngine(amount, gc.currentDoll!);
        // Change in velocity times mass is the impulse. At amount 0.5 it must be bounceForce
        // forward and half of that up, to within 0.01.
        Assert.Equal(new Vector2(2f, 1f) * ball.bounceForce * amount, (body.Velocity - v0) * body.Mass, new Near(0.01f));
        Assert.False(ball.running);
        Assert.Empty(ball.wheels);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1.5f)]
    public void The_cannon_kicks_the_hip_along_its_own_up_and_stays_put(float amount, float factor)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        gc.createVehicle(8);
        f.Context.Tick();
        var canon = (Canon)gc.currentVehicle!;
        var doll = gc.currentDoll!;
        var hip = doll.hip.rigidbody;
        // The direction and the barrel position are read before the launch, because the hip flies
        // off and may turn once it is freed.
        var up = doll.hip.Transform.Up;
        var barrel = canon.PartToPush.Transform.Position2;

        gc.startSimulate(amount);
        // Read before a tick, so neither gravity nor contacts have touched the hip and velocity
        // times mass is the kick itself.
        var kick = hip.Velocity * hip.Mass;
        Assert.Equal(canon.shootForce * factor, kick.Length(), 1);
        // A dot product of unit vectors above 0.999 allows the kick to stray by less than three
        // degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(kick), up) > 0.999f);
        Assert.All(doll.holderJoints, j => Assert.True(j.IsDestroyed));
        f.Run(0.5f);
        // The comparison is exact: half a second of recoil must not move the barrel even slightly.
        Assert.Equal(barrel, canon.PartToPush.Transform.Position2);
        Assert.True(doll.hip.Transform.Position2.Y > 1.5f, "the doll left the barrel");
    }

    [Fact]
    public void The_rocket_pushes_along_its_markers_for_its_time_then_blows_up_its_charge()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        gc.createVehicle(10);
        f.Context.Tick();
        var rocket = (FireworkMissile)gc.currentVehicle!;
        // The thrust line runs from the endpush marker to the startpush marker, taken while the
        // rocket still stands at its start.
        var axis = Vector2.Normalize(rocket.startpush!.Transform.Position2 - rocket.endpush!.Transform.Position2);
        var start = rocket.PartToPush.Transform.Position2;
        gc.startSimulate(1f);
        f.Run(rocket.launchDuration * 0.5f);
        var travel = rocket.PartToPush.Transform.Position2 - start;
        // The flight may bend away from the thrust line by up to about 37 degrees, whose cosine is
        // 0.8.
        Assert.True(Vector2.Dot(Vector2.Normalize(travel), axis) > 0.8f, $"flew {travel} along {axis}");
        Assert.False(rocket.explo!.IsDestroyed);
        // Together with the first half this ends 0.1 seconds past launchDuration, just after the
        // charge is due to go off.
        f.Run(rocket.launchDuration * 0.5f + 0.1f);
        Assert.True(rocket.explo.IsDestroyed);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    public void A_rocket_run_comes_to_rest_and_ends_by_the_countdown_in_each_pose(int level, int pose)
    {
        // A clinging rider sits against the warhead: a blast too strong for a doll threw it up at
        // the solver's speed limit, tumbling for the whole time limit and scoring hundreds of thousands.
        var r = Simulator.Run(new RunRequest(Level: level, Vehicle: 10, Pose: pose), GameSetup.FromContentRoot(null, _ => { }));
        // The run must end by its countdown and not by reaching the time limit, which is how an
        // endless tumble would show.
        Assert.Equal("countdown", r.endedBy);
        Assert.InRange(r.gameSeconds, 1.0, 40.0);
        Assert.InRange(r.score.total, 1, 100_000);
        Assert.InRange(r.airTime, 0.0, 20.0);
    }

    [Fact]
    public void The_saucer_flies_the_same_at_any_launch_amount()
    {
        // Builds a fresh game for each flight, so the two flights share no state and their end
        // positions can be compared exactly.
        Vector2 Flight(float amount)
        {
            var f = new GameFixture();
            using var _ = f.Enter();
            var gc = f.Controller;
            gc.createVehicle(9);
            f.Context.Tick();
            gc.startSimulate(amount);
            f.Run(1f);
            return gc.currentVehicle!.PartToPush.Transform.Position2;
        }
        var full = Flight(1f);
        Assert.Equal(full, Flight(0f));
        Assert.True(full.Y > 1.5f, $"the saucer rose to {full}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_rider_passes_through_the_vehicle_but_its_hip_rests_on_the_seat_and_is_grounded_through_the_wheels(int id)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        gc.createVehicle(id);
        f.Context.Tick();
        var doll = gc.currentDoll!;
        var v = gc.currentVehicle!;
        gc.startSimulate(0.2f);
        var physics = f.Context.Physics;
        var knee = doll.getPart("RightKnee").GetComponent<Collider>()!;
        // The knee stands in for a limb that must pass through the whole vehicle. The hip is the
        // exception, checked against the seat below.
        Assert.All(v.SceneObject.GetComponentsInChildren<Collider>(), c => Assert.True(physics.GetIgnoreCollision(c, knee)));
        var hip = doll.hip.GetComponent<Collider>()!;
        // Single throws unless the vehicle has exactly one part named Seat, so ids added to this
        // theory need one.
        var seat = v.parts.Single(p => p.SceneObject.Name == "Seat").GetComponent<Collider>()!;
        Assert.False(physics.GetIgnoreCollision(seat, hip), $"hip {hip.ShapeBounds} seat {seat.ShapeBounds}");

        int grounded = 0, ticks = 30;
        for (int i = 0; i < ticks; i++)
        {
            f.Context.Tick();
            if (doll.isGrounded) grounded++;
        }
        Assert.True(doll.holdVehicle);
        Assert.Equal(DOLL_SIMULATE_STATE.ON_VEHICLE, doll.state);
        // A bouncing wheel may leave the ground for a moment; the rider is grounded through it the rest of the time.
        Assert.True(grounded >= ticks * 0.8, $"grounded in {grounded} of {ticks} ticks; hip {hip.ShapeBounds} seat {seat.ShapeBounds} colliding {doll.hip.colliding?.SceneObject.Name}");
        // Short hops of a wheel must not earn air score while the rider is held on.
        Assert.Equal(0, gc.score.airScore);
    }

    [Theory]
    [InlineData(50f, false)]
    [InlineData(90f, true)]
    public void A_part_clanks_only_on_a_contact_faster_than_its_threshold(float speed, bool clank)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        // A lone part over the launch platform, dropped onto it at the speed.
        var v = Place(f, new Vector2(-6f, 1.5f), Part("Chassis", null, 0f));
        // Starting the engine frees the part; until then it is kinematic and would not fall under
        // physics.
        v.startEngine(1f, f.Controller.currentDoll!);
        var part = v.parts[0];
        part.rigidbody.Velocity = new Vector2(0f, -speed);
        bool landed = false, played = false;
        for (int i = 0; i < 4; i++)
        {
            // Contact and sound may last a single tick, so both are gathered over the four ticks
            // instead of being read at the end.
            f.Context.Tick();
            landed |= part.touchGround;
            played |= part.hitAudio!.IsPlaying;
        }
        // Checked first, because at speed 50 silence proves nothing unless the part really hit the
        // ground.
        Assert.True(landed, "the part reached the ground");
        Assert.Equal(clank, played);
    }

    /// <summary>
    /// Equality within a distance, for impulses worked out in floats. Such equality is not
    /// transitive, so a constant hash is the simple way to give equal vectors equal hashes.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
