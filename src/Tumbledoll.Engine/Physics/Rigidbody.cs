using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Tumbledoll.Engine.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumbledoll.Engine.Physics;

/// <summary>
/// A simulated body. Its object's world pose is read from the body, so children without bodies
/// follow it. Public fields configure the body when it is built (at the first physics step after
/// it joins a scene, or at the first run-time call); the PascalCase members act at run time.
/// Angles are degrees, angular speeds degrees per second.
/// </summary>
public sealed class Rigidbody : Component, IPoseDriver
{
    /// <summary>Total mass in kg, spread over the collider densities; 0 or less: from the colliders' own densities.</summary>
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;
    /// <summary>Spin is clamped to this many degrees per second after every step (7 rad/s by default).</summary>
    public float maxAngularVelocity = 7f * PhysicsMath.RadToDeg;
    public bool freezeRotation;
    /// <summary>Continuous collision against other moving bodies (costly: use where needed only).</summary>
    public bool continuous;
    /// <summary>
    /// Leaves this body out of the sweeps that keep bodies from passing through each other. For a
    /// slow kinematic mover (a ram) those sweeps ran against every body it touched, every step, and
    /// cost more than the rest of the physics; what it moves is held by the ordinary contacts.
    /// </summary>
    public bool ignoreSweeps;
    /// <summary>Accepted for scene data; drawing reads the pose of the last step.</summary>
    public bool interpolate;

    [RuntimeState] internal Body? body;
    [RuntimeState] internal PhysicsWorld? world;
    [RuntimeState] internal int worldIndex = -1;
    [RuntimeState] internal readonly List<Collider> colliders = new();
    [RuntimeState] internal readonly List<Joint> joints = new();
    [RuntimeState] internal Vector2 preVelocity;
    [RuntimeState] internal float preAngular;
    [RuntimeState] internal Vector2 preCenter;
    [RuntimeState] private bool hasMove;
    [RuntimeState] private Vector2 moveTarget;
    [RuntimeState] private bool hasTurn;
    [RuntimeState] private float turnTarget;
    [RuntimeState] private bool pending;
    [RuntimeState] private float maxSpinRad;

    internal override int AttachPhase => 0;

    internal override void EngineAttach()
    {
        world = Context.Physics;
        pending = true;
        world.QueueBuild(this);
    }

