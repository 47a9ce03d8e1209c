/*
 * Checks that TunnellingGuard brings back a limb which has passed right through the ground in one
 * step. The test runs once with the guard and once without, to show that physics alone leaves the
 * foot below.
 */
using System.Numerics;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Tests.Ragdoll;

public class TunnellingGuardTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_limb_that_jumps_through_the_ground_is_put_back_on_top(bool guarded)
    {
        var bench = new DollBench();
        using var _ = bench.Enter();
        var doll = bench.Doll;
        doll.StartSimulate(0f, null);
        // Lets the doll run for two ticks first, with the foot still above the ground.
        bench.Context.Run(2);
        var foot = doll.getPart("RightFoot");
        foot.GetComponent<TunnellingGuard>()!.Enabled = guarded;

        // One step's travel from above the ground (top at y = 0, 1 thick) to below it.
        foot.rigidbody.Position = new Vector2(foot.rigidbody.Position.X, -1.4f);
        // Fast and downward, so the foot would go on falling; the guard must slow it as well as
        // move it.
        foot.rigidbody.Velocity = new Vector2(0f, -80f);
        bench.Context.Tick();

        if (guarded)
        {
            Assert.InRange(foot.rigidbody.Position.Y, -0.05f, 0.3f);
            Assert.True(foot.rigidbody.Velocity.Y > -80f);
        }
        else Assert.True(foot.rigidbody.Position.Y < -1f);
    }
}
