/*
 * Finds the part's hinge on creation and switches its motor on or off; without a hinge both calls
 * do nothing.
 */
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Vehicles;

/// <summary>A vehicle part on a motorised hinge.</summary>
public class VehicleWheel : VehiclePart
{
    [RuntimeState] public HingeJoint? wheelHingeJoint;

    protected override void OnCreate()
    {
        base.OnCreate();
        wheelHingeJoint = GetComponent<HingeJoint>();
    }

    public void startWheel(float targetVelocity, float force, float amount)
    {
        if (wheelHingeJoint == null) return;
        // The amount scales speed and torque alike: 0.5 turns 600 and 80 into 300 and 40.
        wheelHingeJoint.motor = new JointMotor(targetVelocity * amount, force * amount, freeSpin: true);
        wheelHingeJoint.useMotor = true;
    }

    public void stopWheel()
    {
        if (wheelHingeJoint != null) wheelHingeJoint.useMotor = false;
    }
}