    /// <summary>Creates the Aether body from the fields; called by the world's build pass.</summary>
    internal void Build()
    {
        if (!pending || IsDestroyed || world == null) return;
        pending = false;
        var pos = Transform.Position2;
        float rot = Transform.Rotation;
        body = world.World.CreateBody(pos.ToAether(), rot * PhysicsMath.DegToRad, isKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        body.Tag = this;
        body.IgnoreGravity = !useGravity;
        body.LinearDamping = Math.Max(0f, drag);
        body.AngularDamping = Math.Max(0f, angularDrag);
        body.FixedRotation = freezeRotation;
        body.IsBullet = continuous;
        body.IgnoreCCD = ignoreSweeps;
        maxSpinRad = maxAngularVelocity * PhysicsMath.DegToRad;
        Transform.Driver = this;
        world.AddBody(this);
        if (!SceneObject.ActiveInHierarchy) body.Enabled = false;
    }

    internal override void EngineSetActive(bool active)
    {
        if (body != null && !world!.World.IsLocked) body.Enabled = active;
    }

    internal override void EngineDetach()
    {
        if (world == null) return;
        if (body != null)
        {
            // Leave the object where the body last was.
            var p = body.Position.ToEngine();
            float r = body.Rotation * PhysicsMath.RadToDeg;
            Transform.Driver = null;
            Transform.Position2 = p;
            Transform.Rotation = r;
        }
        world.RemoveBody(this);
        // The shapes went with the body.
        foreach (var c in colliders) c.BodyRemoved();
        colliders.Clear();
        body = null;
        pending = false;
    }

    /// <summary>The Aether body, built on demand.</summary>
    internal Body Native
    {
        get
        {
            if (body == null)
            {
                if (world == null) throw new InvalidOperationException($"The body on '{SceneObject.Name}' is not in a loaded scene.");
                world.FlushBuilds();
                if (body == null) throw new InvalidOperationException($"The body on '{SceneObject.Name}' has been removed.");
            }
            return body;
        }
    }

    internal bool IsBuilt => body != null;

    /// <summary>
    /// Half the thinnest width of the body's shapes (a circle's radius, half a box's short side;
    /// the least over its shapes), in world units; 0 without shapes. A body that moves less than
    /// this in a step still overlaps where it was, so it cannot have jumped clean over a surface.
    /// </summary>
    public float ThinnestHalfExtent
    {
        get
        {
            float least = float.MaxValue;
            foreach (var f in Native.FixtureList)
                least = MathF.Min(least, HalfExtent(f.Shape));
            return least == float.MaxValue ? 0f : least;
        }
    }

    private static float HalfExtent(nkast.Aether.Physics2D.Collision.Shapes.Shape shape)
    {
        switch (shape)
        {
            case nkast.Aether.Physics2D.Collision.Shapes.CircleShape c: return c.Radius;
            case nkast.Aether.Physics2D.Collision.Shapes.PolygonShape p:
                // The distance from the centroid to the nearest edge: half the short side of a box.
                var centroid = p.MassData.Centroid;
                float least = float.MaxValue;
                for (int i = 0; i < p.Vertices.Count; i++)
                    {
                    AVector2 n = p.Normals[i], v = p.Vertices[i] - centroid;
                    least = MathF.Min(least, n.X * v.X + n.Y * v.Y);
                }
                return least == float.MaxValue ? 0f : least;
            default: return 0f;
        }
    }

    // ---- pose ---------------------------------------------------------------------------

    /// <summary>World position of the body origin.</summary>
    public Vector2 Position
    {
        get => body != null ? body.Position.ToEngine() : Transform.Position2;
        set
        {
            if (body == null) { SetPendingPose(value, Transform.Rotation); return; }
            body.SetTransform(value.ToAether(), body.Rotation);
            body.Awake = true;
        }
    }

    /// <summary>World rotation in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => body != null ? body.Rotation * PhysicsMath.RadToDeg : Transform.Rotation;
        set
        {
            if (body == null) { SetPendingPose(Transform.Position2, value); return; }
            body.SetTransform(body.Position, value * PhysicsMath.DegToRad);
            body.Awake = true;
        }
    }

    private void SetPendingPose(Vector2 p, float r)
    {
        Transform.Position2 = p;
        Transform.Rotation = r;
    }

    /// <summary>Centre of mass in world units.</summary>
    public Vector2 WorldCenterOfMass => Native.WorldCenter.ToEngine();

    // ---- state ---------------------------------------------------------------------------

    public Vector2 Velocity
    {
        get => Native.LinearVelocity.ToEngine();
        set => Native.LinearVelocity = value.ToAether();
    }

