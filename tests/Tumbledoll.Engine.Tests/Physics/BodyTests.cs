/*
 * Tests Rigidbody behaviour by building small worlds with the PhysicsScene helper, advancing them
 * a fixed number of steps with Run, and reading positions, velocities and mass back. A test makes
 * its own scene, so no state passes between them. Comparisons that concern repeatability are
 * exact, while those that depend on the solver or on rounding use a tolerance or a threshold.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;

namespace Tumbledoll.Engine.Tests.Physics;

public class BodyTests
{
    // A vehicle's parts are put back at their pose every step until the launch: a still
    // kinematic body already there is left as it is, and it must run exactly as one moved anew.
    [Fact]
    public void A_kinematic_body_held_at_its_pose_every_step_runs_as_one_moved_there_each_time()
    {
        // Two identical worlds run side by side: one sets the pose through the Transform, the
        // other forces it onto the native body.
        var held = new PhysicsScene();
        var moved = new PhysicsScene();
        var (heldPart, heldBox) = Stand(held);
        var (movedPart, movedBox) = Stand(moved);
        for (int i = 0; i < 240; i++)
        {
            // Holds one pose for 150 steps, long enough to test a body at rest, then jumps to
            // another and holds that. The jump checks that leaving a still body alone does not
            // also swallow a real change.
            var (p, turn) = i < 150 ? (new Vector2(0f, 1f), 10f) : (new Vector2(0.5f, 1.25f), 25f);
            heldPart.Transform.Position2 = p;
            heldPart.Transform.Rotation = turn;
            // The reference behaviour: position and rotation are written to the native body and it
            // is woken each time, whether or not anything changed. The native rotation is in
            // radians, hence the conversion from degrees.
            var n = movedPart.Native;
            n.SetTransform(p.ToAether(), n.Rotation);
            n.Awake = true;
            n.SetTransform(n.Position, turn * PhysicsMath.DegToRad);
            n.Awake = true;
            held.Run(1);
            moved.Run(1);
            // Compared without tolerance after each step, including sleep state, so the first step
            // at which the two worlds part is the one that fails.
            Assert.Equal(movedPart.Position, heldPart.Position);
            Assert.Equal(movedPart.Rotation, heldPart.Rotation);
            Assert.Equal(movedBox.Position, heldBox.Position);
            Assert.Equal(movedBox.Rotation, heldBox.Rotation);
            Assert.Equal(movedBox.IsSleeping, heldBox.IsSleeping);
        }
        // Guards against both worlds agreeing merely because neither moved to the second pose.
        Assert.Equal(0.5f, heldPart.Position.X, 5);
        Assert.Equal(25f, heldPart.Rotation, 3);
    }

    /// <summary>
    /// Puts a box above a kinematic plank. With the plank level its top is at 1 + 0.15 = 1.15 and
    /// the box's underside at 1.6 - 0.25 = 1.35, so the box first falls and then lands.
    /// </summary>
    private static (Rigidbody part, Rigidbody box) Stand(PhysicsScene s)
    {
        var part = s.Box("part", new Vector2(0f, 1f), new Vector2(3f, 0.3f));
        part.IsKinematic = true;
        var box = s.Box("box", new Vector2(0.2f, 1.6f), new Vector2(0.5f, 0.5f));
        return (part, box);
    }

    [Fact]
    public void No_physics_steps_run_while_the_time_scale_is_zero()
    {
        var s = new PhysicsScene();
        var ball = s.Ball("ball", new Vector2(0f, 10f));
        s.Game.Time.TimeScale = 0f;
        // Run still advances the game, but with a time scale of zero no physics step may be
        // counted and the ball must stay where it is.
        s.Run(30);
        Assert.Equal(0, s.Game.Time.PhysicsStepCount);
        Assert.Equal(10f, ball.Position.Y, 5);

        s.Game.Time.TimeScale = 1f;
        // Velocity is updated before position, so step n moves the ball by g * Step² * n. Over
        // thirty steps that sums to 30 * 31 / 2 = 465 such units, slightly more than the
        // continuous formula gives.
        s.Run(30);
        Assert.Equal(30, s.Game.Time.PhysicsStepCount);
        // Thirty steps of free fall, integrated velocity first.
        Assert.Equal(10f - 9.81f * PhysicsScene.Step * PhysicsScene.Step * 30 * 31 / 2f, ball.Position.Y, 3);
        // The Transform must hold exactly the body's position after the run, not a rounded or
        // delayed one.
        Assert.Equal(ball.Position, ball.Transform.Position2);
    }

    /// <summary>
    /// A solid rectangle has inertia m(w² + h²) / 12: for 2, 1 and 0.5 that is 2 * 1.25 / 12, about
    /// 0.208. Setting Mass later must scale the inertia with it, or the body would turn as if it
    /// still had its old weight.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(70f, 0.3f, 1.8f)]
    public void Mass_is_spread_over_the_shape_so_inertia_matches(float mass, float w, float h)
    {
        var s = new PhysicsScene();
        var rb = s.Box("box", Vector2.Zero, new Vector2(w, h), mass);
        Assert.Equal(mass, rb.Mass, 3);
        Assert.Equal(mass * (w * w + h * h) / 12f, rb.Inertia, 3);
        rb.Mass = mass * 2f;
        Assert.Equal(mass * 2f * (w * w + h * h) / 12f, rb.Inertia, 3);
    }

    [Fact]
    public void A_capsule_weighs_its_set_mass_and_keeps_its_size()
    {
        var s = new PhysicsScene();
        var o = s.Scene.Create("limb");
        var rb = o.AddComponent<Rigidbody>();
        // The mass is set before there is any shape, and adding the collider must not replace it
        // with one worked out from area.
        rb.mass = 3f;
        var cap = o.AddComponent<CapsuleCollider>();
        cap.radius = 0.1f;
        cap.height = 0.6f;
        Assert.Equal(3f, rb.Mass, 3);
        // The width is 2 * 0.1 plus a skin of 0.01 on either side, 0.22, with 0.001 left for
        // rounding.
        var b = cap.Bounds;
        // Aether pads polygons by a skin of 0.01; the cut caps lose at most 0.134 r at each tip.
        Assert.InRange(b.Size.X, 0.2f, 0.221f);
        // The height of 0.6 includes both round caps; if they came on top of it, the body would be
        // 0.8 tall.
        Assert.InRange(b.Size.Y, 0.6f - 2 * 0.0134f, 0.621f);
    }

    /// <summary>
    /// With mass 2, an impulse of 2 gives a speed of 2 / 2 = 1, while VelocityChange ignores mass
    /// and gives 2. No step is run, so the change must be visible at once.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void Impulses_change_velocity_by_mass_or_directly(ForceMode mode, float amount, float expectedSpeed)
    {
        var s = new PhysicsScene();
        var rb = s.Box("box", Vector2.Zero, Vector2.One, mass: 2f);
        rb.UseGravity = false;
        rb.AddForce(new Vector2(amount, 0f), mode);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
    }

    [Fact]
    public void An_explosion_pushes_near_bodies_harder_and_misses_those_beyond_its_radius()
    {
        var s = new PhysicsScene();
        // Distances of 1, 3 and 6 against a radius of 5: two bodies inside at different strengths,
        // one outside that must keep exactly zero velocity.
        var near = s.Ball("near", new Vector2(1f, 0f));
        var far = s.Ball("far", new Vector2(3f, 0f));
        var outside = s.Ball("outside", new Vector2(-6f, 0f));
        foreach (var rb in new[] { near, far, outside })
        {
            rb.UseGravity = false;
            rb.AddExplosionForce(10f, Vector2.Zero, 5f, 0f, ForceMode.Impulse);
        }
        Assert.True(near.Velocity.X > far.Velocity.X && far.Velocity.X > 0f);
        Assert.Equal(Vector2.Zero, outside.Velocity);
    }

    [Fact]
    public void Spin_is_clamped_to_the_maximum_angular_velocity()
    {
        var s = new PhysicsScene();
        var rb = s.Box("box", Vector2.Zero, Vector2.One);
        rb.UseGravity = false;
        rb.MaxAngularVelocity = 90f;
        rb.AngularVelocity = 2000f;
        // The limit is checked after a step has run, not straight after the assignment.
        s.Run(1);
        Assert.Equal(90f, rb.AngularVelocity, 2);
    }

    [Fact]
    public void Kinematic_moves_carry_the_body_step_by_step_and_push_what_they_meet()
    {
        var s = new PhysicsScene();
        // The pusher's right face is at 0.5 and the crate's left face at 0.55, so the first move
        // of 0.1 already closes the gap. The crate has no gravity because there is no ground to
        // hold it.
        var pusher = s.Box("pusher", new Vector2(0f, 0.5f), Vector2.One);
        pusher.IsKinematic = true;
        var crate = s.Box("crate", new Vector2(1.05f, 0.5f), Vector2.One);
        crate.UseGravity = false;
        for (int i = 0; i < 10; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector2(0.1f, 0f));
            s.Run(1);
        }
        // Ten moves of 0.1 add up to 1, each measured from the position the last step reached. The
        // velocity must then be zero, or the pusher would coast on. A crate in contact would be at
        // 2; 1.9 leaves room for slight overlap.
        Assert.Equal(1f, pusher.Position.X, 3);
        Assert.Equal(0f, pusher.Velocity.X);
        Assert.True(crate.Position.X > 1.9f, $"crate at {crate.Position.X}");
    }

    /// <summary>A ram left out of the sweeps still pushes what it meets and stops what is thrown at it.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(15f)]
    [InlineData(40f)]
    public void A_kinematic_ram_out_of_the_sweeps_still_holds_and_pushes_bodies(float thrownAt)
    {
        var s = new PhysicsScene();
        var ram = s.Box("ram", new Vector2(0f, 0f), new Vector2(1f, 1.6f));
        ram.IsKinematic = true;
        ram.UseGravity = false;
        ram.IgnoresSweeps = true;
        var ball = s.Ball("ball", new Vector2(1.5f, 0f), radius: 0.15f);
        ball.UseGravity = false;
        ball.Velocity = new Vector2(-thrownAt, 0f);
        // First the ram stands still and the ball flies at it. The two touch when the ball's
        // centre is at 0.5 + 0.15 = 0.65, so a centre at or below 0.5 would lie inside the ram or
        // behind it.
        s.Run(20);
        Assert.True(ball.Position.X > 0.5f, $"thrown at {thrownAt}: the ball went through to {ball.Position.X}");
        // Then the ram travels 30 * 0.14 = 4.2, which reaches the ball even when it was not thrown
        // and still waits at 1.5. The limit of 0.6 allows 0.05 of overlap against the touching
        // distance of 0.65.
        for (int i = 0; i < 30; i++)
        {
            ram.MovePosition(ram.Position + new Vector2(0.14f, 0f));
            s.Run(1);
        }
        Assert.True(ball.Position.X > ram.Position.X + 0.6f, $"ram at {ram.Position.X}, ball at {ball.Position.X}");
    }

    /// <summary>
    /// A fast ball onto a thick fixed slab: swept, it stops at the surface in the step it arrives;
    /// with the slab out of the sweeps it sinks in for that step and is pushed back out, never through.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fixed_shape_out_of_the_sweeps_is_entered_for_a_step_but_never_passed(bool ignoreSweeps)
    {
        var s = new PhysicsScene();
        var slab = s.Ground(top: 0f, thickness: 3f);
        slab.IgnoresSweeps = ignoreSweeps;
        var ball = s.Ball("ball", new Vector2(0f, 1.2f), radius: 0.5f);
        ball.Velocity = new Vector2(0f, -60f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 40; i++)
        {
            s.Run(1);
            // Tracks the ball's underside. The slab's top is at 0, so a negative value is the
            // depth it sank in.
            lowest = MathF.Min(lowest, ball.Position.Y - 0.5f);
        }
        Assert.True(ball.Position.Y > 0.4f, $"the ball ended at {ball.Position.Y}");
        // Proves that the flag had an effect. Without these checks the test would also pass if
        // both cases were swept, since the ball ends on top either way.
        if (ignoreSweeps) Assert.True(lowest < -0.2f, $"the ball was swept: lowest {lowest}");
        else Assert.True(lowest > -0.05f, $"the ball sank to {lowest}");
    }

    [Fact]
    public void A_body_switched_to_kinematic_stops_answering_gravity_and_resumes_when_switched_back()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("ball", new Vector2(0f, 10f));
        s.Run(10);
        rb.IsKinematic = true;
        // A kinematic body still moves by its velocity, so the speed gained in ten steps of
        // falling must be cleared for it to stay in place.
        rb.Velocity = Vector2.Zero;
        var held = rb.Position;
        s.Run(30);
        Assert.Equal(held, rb.Position);
        rb.IsKinematic = false;
        s.Run(30);
        Assert.True(rb.Position.Y < held.Y - 1f);
        // Mass must survive the switch to kinematic and back.
        Assert.Equal(1f, rb.Mass, 3);
    }

    [Fact]
    public void A_body_destroyed_mid_run_leaves_the_world_cleanly()
    {
        var s = new PhysicsScene();
        s.Ground();
        var a = s.Box("a", new Vector2(0f, 0.5f), Vector2.One);
        var b = s.Box("b", new Vector2(0f, 1.5f), Vector2.One);
        var anchor = s.Box("anchor", new Vector2(5f, 3f), Vector2.One);
        anchor.IsKinematic = true;
        // Ties the lower box to the fixed anchor, so destroying it must take a joint along as well
        // as its contact with the box above.
        var hinge = a.SceneObject.AddComponent<HingeJoint>();
        hinge.connectedBody = anchor;
        s.Run(30);
        int bodiesBefore = s.Physics.World.BodyList.Count;
        // Added only after the first thirty steps, so the contacts it records belong to the time
        // after the lower box is destroyed.
        var log = b.SceneObject.AddComponent<ReportLog>();

        s.Game.Destroy(a.SceneObject);
        s.Run(60);

        Assert.True(a.SceneObject.IsGone);
        // Exactly one body goes: the anchor at the other end of the joint stays, while both the
        // native joint and the hinge component disappear.
        Assert.Equal(bodiesBefore - 1, s.Physics.World.BodyList.Count);
        Assert.Equal(0, s.Physics.JointCount);
        Assert.True(hinge.IsDestroyed);
        // The upper box lost its support, fell onto the ground and rests there.
        Assert.Equal(0.5f, b.Position.Y, 1);
        Assert.Contains(log.contacts, c => c.kind == "begin" && c.other == "ground");
    }

    [Fact]
    public void The_same_launch_gives_the_same_outcome()
    {
        // Builds a whole new scene on each call, so equal results cannot come from shared state.
        // The end positions are compared exactly, because a tiny difference in one step can grow
        // through later contacts.
        static Vector2 Launch()
        {
            var s = new PhysicsScene();
            s.Ground();
            var rb = s.Box("box", new Vector2(0f, 2f), new Vector2(0.4f, 0.8f));
            s.Box("other", new Vector2(3f, 0.5f), Vector2.One);
            rb.AddForce(new Vector2(6f, 5f), ForceMode.VelocityChange);
            rb.AngularVelocity = 300f;
            s.Run(180);
            return rb.Position;
        }
        Assert.Equal(Launch(), Launch());
    }

    [Fact]
    public void Disabling_the_object_takes_its_body_out_of_the_simulation()
    {
        var s = new PhysicsScene();
        var rb = s.Ball("ball", new Vector2(0f, 5f));
        s.Run(1);
        rb.SceneObject.SetActive(false);
        // The position must stay readable while the object is inactive, and falling must resume
        // from there once it is active again.
        var p = rb.Position;
        s.Run(30);
        Assert.Equal(p, rb.Position);
        rb.SceneObject.SetActive(true);
        s.Run(30);
        Assert.True(rb.Position.Y < p.Y - 0.5f);
    }
}
