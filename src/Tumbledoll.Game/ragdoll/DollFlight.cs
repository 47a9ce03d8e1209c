using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>
/// The doll's flight measurement: whether it is on the ground, its time in the air (points every
/// half second aloft, rising with each award of one flight) and its flips (a full turn of the hip,
/// points rising with each flip). Owned by the doll, which steps it once per physics step.
/// </summary>
public sealed class DollFlight
{
    private const float AirAwardInterval = 0.5f;
    private const float FlipAngle = 360f;

    private readonly Doll doll;

    public float startAirTime;
    public int airCount;
    public float rotation;
    public float TotalAirTime;
    public float TotalFlipCount;
    public bool isGrounded;
    public List<GroundDetector> checkGD = new();

    public DollFlight(Doll doll) => this.doll = doll;

    /// <summary>One physics step at game time <paramref name="now"/> of a running launch.</summary>
    public void Step(float now)
    {
        var hip = doll.hip;
        var ctx = doll.Context;
        checkGD.Clear();
        bool wasGrounded = isGrounded;
        isGrounded = hip.CheckForGrounded(checkGD);
        if (wasGrounded && !isGrounded)
        {
            startAirTime = now;
            airCount = 0;
        }

        if (!isGrounded && now - startAirTime > AirAwardInterval)
        {
            startAirTime = now;
            doll.gc!.score.addScore(Rounding.Nearest((airCount + 1) * Doll.STICK_AIR_SCORE), SCORE_TYPE.AIR);
            airCount++;
            int r = ctx.Random.Range(2, 4);
            if (airCount == r) doll.Scream(ctx.Random.Range(doll.minPitch, doll.maxPitch));
        }

        if (!isGrounded) TotalAirTime += ctx.Time.FixedDeltaTime;

        // Radians per second added once a step, as the flip count has always been measured.
        rotation += hip.rigidbody.AngularVelocity * (MathF.PI / 180f);
        if (MathF.Abs(rotation) > FlipAngle)
        {
            rotation = 0f;
            doll.gc!.score.addScore(Rounding.Nearest((TotalFlipCount + 1) * Doll.STICK_FLIP_SCORE), SCORE_TYPE.FLIP);
            TotalFlipCount += 1;
        }
    }
}
