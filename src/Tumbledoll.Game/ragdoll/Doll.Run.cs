/*
 * Carries the doll through a run. StartSimulate frees the limbs, then either grips and starts a
 * vehicle or kicks the doll off, and stamps the start time that the later limits count from. While
 * the game state is SIMULATING, OnUpdate swings the limbs and reports a lost grip each frame, and
 * OnPhysicsStep watches for the end, scores air and flips, then calls CheckState. CheckState picks
 * a behaviour state and hands it to updateDollBehavior only when it changes. The overlaps list is
 * scratch space shared by the circle queries, so use one result up before the next query.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Ragdoll;

// The doll during a run: launch, grip and eject, the measurements, the scoring of air and flips,
// the end-of-run watch and the muscle tone of each behaviour state.
public partial class Doll
{
    private const float RunTimeLimit = 90f;
    private const float SettleDelay = 1f;
    private const float StillSpeed = 7f;
    private const float AirAwardInterval = 0.5f;
    private const float FlipAngle = 360f;
    private const float GripRadius = 2f;
    private const float PushRadius = 2f;
    private const float PushScale = 0.25f;
    private const float EjectImpulse = 450f;
    private const float VehicleReach = 5f;
    private const float GroundProbeRadius = 3.2f;
    private const float LookAhead = 0.5f;
    private const float RisingSpeed = 3f;

    /// <summary>
    /// Target angles for the two halves of the falling swing. Right and left limbs trade values, so
    /// RightLeg goes 15 then 75 while LeftLeg goes 75 then 15. Each name must be a key in parts, or
    /// getPart throws.
    /// </summary>
    private static readonly (string part, float first, float second)[] FlyDownSwing =
    {
        ("Spine", -5, -5), ("Chest", -5, -5), ("Head", -10, -10),
        ("RightArm", 130, 100), ("RightHand", 45, 55), ("LeftArm", 100, 130), ("LeftHand", 55, 45),
        ("RightLeg", 15, 75), ("RightKnee", -10, -10), ("LeftLeg", 75, 15), ("LeftKnee", -10, -10),
        ("LeftFoot", -15, -15), ("RightFoot", -15, -15),
    };

    /// <summary>
    /// Row order matters: updateDollBehavior pairs row i here with braceParts[i].
    /// </summary>
    private static readonly (string part, float groundDefend, float flyUp)[] BracePoses =
    {
        ("Spine", -25, 10), ("Chest", -25, 10), ("Head", -25, 15),
        ("RightArm", 100, 140), ("RightHand", 30, 60), ("LeftArm", 140, 100), ("LeftHand", 60, 30),
        ("RightLeg", 120, -5), ("RightKnee", -90, -15), ("LeftLeg", 120, -20), ("LeftKnee", -90, -15),
        ("LeftFoot", 0, 0), ("RightFoot", 0, 0),
    };

    [RuntimeState] private readonly List<Collider> overlaps = new();
    [RuntimeState] private DollPart[]? swingParts, braceParts;
    [RuntimeState] private DollPart? head;

    /// <summary>The parts of the two pose tables, looked up once: the swing rewrites them every frame.</summary>
    private void ResolveTables()
    {
        // One field stands for the whole lookup, so a part put into the dictionary later under the
        // same name would not be picked up.
        if (swingParts != null) return;
        swingParts = Array.ConvertAll(FlyDownSwing, row => getPart(row.part));
        braceParts = Array.ConvertAll(BracePoses, row => getPart(row.part));
        head = getPart("Head");
    }

    /// <summary>Game time as the handler in progress sees it: the step's time inside a physics step.</summary>
    private float Now
    {
        get
        {
            var t = Context.Time;
            return (float)(t.InPhysicsStep ? t.FixedTime : t.Time);
        }
    }

    /// <summary>
    /// Handlers test this first, and that is what allows their later uses of gc with the
    /// null-forgiving operator.
    /// </summary>
    private bool Simulating => gc != null && !gc.IsDestroyed && gc.State == GAMESTATE.SIMULATING;

    // ---- launch --------------------------------------------------------------------------------

    public void StartSimulate(float amount, Vehicle? v)
    {
        anima?.disable();
        // Flattens the limb tree before any body turns dynamic, so that a limb driven by physics
        // is not also carried along by its parent limb. Keeping the world pose preserves the
        // stance held before launch.
        foreach (var p in parts.Values) p.SceneObject.SetParent(SceneObject, keepWorldPose: true);
        foreach (var p in parts.Values) p.rigidbody.IsKinematic = false;
        // Must be set before startHoldVehicle, which reads the vehicle's holdMultiple from it.
        holdingVehicle = v;
        if (v != null)
        {
            startHoldVehicle();
            v.startEngine(amount, this);
            // Set even when no holder found anything to grip; CheckState clears it once no vehicle
            // part is within reach.
            onVehicle = true;
        }
        else
        {
            AddArrowForce(amount);
            startAirTime = Now;
        }
        startSimulateTime = Now;
    }

    public void startHoldVehicle()
    {
        var physics = Context.Physics;
        float strength = holderBreakForce * (holdingVehicle?.holdMultiple ?? 1);
        foreach (var holder in Holders)
        {
            if (holder == null || holder.Parent == null) continue;
            physics.OverlapCircle(holder.Transform.Position2, GripRadius, overlaps);
            Collider? first = null;
            // The doll's own limbs lie inside the grip circle too, so they are passed over. Only
            // the first other collider counts: if it has no body, this holder makes no joint.
            foreach (var c in overlaps)
                if (c.GetComponent<DollPart>() == null) { first = c; break; }
            var target = first?.attachedRigidbody;
            if (target == null) continue;
            var joint = holder.Parent.AddComponent<FixedJoint>();
            // The joint sits on the holder's parent, so the holder's local position is already in
            // the joint's own space.
            joint.anchor = new Vector2(holder.Transform.LocalPosition.X, holder.Transform.LocalPosition.Y);
            joint.connectedBody = target;
            joint.breakForce = strength;
            joint.breakTorque = strength;
            joint.enablePreprocessing = false;
            holderJoints.Add(joint);
            onVehicle = true;
        }
    }

    /// <summary>True while a grip joint made at launch still holds.</summary>
    public bool holdVehicle
    {
        get
        {
            // Nothing here takes broken joints out of the list, so its count only tells that a
            // grip was once made; this test tells whether one still holds.
            foreach (var j in holderJoints)
                if (!DollPart.IsGone(j)) return true;
            return false;
        }
    }

    public void eject()
    {
        foreach (var j in holderJoints)
            if (!DollPart.IsGone(j)) Context.Destroy(j);
        // The upward kick comes even when no joint was left to destroy. The engine is stopped
        // later, when OnUpdate finds the grip gone.
        hip.rigidbody.AddForce(new Vector2(0f, EjectImpulse), ForceMode.Impulse);
    }

    public void AddArrowForce(float amount)
    {
        if (pushStart == null) return;
        var from = pushStart.Transform.Position2;
        Context.Physics.OverlapCircle(from, PushRadius, overlaps);
        if (overlaps.Count == 0) return;
        float f = Context.Random.Range(0.9f, 1.1f);
        var to = pushEnd?.Transform.Position2 ?? from;
        // The kick grows with the distance from pushStart to pushEnd: with f 1, pushForce 100 and
        // amount 1 it is 25 per unit. Without a pushEnd both points coincide and the impulse is
        // zero.
        var impulse = (to - from) * (f * pushForce * amount * PushScale);
        foreach (var c in overlaps)
        {
            var body = c.GetComponent<DollPart>()?.rigidbody;
            if (body == null) continue;
            body.AddForceAtPosition(impulse, from, ForceMode.Impulse);
            // A kick far off a small limb's centre would spin it far beyond what any body may
            // spin; the limit holds from the kick on, not only after the next step.
            float cap = body.MaxAngularVelocity;
            if (MathF.Abs(body.AngularVelocity) > cap) body.AngularVelocity = MathF.CopySign(cap, body.AngularVelocity);
        }
        pushStart.SetActive(false);
    }

    // ---- every frame -------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (!Simulating) return;
        if (flyingDown)
        {
            float p = flyDownPhase + Context.Time.FrameDeltaTime;
            // The phase restarts at zero and drops any overshoot. With a phase time of 0.6, the
            // first angles hold below 0.3 and the second up to 0.6.
            if (p > flyDownPhaseTime) p = 0f;
            flyDownPhase = p;
            bool firstHalf = p < flyDownPhaseTime * 0.5f;
            ResolveTables();
            for (int i = 0; i < FlyDownSwing.Length; i++)
                swingParts![i].SetSpring(springForce, 0f, firstHalf ? FlyDownSwing[i].first : FlyDownSwing[i].second);
        }
        // Runs on every frame without a grip, including a launch without a vehicle, so both calls
        // are repeated and must tolerate that.
        if (!holdVehicle)
        {
            gc!.dollLetGo();
            holdingVehicle?.stopEngine();
        }
    }

    // ---- every physics step --------------------------------------------------------------------

    protected override void OnPhysicsStep()
    {
        if (!Simulating) return;
        float now = Now;
        float t = now - startSimulateTime;
        if (t > RunTimeLimit)
        {
            gc!.endGame();
            return;
        }
        // The first second is exempt, since a doll just launched may still be slow. After that,
        // each step either asks for the end countdown or cancels it, so one fast step is enough to
        // call it off.
        if (t > SettleDelay)
        {
            if (hip.rigidbody.Velocity.Length() < StillSpeed) gc!.startCountEndGame();
            else gc!.stopCountEndgame();
        }

        // Emptied so that this step's ground check does not start with the detectors gathered in
        // the last one.
        checkGD.Clear();
        bool wasGrounded = isGrounded;
        isGrounded = hip.CheckForGrounded(checkGD);
        if (wasGrounded && !isGrounded)
        {
            startAirTime = now;
            airCount = 0;
        }

        // Each further half second in one flight pays more: 100, then 200, then 300. Leaving the
        // ground again resets airCount, and the pay starts over at 100.
        if (!isGrounded && now - startAirTime > AirAwardInterval)
        {
            startAirTime = now;
            gc!.score.addScore(Rounding.Nearest((airCount + 1) * STICK_AIR_SCORE), SCORE_TYPE.AIR);
            airCount++;
            // Drawn afresh at each award and compared with the count already raised, so the first
            // award never screams and a long flight may pass without one.
            int r = Context.Random.Range(2, 4);
            if (airCount == r) Scream(Context.Random.Range(minPitch, maxPitch));
        }

        if (!isGrounded) TotalAirTime += Context.Time.FixedDeltaTime;

        // Radians per second added once a step, as the flip count has always been measured.
        rotation += hip.rigidbody.AngularVelocity * (MathF.PI / 180f);
        // At a steady 360 degrees per second each step adds about 6.28, so the 58th step passes
        // the limit. Spin the other way subtracts, and landing does not clear the sum.
        if (MathF.Abs(rotation) > FlipAngle)
        {
            rotation = 0f;
            // Unlike airCount, the flip count is not reset on take-off, so successive flips pay
            // 200, 400, 600 across flights.
            gc!.score.addScore(Rounding.Nearest((TotalFlipCount + 1) * STICK_FLIP_SCORE), SCORE_TYPE.FLIP);
            TotalFlipCount += 1;
        }

        // Comes after the ground check because CheckState reads isGrounded.
        CheckState();
    }

    public void CheckState()
    {
        if (!Simulating) return;
        var physics = Context.Physics;
        bool near = false;
        if (onVehicle)
        {
            physics.OverlapCircle(hip.Transform.Position2, VehicleReach, overlaps);
            foreach (var c in overlaps)
            {
                var o = c.SceneObject;
                if (o.GetComponent<VehiclePart>() != null || o.Parent?.GetComponent<VehiclePart>() != null) { near = true; break; }
            }
            // One way only: once out of reach, later checks skip the search and the doll cannot
            // return to ON_VEHICLE by drifting near again.
            if (!near) onVehicle = false;
        }

        // Order decides: lost core parts beat everything, then the vehicle. A doll whose grip has
        // broken still counts as riding while it stays near, because the joint list is not empty.
        DOLL_SIMULATE_STATE next;
        if (listBreakPart.Contains("Head") || listTearedPart.Contains("Head") || listTearedPart.Contains("Chest") || listTearedPart.Contains("Spine"))
            next = DOLL_SIMULATE_STATE.RELAX;
        else if (near && (holdVehicle || holderJoints.Count > 0))
            next = DOLL_SIMULATE_STATE.ON_VEHICLE;
        else
        {
            ResolveTables();
            // Looks where the head would be in half a second at the hip's velocity: falling at 10
            // puts the probe 5 units lower, so the doll braces before it lands.
            var probe = head!.Transform.Position2 + hip.rigidbody.Velocity * LookAhead;
            physics.OverlapCircle(probe, GroundProbeRadius, overlaps);
            bool groundNear = isGrounded;
            if (!groundNear)
                foreach (var c in overlaps)
                    if (c.SceneObject.GetComponent<Ground>() != null) { groundNear = true; break; }
            if (groundNear)
                next = hip.rigidbody.Velocity.Length() > relaxVelocity ? DOLL_SIMULATE_STATE.GROUND_DEFEND : DOLL_SIMULATE_STATE.RELAX;
            else
                next = hip.rigidbody.Velocity.Y > RisingSpeed ? DOLL_SIMULATE_STATE.FLY_UP : DOLL_SIMULATE_STATE.FLY_DOWN;
        }

        // Acting only on a change matters for FLY_DOWN: entering it anew each step would keep
        // setting the phase to zero and the swing would never reach its second half.
        if (next != state)
        {
            state = next;
            updateDollBehavior(next);
        }
    }

    public void updateDollBehavior(DOLL_SIMULATE_STATE newState)
    {
        // Cleared first, so every state except FLY_DOWN stops OnUpdate from overwriting the angles
        // set below.
        flyingDown = false;
        switch (newState)
        {
            case DOLL_SIMULATE_STATE.ON_VEHICLE:
                // Doubles the spring and passes no target angle, unlike the other poses; parts
                // without a hinge are skipped.
                foreach (var p in parts.Values)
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
                // Sets no angles here; OnUpdate applies them from the next frame on.
                flyingDown = true;
                flyDownPhase = 0f;
                break;
            case DOLL_SIMULATE_STATE.RELAX:
                // A weaker spring towards angle zero, so a relaxed doll keeps some tone rather
                // than going fully limp.
                foreach (var p in parts.Values) p.SetSpring(springForce * 0.75f, 0f, 0f);
                break;
        }
    }

    // ---- voices --------------------------------------------------------------------------------

    public void OnGameTimeChange(float timeScale)
    {
        if (scream != null) scream.Pitch = timeScale;
        if (ouch != null) ouch.Pitch = timeScale;
        foreach (var p in parts.Values) p.ChangePitch(timeScale);
    }

    /// <summary>
    /// Screams unless already screaming or headless. The drawn pitch is not applied: the voice
    /// follows slow motion only, so a scream never sounds faster than the world.
    /// </summary>
    public void Scream(float pitch)
    {
        if (!allowSound || !PlayerPersistentData.SoundOn || scream == null) return;
        if (scream.IsPlaying || listTearedPart.Contains("Head")) return;
        scream.Play();
    }

    public void StopScream()
    {
        // OnPartTear calls this when the head comes off, whether or not a scream is playing.
        if (scream != null && scream.IsPlaying) scream.Stop();
    }
}
