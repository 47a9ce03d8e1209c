/*
 * Checks how a doll finds out that it stands on something, and when a contact with the ground
 * raises dust. CheckForGrounded walks from one detector to the next through links and current
 * contacts, adding those it has seen to the list the caller passes in. The tests set touchGround
 * and colliding by hand instead of waiting for physics. The dust test calls Ground.Impact directly
 * and counts the particle objects made.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Presentation;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Tests.Ragdoll;

public class GroundTests
{
    [Fact]
    public void The_hip_is_linked_to_its_child_parts_and_a_touching_foot_grounds_the_doll()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var doll = f.Controller.currentDoll!;
        Assert.Equal(new[] { "Spine", "RightLeg", "LeftLeg" }.OrderBy(n => n), doll.hip.listNext.Select(d => d.SceneObject.Name).OrderBy(n => n));
        // Clears contacts the doll may already have, so that only the foot set below can ground
        // it.
        foreach (var p in doll.parts.Values) p.touchGround = false;
        Assert.False(doll.hip.CheckForGrounded(new List<GroundDetector>()));

        // The hip links directly only to the spine and legs, so the foot is found only if the
        // search goes on from part to part.
        doll.getPart("LeftFoot").touchGround = true;
        Assert.True(doll.hip.CheckForGrounded(new List<GroundDetector>()));
    }

    [Fact]
    public void A_doll_on_a_vehicle_whose_wheel_touches_ground_is_grounded_and_a_loop_ends()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var scene = f.Context.Scenes.Active!;
        var seat = scene.Create("Seat").AddComponent<VehiclePart>();
        var wheel = scene.Create("Wheel").AddComponent<VehiclePart>();
        seat.AddLink(wheel);
        wheel.touchGround = true;
        var doll = f.Controller.currentDoll!;
        foreach (var p in doll.parts.Values) { p.touchGround = false; p.colliding = null; }
        // The path to the ground is hip, seat by contact, then wheel by link. The hip never
        // touches the ground itself.
        doll.hip.colliding = seat;
        Assert.True(doll.hip.CheckForGrounded(new List<GroundDetector>()));

        // Two detectors resting on each other, neither on the ground.
        wheel.touchGround = false;
        var a = scene.Create("A").AddComponent<GroundDetector>();
        var b = scene.Create("B").AddComponent<GroundDetector>();
        a.colliding = b;
        b.colliding = a;
        a.AddLink(b);
        b.AddLink(a);
        var visited = new List<GroundDetector>();
        // Each detector leads back to the other. The search ends because one already in the
        // visited list is not entered again.
        Assert.False(a.CheckForGrounded(visited));
        // Both can be reached by contact and by link, yet each is listed once, in the order
        // visited.
        Assert.Equal(new[] { a, b }, visited);
    }

    /// <summary>
    /// The rows fit a sum of impact and body speed. Free, 40 + 25.9 = 65.9 gives dust and 64.99
    /// does not; held, 41 + 41 = 82 gives dust and 81.2 does not.
    /// </summary>
    [Theory]
    [InlineData(65.9f, 0f, false, true)]
    [InlineData(64.99f, 0f, false, false)]
    [InlineData(40f, 25.9f, false, true)]
    [InlineData(41f, 41f, true, true)]
    [InlineData(40.6f, 40.6f, true, false)]
    [InlineData(65.9f, 0f, true, false)]
    public void Dust_needs_a_hard_contact_and_more_while_it_is_held(float impact, float bodySpeed, bool held, bool dust)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var scene = f.Context.Scenes.Active!;
        var ground = scene.Create("Strip").AddComponent<Ground>();
        var ball = scene.Create("Ball");
        ball.Transform.Position = new Vector3(0, 200, 0);
        var body = ball.AddComponent<Rigidbody>();
        ball.AddComponent<CircleCollider>().radius = 0.2f;
        // Nothing has to fall or collide here: the contact is passed to Impact as plain numbers.
        body.useGravity = false;
        body.Velocity = new Vector2(bodySpeed, 0);
        var particles = GameParticlesManager.instance!;
        int before = particles.instantiatedPaticles.Count;

        Assert.Equal(dust, ground.Impact(body, new Vector2(0, -impact), new Vector2(0, 200), held));
        Assert.Equal(dust ? before + 1 : before, particles.instantiatedPaticles.Count);
        Assert.False(ground.Impact(null, new Vector2(0, -500), Vector2.Zero, held)); // fixed colliders make none
    }
}
