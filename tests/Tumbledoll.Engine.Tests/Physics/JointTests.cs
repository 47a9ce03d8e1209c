/*
 * Checks hinges and fixed joints: the loads they report, when they break, and how motors, springs
 * and limits hold or turn a body. A joint is added to one body and tied to another through
 * connectedBody, or to the world when that is left unset. Its values are set after it is added and
 * before the next step runs, and the joint must be built from them. Expected loads and angles come
 * from simple statics, such as a bar's weight and its moment about the pin.
 */
using Tumbledoll.Engine.Timing;
using System.Numerics;
using Tumbledoll.Engine.Physics;

namespace Tumbledoll.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>A 2 kg bar, 1 long, pinned to the world at its left end and held level by a stiff motor.</summary>
    private static (PhysicsScene s, Rigidbody bar, HingeJoint hinge, ReportLog log) LevelBar(float breakForce, float breakTorque)
    {
        var s = new PhysicsScene();
        var bar = s.Box("bar", new Vector2(0.5f, 3f), new Vector2(1f, 0.1f), mass: 2f);
        var hinge = bar.SceneObject.AddComponent<HingeJoint>();
        // The bar's centre is at x = 0.5, so this anchor puts the pin at (0, 3). The weight then
        // acts half a metre out, which gives the moment of 19.6 · 0.5 = 9.8.
        hinge.anchor = new Vector2(-0.5f, 0f);
        hinge.useMotor = true;
        hinge.motor = new JointMotor(0f, 1000f);
        hinge.breakForce = breakForce;
        hinge.breakTorque = breakTorque;
        var log = bar.SceneObject.AddComponent<ReportLog>();
        return (s, bar, hinge, log);
    }

    // The pin carries the bar's weight (2 kg · 9.81 ≈ 19.6 N) and the motor its moment (≈ 9.8 N·m).
    [Theory]
    [InlineData(15f, float.PositiveInfinity, true)]
    [InlineData(25f, float.PositiveInfinity, false)]
    [InlineData(19.4f, float.PositiveInfinity, true)]
    [InlineData(float.PositiveInfinity, 8f, true)]
    [InlineData(float.PositiveInfinity, 12f, false)]
    public void A_hinge_breaks_above_its_break_force_or_its_break_torque_each_alone(float breakForce, float breakTorque, bool breaks)
    {
        // An infinite value leaves that limit out, so each row tries one limit alone. The 19.4 row
        // sits just under the weight of 19.62: a load read little more than one per cent too low
        // would not break the hinge.
        var (s, bar, hinge, log) = LevelBar(breakForce, breakTorque);
        s.Run(30);
        Assert.Equal(breaks, hinge.IsBroken);
        if (!breaks)
        {
            Assert.Empty(log.breaks);
            // Precision 0 compares whole numbers, so readings of about 19.5 to 20.5 and 9.5 to
            // 10.5 pass.
            Assert.Equal(19.6f, hinge.CurrentForce, 0);
            Assert.Equal(9.8f, hinge.CurrentTorque, 0);
            Assert.Equal(3f, bar.Position.Y, 2);
            return;
        }
        var report = Assert.Single(log.breaks);
        Assert.Same(hinge, report.Joint);
        if (float.IsFinite(breakForce)) Assert.True(report.Force > breakForce, $"force {report.Force}");
        else Assert.True(report.Torque > breakTorque, $"torque {report.Torque}");
        // A broken joint must be gone both from the engine's own count and from the joint list of
        // the world beneath it.
        Assert.Equal(0, s.Physics.JointCount);
        Assert.Empty(s.Physics.World.JointList);
        s.Run(30);
        // Nothing holds the bar now, and half a second of free fall alone takes it from 3 to about
        // 1.8.
        Assert.True(bar.Position.Y < 2f);
    }

    [Fact]
    public void A_hard_hit_reads_the_same_load_at_a_shorter_step()
    {
        // Slow motion as the game makes it: half the time scale, half the step, one step per tick.
        float PeakForce(float step)
        {
            var s = new PhysicsScene();
            s.Game.Time.FixedDeltaTime = step;
            // For a step of 1/120 the scale is 0.5, so a tick brings half the game time and that
            // is just one step.
            s.Game.Time.TimeScale = step / GameTime.TickSeconds;
            var anchor = s.Box("anchor", new Vector2(0f, 0f), new Vector2(0.2f, 0.2f));
            anchor.IsKinematic = true;
            var bob = s.Box("bob", new Vector2(1f, 0f), new Vector2(0.6f, 0.6f));
            bob.UseGravity = false;
            var weld = bob.SceneObject.AddComponent<FixedJoint>();
            weld.connectedBody = anchor;
            var hammer = s.Ball("hammer", new Vector2(1f, 1f), 0.2f, mass: 5f);
            // The hammer's lowest point is 0.5 above the bob's top. At 10 m/s it strikes after
            // about 3 ticks at the normal step and 6 at the short one, so 40 ticks cover the blow
            // in both.
            hammer.UseGravity = false;
            hammer.Velocity = new Vector2(0f, -10f);
            float peak = 0f;
            // The load is read after each tick because the blow is brief and a reading at the end
            // would miss it.
            for (int i = 0; i < 40; i++) { s.Game.Tick(); peak = Math.Max(peak, weld.CurrentForce); }
            return peak;
        }
        float normal = PeakForce(1f / 60f), slow = PeakForce(1f / 120f);
        // Makes sure the blow reached the weld at all; without it the ratio below could compare
        // two loads near zero.
        Assert.True(normal > 50f, $"peak {normal}, slow {slow}");
        // The two peaks need not match exactly, since the blow falls differently on the steps, but
        // a factor of two, as from dividing by the wrong step length, falls outside the range.
        Assert.InRange(slow / normal, 0.6f, 1.4f);
    }

    [Fact]
    public void The_spring_brings_a_limb_to_its_target_and_holds_it_without_jitter()
    {
        var s = new PhysicsScene();
        var torso = s.Box("torso", new Vector2(0f, 3f), new Vector2(0.4f, 0.8f), mass: 30f);
        torso.IsKinematic = true;
        var arm = s.Box("arm", new Vector2(0.5f, 3.3f), new Vector2(0.6f, 0.12f), mass: 3f);
        var hinge = arm.SceneObject.AddComponent<HingeJoint>();
        hinge.connectedBody = torso;
        // Puts the pin at the arm's left end, (0.2, 3.3), which is on the torso's right side.
        hinge.anchor = new Vector2(-0.3f, 0f);
        hinge.useLimits = true;
        hinge.limits = new JointLimits(-120f, 120f);
        hinge.SetSpring(40f, 0f, 45f);

        var angles = new List<float>();
        for (int i = 0; i < 180; i++) { s.Run(1); angles.Add(hinge.JointAngle); }
        // Leaves out the first two seconds, in which the arm swings up and settles, and judges
        // only the last one.
        var last = angles.Skip(120).ToList();
        // The arm's weight (≈ 6 N·m) is well inside the spring's strength: it is held on target.
        Assert.InRange(last[^1], 44.9f, 45.1f);
        Assert.True(last.Max() - last.Min() < 0.05f, $"wobble {last.Max() - last.Min()}");
        Assert.True(angles.Max() < 49f, $"overshoot to {angles.Max()}");

        // Changing the spring at run time takes effect on the next step.
        hinge.spring = new JointSpring(40f, 0f, -30f);
        s.Run(120);
        Assert.InRange(hinge.JointAngle, -31f, -29f);
    }

    [Fact]
    public void A_spring_aimed_past_a_limit_rests_on_the_limit_without_loading_the_joint()
    {
        var s = new PhysicsScene();
        // With gravity gone only the spring turns the bar, so a torque left at the end would come
        // from the spring pressing on the limit.
        s.Physics.World.Gravity = default;
        var bar = s.Box("bar", new Vector2(0.5f, 3f), new Vector2(1f, 0.1f));
        var hinge = bar.SceneObject.AddComponent<HingeJoint>();
        hinge.anchor = new Vector2(-0.5f, 0f);
        hinge.useLimits = true;
        hinge.limits = new JointLimits(-30f, 30f);
        // The target of 90 is 60 beyond the upper limit of 30, so the spring can never reach it.
        hinge.SetSpring(200f, 0f, 90f);
        hinge.breakTorque = 1000f;
        s.Run(120);
        Assert.False(hinge.IsBroken);
        Assert.InRange(hinge.JointAngle, 29f, 30.5f);
        Assert.True(hinge.CurrentTorque < 100f, $"torque {hinge.CurrentTorque}");
    }

    [Fact]
    public void Hinge_limits_stop_the_turn()
    {
        var s = new PhysicsScene();
        var bar = s.Box("bar", new Vector2(0.5f, 3f), new Vector2(1f, 0.1f));
        var hinge = bar.SceneObject.AddComponent<HingeJoint>();
        hinge.anchor = new Vector2(-0.5f, 0f);
        hinge.useLimits = true;
        hinge.limits = new JointLimits(-30f, 30f);
        s.Run(120);
        // Gravity swings the free end down, which counts as a negative angle, so the lower limit
        // is the one that stops it.
        Assert.InRange(hinge.JointAngle, -32f, -29f);
    }

    [Fact]
    public void A_joint_added_at_run_time_is_built_with_the_values_set_after_adding_it()
    {
        var s = new PhysicsScene();
        var hook = s.Box("hook", new Vector2(0f, 3f), new Vector2(0.2f, 0.2f));
        hook.IsKinematic = true;
        var load = s.Box("load", new Vector2(0f, 2f), new Vector2(0.5f, 0.5f), mass: 10f);
        // The bodies are stepped first, so the weld joins a simulation already under way.
        s.Run(5);
        var weld = load.SceneObject.AddComponent<FixedJoint>();
        weld.connectedBody = hook;
        // The load weighs 10 · 9.81 ≈ 98 N, about twice this limit. The break therefore shows that
        // a value set after AddComponent was used.
        weld.breakForce = 50f;
        var log = load.SceneObject.AddComponent<ReportLog>();
        s.Run(10);
        var report = Assert.Single(log.breaks);
        Assert.True(report.Force > 50f);
    }
}
