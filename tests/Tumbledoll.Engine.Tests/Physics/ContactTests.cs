/*
 * Checks what the physics engine reports to components when shapes touch, overlap, part or are
 * told to ignore one another. A test builds its own PhysicsScene, hangs listeners on the objects,
 * runs frames and then reads what the listeners gathered. Stay counts depend on sleep, so some
 * tests put a ball to sleep and wake it just before counting. The later tests turn collisions off
 * by pair, by layer and by joint, and judge the result by where bodies end up or by whether a
 * contact began.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;

namespace Tumbledoll.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_contact_that_goes_on_reaches_a_listener_that_comes_after_it_began()
    {
        var s = new PhysicsScene();
        s.Ground();
        // The ball's lowest point starts 0.05 above the ground (0.3 - 0.25), so it lands within a
        // few steps and the contact is old by the time the listener is added.
        var ball = s.Ball("ball", new Vector2(0f, 0.3f), radius: 0.25f);
        s.Run(30); // resting, with nothing on either side that listens
        var log = ball.SceneObject.AddComponent<ReportLog>();
        // Settled by now and about to fall asleep, and a sleeping body reports no stays: woken
        // afresh, it stays awake for the next half second.
        ball.Sleep();
        ball.WakeUp();
        s.Run(10);
        Assert.InRange(log.Count("stay"), 9, 10);
        // The contact began before the listener existed, and joining late must not replay that
        // begin.
        Assert.Equal(0, log.Count("begin"));
        log.Enabled = false;
        // Five more steps of the same contact would take the count to at least 14 if a disabled
        // component were still called.
        s.Run(5);
        Assert.InRange(log.Count("stay"), 9, 10);
    }

    [Fact]
    public void A_dropped_ball_reports_begin_with_its_impact_speed_then_stay_every_step_then_end()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.SceneObject.AddComponent<ReportLog>();
        // With a radius of 0.25 the lowest point is at y = 2, which gives the 2 m drop used for
        // the impact speed below.
        var ball = s.Ball("ball", new Vector2(0f, 2.25f), radius: 0.25f);
        var log = ball.SceneObject.AddComponent<ReportLog>();

        s.Run(60);
        var begin = Assert.Single(log.contacts, c => c.kind == "begin");
        // Falling 2 m: about 6.3 m/s; the ground moves up relative to the ball.
        float impact = MathF.Sqrt(2f * 9.81f * 2f);
        Assert.Equal("ground", begin.other);
        // The square root of 2 · 9.81 · 2 is 6.26, so the range is about 5.86 to 6.56. The sign is
        // positive because the velocity is the ground's as seen from the ball.
        Assert.InRange(begin.relativeVelocity.Y, impact - 0.4f, impact + 0.3f);
        Assert.Equal(1f, begin.normal.Y, 2);
        Assert.Equal(1, begin.points);
        var groundBegin = Assert.Single(groundLog.contacts, c => c.kind == "begin");
        // Both sides get the same contact seen from their own end, so velocity and normal change
        // sign.
        Assert.Equal(-begin.relativeVelocity, groundBegin.relativeVelocity);
        Assert.Equal(-1f, groundBegin.normal.Y, 2);

        int firstStay = log.contacts.FindIndex(c => c.kind == "stay");
        Assert.True(firstStay > log.contacts.FindIndex(c => c.kind == "begin"));
        int staysBefore = log.Count("stay");
        // Sleeping and waking starts the ball's time awake afresh, so none of the next ten steps
        // is lost to sleep and the count can be exact.
        ball.Sleep();
        ball.WakeUp();
        s.Run(10);
        Assert.Equal(staysBefore + 10, log.Count("stay"));
        Assert.Equal(0, log.Count("end"));

        // Moving the ball out of reach by hand ends the contact without a bounce, and each side
        // must hear of it once.
        ball.Position = new Vector2(0f, 5f);
        s.Run(2);
        Assert.Equal(1, log.Count("end"));
        Assert.Equal(1, groundLog.Count("end"));
    }

    [Fact]
    public void A_body_asleep_on_the_ground_reports_no_stays_until_it_wakes()
    {
        var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball("ball", new Vector2(0f, 0.3f), radius: 0.25f);
        var log = ball.SceneObject.AddComponent<ReportLog>();
        // Three seconds at 60 steps a second, enough for the ball to settle and fall asleep.
        s.Run(180);
        Assert.True(ball.IsSleeping);
        int stays = log.Count("stay");
        s.Run(20);
        Assert.Equal(stays, log.Count("stay"));
        Assert.Equal(0, log.Count("end")); // still touching: the contact goes on, quietly

        ball.WakeUp();
        s.Run(5);
        Assert.Equal(stays + 5, log.Count("stay"));
    }

    // Another body moving on the same ground keeps the ground's own body awake, and with it the
    // stays of a ball asleep on it: they reach a listener that does not care for resting
    // contacts only when a listener on either side does.
    [Theory]
    [InlineData(true, false, 20)]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 20)]
    public void A_body_asleep_on_a_fixed_shape_is_reported_only_to_those_who_hear_resting_contacts(bool ballHearsRest, bool groundListens, int expected)
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var ball = s.Ball("ball", new Vector2(0f, 0.3f), radius: 0.25f);
        var other = s.Ball("other", new Vector2(5f, 0.3f), radius: 0.25f);
        var log = ball.SceneObject.AddComponent<StayCount>();
        log.hearsRest = ballHearsRest;
        if (groundListens) ground.SceneObject.AddComponent<ReportLog>();
        // Setting the speed again after each step keeps the other ball from falling asleep. At 1
        // m/s for 260 steps it goes from x = 5 to about 9.3, well inside the slab's edge at x =
        // 20.
        for (int i = 0; i < 240; i++)
        {
            s.Run(1);
            other.Velocity = new Vector2(1f, 0f);
        }
        Assert.True(ball.IsSleeping);
        Assert.True(log.stays > 20); // heard while it settled
        int before = log.stays;
        for (int i = 0; i < 20; i++)
        {
            s.Run(1);
            other.Velocity = new Vector2(1f, 0f);
        }
        // The three rows give 20 when the ball's own listener hears resting contacts, 0 when
        // neither side does, and 20 again when only the ground's ReportLog does: one willing
        // listener opens the reports to both sides.
        Assert.Equal(expected, log.stays - before);
    }

    /// <summary>
    /// Counts stays and lets a test choose whether it hears resting contacts. The flag is read
    /// through the property, so it can be set after the component is added.
    /// </summary>
    private sealed class StayCount : Tumbledoll.Engine.Scene.Component
    {
        public int stays;
        public bool hearsRest;
        protected internal override void OnContactStay(Contact c) => stays++;
        protected internal override bool HearsRestingContacts => hearsRest;
    }

    [Fact]
    public void Contacts_of_a_child_shape_reach_the_child_and_the_body_object()
    {
        var s = new PhysicsScene();
        s.Ground();
        // The body has no collider of its own; the foot's circle is its only shape, so a contact
        // heard on the body must have come from the child.
        var body = s.Scene.Create("body");
        body.Transform.Position2 = new Vector2(0f, 1f);
        body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<ReportLog>();
        var foot = new Tumbledoll.Engine.Scene.SceneObject("foot");
        foot.SetParent(body);
        foot.Transform.LocalPosition = new Vector3(0.5f, -0.3f, 0f);
        foot.AddComponent<CircleCollider>().radius = 0.2f;
        var footLog = foot.AddComponent<ReportLog>();
        // Added after the foot's listener, as a second one on the same object, to show that each
        // listener there is called and not just the first.
        var secondBodyLog = body.AddComponent<ReportLog>();

        s.Run(90);
        Assert.Equal(1, footLog.Count("begin"));
        Assert.Equal(1, bodyLog.Count("begin"));
        // Stays reach both too, each once a step.
        Assert.InRange(footLog.Count("stay"), 1, 90);
        Assert.Equal(footLog.Count("stay"), bodyLog.Count("stay"));
        Assert.Equal(footLog.Count("stay"), secondBodyLog.Count("stay"));
        // The shape sits on the body at its relative pose, so the foot rests on the ground.
        Assert.Equal(0.2f, foot.Transform.Position2.Y, 1);
    }

    [Fact]
    public void Triggers_report_enter_then_stay_to_both_sides_and_push_nothing()
    {
        var s = new PhysicsScene();
        var zone = s.Scene.Create("zone");
        var box = zone.AddComponent<BoxCollider>();
        // No position is set, so the zone lies about the origin and its top is at y = 0.5. The
        // ball's lowest point starts at 0.75 and falls 0.25 before it enters.
        box.size = new Vector2(4f, 1f);
        box.isTrigger = true;
        var zoneLog = zone.AddComponent<ReportLog>();
        var ball = s.Ball("ball", new Vector2(0f, 1f));
        var ballLog = ball.SceneObject.AddComponent<ReportLog>();

        s.Run(30);
        Assert.Equal(("enter", "ball"), zoneLog.triggers[0]);
        Assert.Equal(("enter", "zone"), ballLog.triggers[0]);
        Assert.Contains(("stay", "zone"), ballLog.triggers);
        Assert.Empty(ballLog.contacts);
        // Half a second of free fall gives about -4.9 m/s; a zone that pushed back would leave the
        // ball slower.
        Assert.True(ball.Velocity.Y < -4f);
    }

    [Fact]
    public void An_ignored_pair_passes_through_while_others_still_collide()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var ghost = s.Ball("ghost", new Vector2(-1f, 1f));
        var solid = s.Ball("solid", new Vector2(1f, 1f));
        s.Physics.IgnoreCollision(ghost.GetComponent<Collider>()!, ground);
        // Asked with the two colliders the other way round, because an ignored pair has no order.
        Assert.True(s.Physics.GetIgnoreCollision(ground, ghost.GetComponent<Collider>()!));
        s.Run(60);
        // Free fall from y = 1 for one second ends near -3.9, far below the slab, while the solid
        // ball rests with its centre one radius up, at 0.25.
        Assert.True(ghost.Position.Y < -2f);
        Assert.InRange(solid.Position.Y, 0.2f, 0.3f);

        // Ignoring a pair already in contact lets it go at once.
        s.Physics.IgnoreCollision(solid.GetComponent<Collider>()!, ground);
        s.Run(30);
        // Let go from 0.25, the ball falls about 1.2 m in half a second and ends near -1.
        Assert.True(solid.Position.Y < -0.5f);

        // A gone collider's pairs go with it; the others' stay.
        var ghostShape = ghost.GetComponent<Collider>()!;
        s.Game.Destroy(ghost.SceneObject);
        s.Run(2);
        Assert.False(s.Physics.GetIgnoreCollision(ground, ghostShape));
        Assert.True(s.Physics.GetIgnoreCollision(ground, solid.GetComponent<Collider>()!));
    }

    [Theory]
    [InlineData(3, 5, true)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, false)]
    public void The_layer_matrix_decides_which_layers_meet(int ballLayer, int groundLayer, bool ignore)
    {
        var s = new PhysicsScene();
        // One pair of different layers and one layer against itself are ignored; the row with
        // layers 3 and 4 shows that other pairs of layer 3 still collide.
        s.Physics.IgnoreLayerCollision(3, 5);
        s.Physics.IgnoreLayerCollision(3, 3);
        s.Ground(layer: groundLayer);
        var ball = s.Ball("ball", new Vector2(0f, 1f), layer: ballLayer);
        s.Run(60);
        Assert.Equal(ignore, s.Physics.GetIgnoreLayerCollision(ballLayer, groundLayer));
        Assert.Equal(ignore, ball.Position.Y < -2f);
    }

    [Fact]
    public void Joined_parts_do_not_collide_unless_asked()
    {
        foreach (bool enable in new[] { false, true })
        {
            var s = new PhysicsScene();
            var upper = s.Box("upper", new Vector2(0f, 1f), new Vector2(0.4f, 1f));
            upper.IsKinematic = true;
            // The lower box reaches up to y = 0.7 and the upper one down to 0.5, so they overlap
            // by 0.2 from the start. The hinge at 0.2 + 0.4 = 0.6 lies inside that overlap, and
            // only the joint's setting decides whether a contact begins.
            var lower = s.Box("lower", new Vector2(0f, 0.2f), new Vector2(0.4f, 1f));
            var hinge = lower.SceneObject.AddComponent<HingeJoint>();
            hinge.connectedBody = upper;
            hinge.anchor = new Vector2(0f, 0.4f);
            hinge.enableCollision = enable;
            var log = lower.SceneObject.AddComponent<ReportLog>();
            s.Run(10);
            Assert.Equal(enable, log.Count("begin") > 0);
        }
    }
}
