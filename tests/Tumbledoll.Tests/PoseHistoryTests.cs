/*
 * Steps one moving, spinning box through a single tick and checks the shift needed to draw it
 * partway through. The capture runs as the tick starts, so the history holds the old pose while
 * the body holds the new one, and Move blends between them.
 */
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Rendering;

namespace Tumbledoll.Tests;

public class PoseHistoryTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    public void A_body_is_drawn_between_its_pose_at_the_last_tick_s_start_and_now(float blend, float along)
    {
        var game = new GameContext();
        var o = game.Scenes.CreateEmpty("t").Create("box");
        var body = o.AddComponent<Rigidbody>();
        o.AddComponent<BoxCollider>().size = Vector2.One;
        body.UseGravity = false;
        game.Tick();
        body.Velocity = new Vector2(60f, 0f);
        body.AngularVelocity = 600f;
        var poses = new PoseHistory();
        var loop = new FrameLoop(game);
        loop.TickStarting += () => poses.Capture(game);
        var start = body.Transform.Position2;
        float startAngle = body.Transform.Rotation;
        loop.Frame(GameTime.TickSeconds);
        var now = body.Transform.Position2;
        Assert.True(now.X > start.X + 0.5f, $"moved to {now}");

        Assert.True(poses.Move(body, blend, out var from, out var to, out var turn));
        Assert.Equal(now, from);
        Assert.Equal(start.X + (now.X - start.X) * along, to.X, 4);
        // The turn goes backwards from the current angle: blend 0.25 undoes three quarters of the
        // tick's rotation, blend 0.5 half.
        Assert.Equal(-(body.Transform.Rotation - startAngle) * (1f - blend), turn, 3);
        // A point of the body moves with it: its centre lands on the blended position.
        Assert.Equal(to, PoseHistory.Apply(now, from, to, turn));
        // At blend 1 the drawn pose is the current one, so Move returns false.
        Assert.False(poses.Move(body, 1f, out _, out _, out _));
    }
}