    /// <summary>Spin in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Native.AngularVelocity * PhysicsMath.RadToDeg;
        set => Native.AngularVelocity = value * PhysicsMath.DegToRad;
    }

    /// <summary>Mass in kg; setting it spreads it over the collider densities so inertia follows.</summary>
    public float Mass
    {
        get => Native.Mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive number.");
            mass = value;
            RecomputeMass();
        }
    }

    /// <summary>Rotational inertia about the centre of mass (kg·m²).</summary>
    public float Inertia => Native.Inertia;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            var b = Native;
            var type = value ? BodyType.Kinematic : BodyType.Dynamic;
            if (b.BodyType == type) return;
            b.BodyType = type;
            if (!value) RecomputeMass();
            b.Awake = true;
        }
    }

    /// <summary>See <see cref="ignoreSweeps"/>.</summary>
    public bool IgnoresSweeps
    {
        get => ignoreSweeps;
        set { ignoreSweeps = value; Native.IgnoreCCD = value; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; Native.IgnoreGravity = !value; }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; Native.FixedRotation = value; }
    }

    public float Drag
    {
        get => drag;
        set { drag = value; Native.LinearDamping = Math.Max(0f, value); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = value; Native.AngularDamping = Math.Max(0f, value); }
    }

    /// <summary>Degrees per second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { maxAngularVelocity = value; maxSpinRad = value * PhysicsMath.DegToRad; }
    }

    public bool IsSleeping => !Native.Awake;

    public void WakeUp() => Native.Awake = true;

    public void Sleep() => Native.Awake = false;

    // ---- forces ---------------------------------------------------------------------------

    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        var b = Native;
        if (b.BodyType != BodyType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: b.ApplyForce(force.ToAether()); break;
            case ForceMode.Acceleration: b.ApplyForce((force * b.Mass).ToAether()); break;
            case ForceMode.Impulse: b.ApplyLinearImpulse(force.ToAether()); break;
            case ForceMode.VelocityChange: b.ApplyLinearImpulse((force * b.Mass).ToAether()); break;
        }
    }

    /// <summary>A force applied at a world point: pushes and turns.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode mode = ForceMode.Force)
    {
        var b = Native;
        if (b.BodyType != BodyType.Dynamic) return;
        var p = point.ToAether();
        switch (mode)
        {
            case ForceMode.Force: b.ApplyForce(force.ToAether(), p); break;
            case ForceMode.Acceleration: b.ApplyForce((force * b.Mass).ToAether(), p); break;
            case ForceMode.Impulse: b.ApplyLinearImpulse(force.ToAether(), p); break;
            case ForceMode.VelocityChange: b.ApplyLinearImpulse((force * b.Mass).ToAether(), p); break;
        }
    }

    /// <summary>
    /// Torque, counter-clockwise: N·m for <see cref="ForceMode.Force"/>, N·m·s for
    /// <see cref="ForceMode.Impulse"/>, deg/s² and deg/s for the mass-free modes.
    /// </summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        var b = Native;
        if (b.BodyType != BodyType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: b.ApplyTorque(torque); break;
            case ForceMode.Acceleration: b.ApplyTorque(torque * PhysicsMath.DegToRad * b.Inertia); break;
            case ForceMode.Impulse: b.ApplyAngularImpulse(torque); break;
            case ForceMode.VelocityChange: b.ApplyAngularImpulse(torque * PhysicsMath.DegToRad * b.Inertia); break;
        }
    }

    /// <summary>
    /// A radial push away from <paramref name="center"/>, at full strength there and falling off
    /// linearly to nothing at <paramref name="radius"/> (0: no fall-off). An upwards modifier moves
    /// the push's origin that far down, so bodies are lifted as well as thrown.
    /// </summary>
    public void AddExplosionForce(float force, Vector2 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var b = Native;
        if (b.BodyType != BodyType.Dynamic) return;
        var c = b.WorldCenter.ToEngine();
        float dist = Vector2.Distance(c, center);
        if (radius > 0f && dist > radius) return;
        float falloff = radius > 0f ? 1f - dist / radius : 1f;
        var origin = new Vector2(center.X, center.Y - upwardsModifier);
        var d = c - origin;
        float len = d.Length();
        var dir = len > 1e-6f ? d / len : Vector2.UnitY;
        AddForce(dir * (force * falloff), mode);
    }

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) => Native.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToEngine();

    /// <summary>
    /// Moves to a world position over the next step. A kinematic body travels there with the
    /// matching velocity, so it pushes what it meets; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        var b = Native;
        if (b.BodyType == BodyType.Dynamic) { b.SetTransform(position.ToAether(), b.Rotation); b.Awake = true; return; }
        hasMove = true;
        moveTarget = position;
    }

    /// <summary>Turns to a world rotation (degrees) over the next step; see <see cref="MovePosition"/>.</summary>
    public void MoveRotation(float rotation)
    {
        var b = Native;
        if (b.BodyType == BodyType.Dynamic) { b.SetTransform(b.Position, rotation * PhysicsMath.DegToRad); b.Awake = true; return; }
        hasTurn = true;
        turnTarget = rotation;
    }

    // ---- the world's per-step passes -------------------------------------------------------

    internal void BeforeStep(float dt)
    {
        var b = body!;
        if (hasMove || hasTurn)
        {
            var v = hasMove ? (moveTarget - b.Position.ToEngine()) / dt : Vector2.Zero;
            float w = hasTurn ? DeltaAngle(b.Rotation, turnTarget * PhysicsMath.DegToRad) / dt : 0f;
            b.LinearVelocity = v.ToAether();
            b.AngularVelocity = w;
            b.Awake = true;
        }
        preVelocity = b.LinearVelocity.ToEngine();
        preAngular = b.AngularVelocity;
        preCenter = b.WorldCenter.ToEngine();
    }

    internal void AfterStep()
    {
        var b = body!;
        if (hasMove || hasTurn)
        {
            // Land exactly on the target and stop: the move lasted one step.
            var p = hasMove ? moveTarget.ToAether() : b.Position;
            float r = hasTurn ? turnTarget * PhysicsMath.DegToRad : b.Rotation;
            b.SetTransform(p, r);
            b.LinearVelocity = AVector2.Zero;
            b.AngularVelocity = 0f;
            hasMove = hasTurn = false;
        }
        float w = b.AngularVelocity;
        if (w > maxSpinRad) b.AngularVelocity = maxSpinRad;
        else if (w < -maxSpinRad) b.AngularVelocity = -maxSpinRad;
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        else if (d < -MathF.PI) d += 2f * MathF.PI;
        return d;
    }

    /// <summary>Point velocity as it was before the running step solved anything.</summary>
    internal Vector2 PrePointVelocity(Vector2 point)
    {
        var r = point - preCenter;
        return preVelocity + new Vector2(-preAngular * r.Y, preAngular * r.X);
    }

    /// <summary>Spreads <see cref="mass"/> over the solid colliders by area, so inertia matches the shapes.</summary>
    internal void RecomputeMass()
    {
        var b = body;
        if (b == null || b.BodyType != BodyType.Dynamic) return;
        float weighted = 0f;
        foreach (var c in colliders) weighted += c.WeightedArea;
        if (mass > 0f && weighted > 0f)
        {
            float density = mass / weighted;
            foreach (var c in colliders) c.ApplyDensity(density);
        }
        else
        {
            foreach (var c in colliders) c.ApplyDensity(-1f);
        }
        b.ResetMassData();
        if (weighted <= 0f && mass > 0f) b.Mass = mass;
    }

    // ---- IPoseDriver ------------------------------------------------------------------------

    Vector2 IPoseDriver.Position
    {
        get => body != null ? body.Position.ToEngine() : Vector2.Zero;
        set { if (body != null) { Place(body, value.ToAether(), body.Rotation); body.Awake = true; } }
    }

    float IPoseDriver.Rotation
    {
        get => body != null ? body.Rotation * PhysicsMath.RadToDeg : 0f;
        set { if (body != null) { Place(body, body.Position, value * PhysicsMath.DegToRad); body.Awake = true; } }
    }

    /// <summary>
    /// Puts the body at a pose. A vehicle's parts are held in their pose every step until the
    /// launch, mostly at the pose they have: a still kinematic body already where it is asked to
    /// be keeps its state as the move would leave it, and only the move's search for new contacts
    /// (of whatever else moved) is made.
    /// </summary>
    private static void Place(Body b, AVector2 position, float angle)
    {
        if (b.BodyType == BodyType.Kinematic && !b.World.IsLocked && IsAt(b, position, angle))
        {
            var contacts = b.World.ContactManager;
            contacts.BroadPhase.UpdatePairs(contacts.OnBroadphaseCollision);
        }
        else b.SetTransform(position, angle);
    }

    // A move sets the turn and the place, the centre from them, and the start of the sweep to the
    // same; a kinematic body without speed kept its sweep's start where its centre is, and its
    // turn's sine and cosine come from the angle.
    private static bool IsAt(Body b, AVector2 position, float angle)
    {
        if (BitConverter.SingleToInt32Bits(b.Rotation) != BitConverter.SingleToInt32Bits(angle) || !SameBits(b.Position, position)) return false;
        if (!SameBits(b.LinearVelocity, AVector2.Zero) || BitConverter.SingleToInt32Bits(b.AngularVelocity) != 0) return false;
        b.GetTransform(out var xf);
        var center = nkast.Aether.Physics2D.Common.Transform.Multiply(b.LocalCenter, ref xf);
        return SameBits(center, b.WorldCenter);
    }

    private static bool SameBits(AVector2 a, AVector2 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);
}
