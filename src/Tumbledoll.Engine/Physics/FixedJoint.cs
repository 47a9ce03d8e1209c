using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumbledoll.Engine.Physics;

/// <summary>A rigid weld that keeps the two bodies in their pose of the moment it was built.</summary>
public sealed class FixedJoint : Joint
{
    private protected override AJoint CreateNative(Body a, Body b, AVector2 localA, AVector2 localB)
        => new WeldJoint(a, b, localA, localB, false) { ReferenceAngle = b.Rotation - a.Rotation };
}
