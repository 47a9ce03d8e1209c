/*
 * Checks the smoothing step behind gradual movement: it returns the next value and updates a
 * velocity that the caller keeps between calls.
 */
using System.Numerics;
using Tumbledoll.Game.Presentation;

namespace Tumbledoll.Game.Tests.Presentation;

public class SmoothDampTests
{
    [Theory]
    [InlineData(0f, 10f, 0.1f)]
    [InlineData(10f, -4f, 0.3f)]
    public void A_value_closes_in_without_overshooting_in_about_its_smoothing_time(float from, float to, float smoothTime)
    {
        float v = 0f, x = from;
        for (int i = 0; i < 600; i++)
        {
            x = SmoothDamp.Step(x, to, ref v, smoothTime, 1f / 60f);
            // The product turns negative once x passes the target, whichever way it travels: from
            // 10 to -4, reaching -5 gives -14 × 1.
            Assert.True((to - from) * (to - x) >= -1e-4f, $"overshot to {x} at step {i}");
            if (i == (int)(smoothTime * 3f * 60f)) Assert.InRange(MathF.Abs(to - x), 0f, MathF.Abs(to - from) * 0.1f);
        }
        Assert.Equal(to, x, 3);
    }

    [Fact]
    public void A_speed_limit_caps_the_distance_travelled_per_step_by_its_length()
    {
        // The target is 500 units away, and 400 / 500 gives the 0.8 below, so the cap must shorten
        // the vector without turning it.
        var v = Vector3.Zero;
        var p = SmoothDamp.Step(Vector3.Zero, new Vector3(300f, 400f, 0f), ref v, 0.01f, 1f / 60f, maxSpeed: 100f);
        // At most maxSpeed × smoothTime = 1 unit of the distance is taken on, along the line to the target.
        Assert.InRange(p.Length(), 0.5f, 1f);
        Assert.Equal(0.8f, p.Y / p.Length(), 3);
    }

    [Fact]
    public void No_time_means_no_change()
    {
        float v = 3f;
        // A zero step must return early with the velocity intact, not divide by zero time.
        Assert.Equal(1f, SmoothDamp.Step(1f, 5f, ref v, 0.1f, 0f));
        Assert.Equal(3f, v);
    }
}
