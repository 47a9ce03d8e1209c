/*
 * Checks that fast bodies are stopped by thin ones, once against fixed ground and once against a
 * slab moving towards the shot. Each test compares final positions, so a body that slipped through
 * ends on the wrong side.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;

namespace Tumbledoll.Engine.Tests.Physics;

public class TunnellingTests
{
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    public void A_small_part_at_100_units_per_second_does_not_pass_through_thin_ground(float size)
    {
        var s = new PhysicsScene();
        s.Ground(top: 0f, thickness: 0.5f);
        var foot = s.Box("foot", new Vector2(0f, 10f), new Vector2(size, size));
        // In a 60th of a second the box covers 1.67 units, over three times the ground's
        // thickness.
        foot.Velocity = new Vector2(0f, -100f);
        s.Run(60);
        Assert.True(foot.Position.Y > 0f, $"foot at {foot.Position.Y}");
    }

    [Fact]
    public void A_continuous_body_meets_a_thin_moving_slab_at_100_units_per_second()
    {
        var s = new PhysicsScene();
        s.Physics.World.Gravity = default;
        var slab = s.Box("slab", new Vector2(0f, 0f), new Vector2(0.1f, 4f), mass: 5f);
        slab.Velocity = new Vector2(-30f, 0f);
        // The closing speed is 130 units per second, so the ten-unit gap lasts about 0.08 seconds.
        var shot = s.Ball("shot", new Vector2(-10f, 0f), radius: 0.1f);
        shot.continuous = true;
        shot.Velocity = new Vector2(100f, 0f);
        var log = shot.SceneObject.AddComponent<ReportLog>();
        s.Run(20);
        Assert.Contains(log.contacts, c => c.kind == "begin" && c.other == "slab");
        Assert.True(shot.Position.X < slab.Position.X, $"shot {shot.Position.X}, slab {slab.Position.X}");
    }
}
