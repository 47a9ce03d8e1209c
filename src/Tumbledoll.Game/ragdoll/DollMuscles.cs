using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>
/// The doll's muscle tone: picks its behaviour state from what it is near and how fast it goes
/// (on the vehicle, bracing for the ground, flying up, flying down, relaxed) and drives the limb
/// springs for it; flying down swings arms and legs every frame. Owned by the doll, whose
/// operations of the same names call it.
/// </summary>
public sealed class DollMuscles
{
    private const float VehicleReach = 5f;
    private const float GroundProbeRadius = 3.2f;
    private const float LookAhead = 0.5f;
    private const float RisingSpeed = 3f;

    private static readonly (string part, float first, float second)[] FlyDownSwing =
    {
        ("Spine", -5, -5), ("Chest", -5, -5), ("Head", -10, -10),
        ("RightArm", 130, 100), ("RightHand", 45, 55), ("LeftArm", 100, 130), ("LeftHand", 55, 45),
        ("RightLeg", 15, 75), ("RightKnee", -10, -10), ("LeftLeg", 75, 15), ("LeftKnee", -10, -10),
        ("LeftFoot", -15, -15), ("RightFoot", -15, -15),
    };

    private static readonly (string part, float groundDefend, float flyUp)[] BracePoses =
    {
        ("Spine", -25, 10), ("Chest", -25, 10), ("Head", -25, 15),
        ("RightArm", 100, 140), ("RightHand", 30, 60), ("LeftArm", 140, 100), ("LeftHand", 60, 30),
        ("RightLeg", 120, -5), ("RightKnee", -90, -15), ("LeftLeg", 120, -20), ("LeftKnee", -90, -15),
        ("LeftFoot", 0, 0), ("RightFoot", 0, 0),
    };

    private readonly Doll doll;
    private static readonly Predicate<Collider> IsGround = c => c.SceneObject.GetComponent<Ground>() != null;
    private static readonly Predicate<Collider> IsVehiclePart = c =>
        c.SceneObject.GetComponent<VehiclePart>() != null || c.SceneObject.Parent?.GetComponent<VehiclePart>() != null;
    private DollPart[]? swingParts, braceParts;
    private DollPart? head;
    /// <summary>The vehicle part and the ground the probes found last: tried first the next step.</summary>
    private Collider? vehicleSeen, groundSeen;

    public DOLL_SIMULATE_STATE state = DOLL_SIMULATE_STATE.RELAX;
    public bool flyingDown;
    public float flyDownPhase;

    public DollMuscles(Doll doll) => this.doll = doll;

    /// <summary>The parts of the two pose tables, looked up once (when the doll is made): the swing rewrites them every frame.</summary>
    internal void ResolveTables()
    {
        if (swingParts != null) return;
        swingParts = Array.ConvertAll(FlyDownSwing, row => doll.getPart(row.part));
        braceParts = Array.ConvertAll(BracePoses, row => doll.getPart(row.part));
        head = doll.getPart("Head");
    }

    /// <summary>Every frame of a running launch: the fly-down swing moves on by the frame's game time.</summary>
    public void Update()
    {
        if (!flyingDown) return;
        float p = flyDownPhase + doll.Context.Time.FrameDeltaTime;
        if (p > doll.flyDownPhaseTime) p = 0f;
        flyDownPhase = p;
        bool firstHalf = p < doll.flyDownPhaseTime * 0.5f;
        ResolveTables();
        for (int i = 0; i < FlyDownSwing.Length; i++)
            swingParts![i].SetSpring(doll.springForce, 0f, firstHalf ? FlyDownSwing[i].first : FlyDownSwing[i].second);
    }

    public void CheckState()
    {
        var physics = doll.Context.Physics;
        var grip = doll.grip;
        var hip = doll.hip;
        bool near = false;
        if (grip.onVehicle)
        {
            // Only the layers the vehicle's bodies are on can hold a vehicle part: the doll's own
            // limbs and the ground around it need not be tested every step.
            near = physics.OverlapCircleAny(hip.Transform.Position2, VehicleReach, IsVehiclePart, ref vehicleSeen, grip.vehicleLayers);
            if (!near) grip.onVehicle = false;
        }

        var broken = doll.listBreakPart;
        var torn = doll.listTearedPart;
        DOLL_SIMULATE_STATE next;
        if (broken.Contains("Head") || torn.Contains("Head") || torn.Contains("Chest") || torn.Contains("Spine"))
            next = DOLL_SIMULATE_STATE.RELAX;
        else if (near && (grip.holdVehicle || grip.holderJoints.Count > 0))
            next = DOLL_SIMULATE_STATE.ON_VEHICLE;
        else
        {
            ResolveTables();
            // Ground ahead matters only in the air; the probe stops at the first ground it finds.
            bool groundNear = doll.flight.isGrounded
                || physics.OverlapCircleAny(head!.Transform.Position2 + hip.rigidbody.Velocity * LookAhead, GroundProbeRadius, IsGround, ref groundSeen);
            if (groundNear)
                next = hip.rigidbody.Velocity.Length() > doll.relaxVelocity ? DOLL_SIMULATE_STATE.GROUND_DEFEND : DOLL_SIMULATE_STATE.RELAX;
            else
                next = hip.rigidbody.Velocity.Y > RisingSpeed ? DOLL_SIMULATE_STATE.FLY_UP : DOLL_SIMULATE_STATE.FLY_DOWN;
        }

        if (next != state)
        {
            state = next;
            updateDollBehavior(next);
        }
    }

    public void updateDollBehavior(DOLL_SIMULATE_STATE newState)
    {
        float springForce = doll.springForce;
        flyingDown = false;
        switch (newState)
        {
            case DOLL_SIMULATE_STATE.ON_VEHICLE:
                foreach (var p in doll.parts.Values)
                    if (p.partHingeJoint != null) p.SetSpring(springForce * 2f, 0f);
                break;
            case DOLL_SIMULATE_STATE.GROUND_DEFEND:
            case DOLL_SIMULATE_STATE.FLY_UP:
                bool defend = newState == DOLL_SIMULATE_STATE.GROUND_DEFEND;
                ResolveTables();
                for (int i = 0; i < BracePoses.Length; i++)
                    braceParts![i].SetSpring(springForce, 0f, defend ? BracePoses[i].groundDefend : BracePoses[i].flyUp);
                break;
            case DOLL_SIMULATE_STATE.FLY_DOWN:
                flyingDown = true;
                flyDownPhase = 0f;
                break;
            case DOLL_SIMULATE_STATE.RELAX:
                foreach (var p in doll.parts.Values) p.SetSpring(springForce * 0.75f, 0f, 0f);
                break;
        }
    }
}
