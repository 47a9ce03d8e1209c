using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>
/// The doll's grip on its vehicle: the hands (the doll's <see cref="Doll.Holders"/>) weld to what
/// they touch at launch, the welds break under load or on eject, and once none holds the run is
/// told and the engine stops. Owned by the doll, whose operations of the same names call it.
/// </summary>
public sealed class DollGrip
{
    private const float GripRadius = 2f;
    private const float EjectImpulse = 450f;

    private readonly Doll doll;
    private readonly List<Collider> overlaps = new();

    public List<Joint> holderJoints = new();
    public Vehicle? holdingVehicle;
    public bool onVehicle;
    /// <summary>The layers of the held vehicle's bodies, for the nearness test; every layer until there is one.</summary>
    public int vehicleLayers = ~0;

    public DollGrip(Doll doll) => this.doll = doll;

    public void startHoldVehicle()
    {
        vehicleLayers = ~0;
        if (holdingVehicle != null)
        {
            int layers = 0;
            foreach (var c in holdingVehicle.SceneObject.GetComponentsInChildren<Collider>()) layers |= 1 << c.SceneObject.Layer;
            vehicleLayers = layers;
        }
        var physics = doll.Context.Physics;
        float strength = doll.holderBreakForce * (holdingVehicle?.holdMultiple ?? 1);
        foreach (var holder in doll.Holders)
        {
            if (holder == null || holder.Parent == null) continue;
            physics.OverlapCircle(holder.Transform.Position2, GripRadius, overlaps);
            // The overlap query's order is the broad phase's, not nearness: the grip takes the
            // body nearest the grip point, never the ground under the seat nor a turning wheel.
            var at = holder.Transform.Position2;
            Rigidbody? target = null;
            float best = float.PositiveInfinity;
            foreach (var c in overlaps)
            {
                if (c.GetComponent<DollPart>() != null || c.attachedRigidbody is not { } body) continue;
                if (body.GetComponent<VehicleWheel>() != null) continue;
                var b = c.ShapeBounds;
                float d = Vector2.Distance(at, Vector2.Clamp(at, b.Min, b.Max));
                if (d < best) { best = d; target = body; }
            }
            if (target == null) continue;
            var joint = holder.Parent.AddComponent<FixedJoint>();
            joint.anchor = new Vector2(holder.Transform.LocalPosition.X, holder.Transform.LocalPosition.Y);
            joint.connectedBody = target;
            joint.breakForce = strength;
            joint.breakTorque = strength;
            joint.enablePreprocessing = false;
            // A hip welded to its seat still rests on it, so the doll stays grounded through the
            // vehicle; every other pair of rider and vehicle passes through anyway.
            joint.enableCollision = true;
            holderJoints.Add(joint);
            onVehicle = true;
        }
    }

    /// <summary>True while a grip joint made at launch still holds.</summary>
    public bool holdVehicle
    {
        get
        {
            foreach (var j in holderJoints)
                if (!DollPart.IsGone(j)) return true;
            return false;
        }
    }

    public void eject()
    {
        foreach (var j in holderJoints)
            if (!DollPart.IsGone(j)) doll.Context.Destroy(j);
        doll.hip.rigidbody.AddForce(new Vector2(0f, EjectImpulse), ForceMode.Impulse);
    }

    /// <summary>Every frame of a running launch: with no grip left, the run hears of it and the vehicle's engine stops.</summary>
    public void Update()
    {
        if (holdVehicle) return;
        doll.gc!.dollLetGo();
        holdingVehicle?.stopEngine();
    }
}
