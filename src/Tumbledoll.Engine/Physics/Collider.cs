using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Physics;

/// <summary>
/// Base of every collision shape. On a body's object or on a child of it, the shape becomes part
/// of the nearest body above (at the child's pose relative to it); with no body above, the shape
/// is fixed where it was placed. The object's <see cref="SceneObject.Layer"/> picks its collision
/// layer. Fields configure the shape when it is built.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Friction is set deliberately: Aether's own default (0.2) makes bodies skate.</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger;
    public float friction = DefaultFriction;
    public float bounciness;
    /// <summary>kg per square unit, used when the body has no mass of its own set.</summary>
    public float density = 1f;
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 offset;
    /// <summary>
    /// For a fixed shape: leaves the fixed body it joins (shared by its object's shapes) out of the
    /// sweeps that keep moving bodies from passing through it. For a thick shape that something is
    /// pressed into on every step (a cutting blade) the sweeps found an impact every step and
    /// re-solved it, at more than the rest of the physics; a body cannot cross it in one step.
    /// </summary>
    public bool ignoreSweeps;

    [RuntimeState] internal readonly List<Fixture> fixtures = new();
    [RuntimeState] private readonly List<float> weights = new();
    [RuntimeState] private readonly List<float> areas = new();
    [RuntimeState] internal Body? body;
    [RuntimeState] internal Rigidbody? rigidbody;
    [RuntimeState] internal PhysicsWorld? world;
    [RuntimeState] internal int id;
    /// <summary>Whether a pair with this collider was ever set to ignore (its pairs go with it).</summary>
    [RuntimeState] internal bool ignoresSome;
    [RuntimeState] internal int queryStamp;
    [RuntimeState] internal int queryIndex;
    /// <summary>Whether anything on the shape's object or its body's listens to contacts that go on (noted at <see cref="stayVersion"/>).</summary>
    [RuntimeState] internal bool wantsStay, wantsTriggerStay;
    /// <summary>Whether one of them hears a contact in which nothing moves (noted with them).</summary>
    [RuntimeState] internal bool wantsRestingStay;
    [RuntimeState] internal int stayVersion = -1;
    /// <summary>How many components hear its stays (noted at <see cref="stayListenersVersion"/>); the first two, then the rest, in delivery order.</summary>
    [RuntimeState] internal int stayListenerCount = -1;
    [RuntimeState] internal Component? stayListener0, stayListener1;
    [RuntimeState] internal Component[]? stayListenersMore;
    [RuntimeState] internal int stayListenersVersion = -1;
    [RuntimeState] internal Rigidbody? stayListenersBody;
    [RuntimeState] private bool pending;
    [RuntimeState] private bool solidOff;

    internal override int AttachPhase => 1;

    /// <summary>The body this shape belongs to, or null for a fixed shape.</summary>
    public Rigidbody? attachedRigidbody => rigidbody ?? (pending ? GetComponentInParent<Rigidbody>() : null);

    /// <summary>See <see cref="ignoreSweeps"/>; on a built fixed shape, its fixed body follows.</summary>
    public bool IgnoresSweeps
    {
        get => ignoreSweeps;
        set
        {
            ignoreSweeps = value;
            if (rigidbody == null && body != null) body.IgnoreCCD = value;
        }
    }

    /// <summary>
    /// Turns the built shape into a trigger or back into a solid at run time (an arrow that sticks
    /// stops passing through things); the body's mass follows.
    /// </summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (fixtures.Count == 0) return;
            float d = value ? 0f : Math.Max(0f, density);
            for (int i = 0; i < fixtures.Count; i++)
            {
                fixtures[i].IsSensor = value;
                fixtures[i].Shape.Density = d * weights[i];
            }
            if (rigidbody != null && rigidbody.IsBuilt) rigidbody.RecomputeMass();
        }
    }

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            world?.FlushBuilds();
            if (fixtures.Count == 0) { var p = Transform.Position2; return new Bounds(p, p); }
            Bounds? b = null;
            foreach (var f in fixtures)
            {
                f.GetAABB(out AABB aabb, 0);
                var fb = new Bounds(aabb.LowerBound.ToEngine(), aabb.UpperBound.ToEngine());
                b = b == null ? fb : b.Value.Union(fb);
            }
            return b!.Value;
        }
    }

    /// <summary>
    /// The box around the shape where its body stands now. <see cref="Bounds"/> is the broad
    /// phase's box, fattened and as of the last step; this one is tight (skin included).
    /// </summary>
    public Bounds ShapeBounds
    {
        get
        {
            world?.FlushBuilds();
            if (fixtures.Count == 0) { var p = Transform.Position2; return new Bounds(p, p); }
            Bounds? b = null;
            foreach (var f in fixtures)
            {
                f.Body.GetTransform(out var xf);
                for (int i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Shape.ComputeAABB(out AABB aabb, ref xf, i);
                    var fb = new Bounds(aabb.LowerBound.ToEngine(), aabb.UpperBound.ToEngine());
                    b = b == null ? fb : b.Value.Union(fb);
                }
            }
            return b!.Value;
        }
    }

    internal override void EngineAttach()
    {
        world = Context.Physics;
        pending = true;
        world.QueueBuild(this);
    }

    internal void Build()
    {
        if (!pending || IsDestroyed || world == null) return;
        pending = false;
        id = world.NextColliderId();
        rigidbody = GetComponentInParent<Rigidbody>();
        if (rigidbody != null && rigidbody.IsDestroyed) rigidbody = null;
        Vector2 origin;
        float turn;
        if (rigidbody != null)
        {
            rigidbody.Build();
            body = rigidbody.body ?? throw new InvalidOperationException($"The body above '{SceneObject.Name}' has been removed.");
            // The shape's pose in the body's frame.
            var bodyPos = body.Position.ToEngine();
            float bodyRot = body.Rotation * PhysicsMath.RadToDeg;
            origin = Scene.Transform.Rotate(Transform.Position2 - bodyPos, -bodyRot);
            turn = Transform.Rotation - bodyRot;
        }
        else
        {
            body = world.SharedStaticBody(this);
            var bodyPos = body.Position.ToEngine();
            float bodyRot = body.Rotation * PhysicsMath.RadToDeg;
            origin = Scene.Transform.Rotate(Transform.Position2 - bodyPos, -bodyRot);
            turn = Transform.Rotation - bodyRot;
        }
        var scale = Transform.LossyScale;
        var absScale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var center = origin + Scene.Transform.Rotate(offset * scale, turn);
        CreateShapes(new ShapeFrame(center, turn * PhysicsMath.DegToRad, absScale));
        foreach (var f in fixtures)
        {
            f.Tag = this;
            f.IsSensor = isTrigger;
            f.Friction = Math.Max(0f, friction);
            f.Restitution = Math.Clamp(bounciness, 0f, 1f);
        }
        SetSolid(IsActiveAndEnabledForPhysics());
        if (rigidbody != null)
        {
            rigidbody.colliders.Add(this);
            rigidbody.RecomputeMass();
        }
        world.AddCollider(this);
    }

    private bool IsActiveAndEnabledForPhysics() => Enabled && SceneObject.ActiveInHierarchy;

    /// <summary>Where and how a shape sits in its body's frame: centre, turn (radians), scale.</summary>
    protected internal readonly record struct ShapeFrame(Vector2 Center, float Turn, Vector2 Scale)
    {
        public nkast.Aether.Physics2D.Common.Vector2 Point(Vector2 local)
            => (Center + Scene.Transform.Rotate(local * Scale, Turn * PhysicsMath.RadToDeg)).ToAether();
    }

    /// <summary>Adds the shape's fixtures with <see cref="AddFixture"/>.</summary>
    private protected abstract void CreateShapes(ShapeFrame frame);

    /// <summary>
    /// Adds one fixture. <paramref name="weight"/> scales its density relative to the collider's,
    /// so overlapping parts of one shape do not count their mass twice.
    /// </summary>
    private protected void AddFixture(Shape shape, float area, float weight = 1f)
    {
        shape.Density = isTrigger ? 0f : Math.Max(0f, density) * weight;
        var f = body!.CreateFixture(shape);
        fixtures.Add(f);
        areas.Add(area);
        weights.Add(weight);
    }

    /// <summary>Area times density weight of the solid fixtures: what a body's mass is spread over.</summary>
    internal float WeightedArea
    {
        get
        {
            if (isTrigger) return 0f;
            float sum = 0f;
            for (int i = 0; i < areas.Count; i++) sum += areas[i] * weights[i];
            return sum;
        }
    }

    /// <summary>Sets fixture densities from a body-wide density (negative: the collider's own).</summary>
    internal void ApplyDensity(float bodyDensity)
    {
        if (isTrigger) return;
        float d = bodyDensity < 0f ? Math.Max(0f, density) : bodyDensity;
        for (int i = 0; i < fixtures.Count; i++) fixtures[i].Shape.Density = d * weights[i];
    }

    protected internal override void OnEnabled() => SetSolid(true);
    protected internal override void OnDisabled() => SetSolid(false);

    internal override void EngineSetActive(bool active) => SetSolid(active && Enabled);

    /// <summary>An inactive shape stays in the body but meets nothing.</summary>
    private void SetSolid(bool on)
    {
        solidOff = !on;
        if (fixtures.Count == 0 || world == null || world.World.IsLocked) return;
        var with = on ? Category.All : Category.None;
        foreach (var f in fixtures)
            if (f.CollidesWith != with) f.CollidesWith = with;
    }

    internal bool Solid => !solidOff;

    /// <summary>The object's layer, read live: a shape moved to another layer filters its next contacts and queries by it.</summary>
    internal int Layer => SceneObject.Layer & 31;

    internal override void EngineDetach()
    {
        if (world == null) return;
        pending = false;
        world.RemoveCollider(this);
        if (body != null && body.World != null)
        {
            foreach (var f in fixtures) if (f.Body == body) body.Remove(f);
            if (rigidbody == null && body.FixtureList.Count == 0) world.World.Remove(body);
        }
        fixtures.Clear();
        areas.Clear();
        weights.Clear();
        if (rigidbody != null)
        {
            rigidbody.colliders.Remove(this);
            if (rigidbody.IsBuilt) rigidbody.RecomputeMass();
        }
        body = null;
        rigidbody = null;
    }

    internal void BodyRemoved()
    {
        fixtures.Clear();
        areas.Clear();
        weights.Clear();
        body = null;
        rigidbody = null;
    }

    /// <summary>Re-evaluates the collision filter of this shape's existing contacts.</summary>
    internal void Refilter()
    {
        foreach (var f in fixtures)
        {
            short g = f.CollisionGroup;
            f.CollisionGroup = (short)(g == 0 ? 1 : 0);
            f.CollisionGroup = g;
        }
    }

    /// <summary>Distance test against a circle, for overlap queries.</summary>
    internal bool OverlapsCircle(Vector2 center, float radius)
    {
        foreach (var f in fixtures)
        {
            var b = f.Body;
            var local = b.GetLocalPoint(center.ToAether()).ToEngine();
            switch (f.Shape)
            {
                case CircleShape c:
                    if (Vector2.DistanceSquared(local, c.Position.ToEngine()) <= (radius + c.Radius) * (radius + c.Radius)) return true;
                    break;
                case PolygonShape p:
                    if (PolygonDistance(p, local) <= radius + p.Radius) return true;
                    break;
            }
        }
        return false;
    }

    private static float PolygonDistance(PolygonShape p, Vector2 q)
    {
        var v = p.Vertices;
        int n = v.Count;
        bool inside = true;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = v[i].ToEngine();
            var b = v[(i + 1) % n].ToEngine();
            var e = b - a;
            // Counter-clockwise winding: the outside is to the right of each edge.
            if (e.X * (q.Y - a.Y) - e.Y * (q.X - a.X) < 0f) inside = false;
            float t = Math.Clamp(Vector2.Dot(q - a, e) / Math.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
            best = Math.Min(best, Vector2.Distance(q, a + e * t));
        }
        return inside ? 0f : best;
    }
}
