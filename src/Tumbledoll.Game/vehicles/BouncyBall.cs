using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>A ball the doll clings to, thrown up and forward by one kick.</summary>
public class BouncyBall : Vehicle
{
    public float bounceForce = 400f;

    public override void startEngine(float amount, Doll d)
    {
        FreeParts();
        PartToPush.rigidbody.AddForce((Vector2.UnitY + 2f * Vector2.UnitX) * bounceForce * amount, ForceMode.Impulse);
    }
}
