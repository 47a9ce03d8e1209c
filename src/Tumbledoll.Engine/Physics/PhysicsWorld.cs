using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Tumbledoll.Engine.Scene;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumbledoll.Engine.Physics;

/// <summary>
/// The physics of one running game: one Aether world (metres, gravity −9.81 on y), the bodies,
/// shapes and joints of its scenes, the collision layers, and circle and ray queries.
///
/// Per step it writes joint springs and kinematic moves, notes every body's velocity, steps the
/// world, clamps spin, checks joint limits, and then delivers contact, trigger and joint-broken
/// reports. Nothing is changed inside Aether's callbacks: they only record.
///
/// Speed cap: Aether's <c>Settings.MaxTranslation</c> is a constant 2 units per step, so nothing
/// moves faster than 120 units/s at 1/60 s (240 at 1/120). We keep metres as units (a doll is
/// about 1.8 tall) rather than scaling the world down: launches and impacts of 5–80 units/s stay
/// well below the cap, the 100 units/s of a hard launch still passes, and Aether's tolerances
/// (slop, sleep speeds) are tuned for bodies of this size.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Gravity on y, metres per second squared.</summary>
    public const float Gravity = -9.81f;

    /// <summary>Length used for a ray cast of unbounded distance.</summary>
    public const float MaxRayDistance = 10_000f;

    private enum ReportKind : byte { Begin, Stay, End, TriggerEnter, TriggerStay }

    private struct ContactEvent
    {
        public Collider A, B;
        public ReportKind Kind;
        public Vector2 Normal, P1, P2;
        public int Count;
    }

    private readonly List<Rigidbody> bodies = new();
    private readonly List<Joint> joints = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> pendingBodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<Joint> pendingJoints = new();
    private readonly List<ContactEvent> events = new();
    private readonly List<ContactEvent> endEvents = new();
    private readonly HashSet<AContact> begunThisStep = new(ReferenceEqualityComparer.Instance);
    private readonly List<Contact> reportPool = new();
    // Limbs tear inside steps: a doll's worth of breaks fits from the start.
    private readonly List<JointBreak> breaks = new(16);
    private readonly HashSet<long> ignoredPairs = new();
    private readonly uint[] layerMatrix = new uint[32];
    private bool flushing;
    private int nextColliderId;
    private int queryStamp;
    private Body? groundBody;

    // Query state, kept in fields so the callbacks are allocated once.
    private readonly QueryReportFixtureDelegate overlapCallback;
    private readonly QueryReportFixtureDelegate overlapAnyCallback;
    private readonly RayCastReportFixtureDelegate rayFirstCallback;
    private readonly RayCastReportFixtureDelegate rayAllCallback;
    // Fixed shapes for the ray casts of fast bodies: the long ones (a level's floor spans hundreds
    // of metres) are tested on every cast; the short ones are sorted by their left edge, so a cast
    // looks only at those within the widest short one of its span.
    private readonly List<FixedShape> fixedShapes = new();
    private readonly List<FixedShape> longFixedShapes = new();
    private int colliderVersion, fixedVersion = -1;
    private float fixedWidest;
    // Where the fixed shapes are, on a coarse grid: most casts of a moving limb pass through open
    // air, and a look at the few cells along one says so without a walk of the lists. A cell is
    // marked wherever a fixed shape's box touches it, so a span of unmarked cells has nothing to hit.
    private ulong[] fixedCells = Array.Empty<ulong>();
    private int cellColumns, cellRows;
    private float cellLeft, cellBottom, cellsPerUnit;
    private bool cellsUnknown;
    private const float FixedCellSize = 0.5f;
    private const long MaxFixedCells = 1 << 20;

    /// <summary>Width above which a fixed shape is tested by every fixed-shape ray cast.</summary>
    internal const float LongFixedShape = 8f;

    /// <summary>A fixed shape; <c>Order</c> is its place among all of them by left edge, which settles equal hits.</summary>
    private readonly record struct FixedShape(Collider Collider, Fixture Fixture, int Child, AABB Box, int Order);
    private List<Collider>? overlapResults;
    private Predicate<Collider>? overlapWhere;
    private Collider? overlapFound;
    private List<RaycastHit>? rayResults;
    private Vector2 queryCenter, rayOrigin;
    private float queryRadius, rayLength;
    private int queryMask;
    private bool queryTriggers;
    private RaycastHit rayBest;
    private bool rayFound;

    internal PhysicsWorld(GameContext context)
    {
        Context = context;
        World = new World(new AVector2(0f, Gravity));
        Array.Fill(layerMatrix, uint.MaxValue);
        World.ContactManager.ContactFilter = Filter;
        World.ContactManager.BeginContact = OnBeginContact;
        World.ContactManager.EndContact = OnEndContact;
        overlapCallback = OverlapReport;
        overlapAnyCallback = OverlapAnyReport;
        rayFirstCallback = RayFirstReport;
        rayAllCallback = RayAllReport;
    }

    public GameContext Context { get; }

    /// <summary>The Aether world itself (for diagnostics and benchmarks; change it through the components).</summary>
    public World World { get; }

    public int BodyCount => bodies.Count;
    public int JointCount => joints.Count;

    /// <summary>A fixed body at the origin that joints without a connected body hold on to.</summary>
    internal Body GroundBody => groundBody ??= World.CreateBody(AVector2.Zero, 0f, BodyType.Static);

    // ---- layers and ignored pairs ---------------------------------------------------------------

    /// <summary>Stops (or restarts) collisions between every shape of layer a and every shape of layer b.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { layerMatrix[a] &= ~(1u << b); layerMatrix[b] &= ~(1u << a); }
        else { layerMatrix[a] |= 1u << b; layerMatrix[b] |= 1u << a; }
        foreach (var c in colliders)
            if (c.Layer == a || c.Layer == b) c.Refilter();
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (layerMatrix[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    /// <summary>Stops (or restarts) collisions between two particular shapes.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // Only a shape still waiting is built now: an arrow sticks inside a step, and its weld,
        // added just before, is built with the tick's next build pass like any other.
        if (a.id == 0 || b.id == 0) FlushBuilds();
        if (a.id == 0 || b.id == 0) throw new InvalidOperationException("Both colliders must be in a loaded scene to ignore their collisions.");
        long key = PairKey(a.id, b.id);
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (changed && ignore) a.ignoresSome = b.ignoresSome = true;
        if (changed) { a.Refilter(); b.Refilter(); }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a.id != 0 && b.id != 0 && ignoredPairs.Contains(PairKey(a.id, b.id));

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private bool Filter(Fixture fa, Fixture fb)
    {
        if (fa.Tag is not Collider a || fb.Tag is not Collider b) return true;
        if ((layerMatrix[a.Layer] & (1u << b.Layer)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a.id, b.id));
    }

    // ---- membership -------------------------------------------------------------------------------

    internal int NextColliderId() => ++nextColliderId;

    internal void QueueBuild(Rigidbody rb) => pendingBodies.Add(rb);
    internal void QueueBuild(Collider c) => pendingColliders.Add(c);
    internal void QueueBuild(Joint j) => pendingJoints.Add(j);

    /// <summary>
    /// Before a tick's steps: forgets the ignored pairs of colliders gone since, builds what joined
    /// since the last step and gathers the fixed shapes anew if they changed, so that the first ray
    /// cast of a new scene (the tunnelling guard's, inside a step) finds its lists made.
    /// </summary>
    internal void PrepareForSteps()
    {
        if (reportPool.Count < FirstReports) MakeFirstReports();
        if (goneIgnoring.Count > 0) ForgetGonePairs();
        FlushBuilds();
        if (fixedVersion != colliderVersion) GatherFixed();
        // An arrow stuck into a doll, inside a step, ignores each of its limbs: the set keeps
        // room for a volley's worth more, made here.
        if (ignoredPairs.Count + PairHeadroom > ignoredRoom) ignoredRoom = ignoredPairs.EnsureCapacity(ignoredPairs.Count + 2 * PairHeadroom);
        // A step with more reports than any before it would grow the lists inside it: they keep
        // half as much again as the busiest step so far.
        int room = mostEvents + mostEvents / 2;
        if (events.Capacity < room) events.Capacity = room;
        if (endEvents.Capacity < room / 2) endEvents.Capacity = room / 2;
        while (reportPool.Count < 2 * room) reportPool.Add(new Contact());
    }

    /// <summary>Reports of the busiest step so far.</summary>
    private int mostEvents;

    private const int PairHeadroom = 128;
    private int ignoredRoom;

    /// <summary>Contact reports and events made before the first step: a doll tumbling down a slope of blades reports a hundred contacts in a step.</summary>
    private const int FirstReports = 256;

    private void MakeFirstReports()
    {
        while (reportPool.Count < FirstReports) reportPool.Add(new Contact());
        if (events.Capacity < FirstReports / 2) events.Capacity = FirstReports / 2;
        // Contacts end inside steps too: a body turned dynamic there (an arrow sticking) ends all of its own.
        if (endEvents.Capacity < FirstReports / 4) endEvents.Capacity = FirstReports / 4;
    }

    /// <summary>Builds the bodies, then shapes, then joints that joined since the last step.</summary>
    internal void FlushBuilds()
    {
        if (flushing || (pendingBodies.Count == 0 && pendingColliders.Count == 0 && pendingJoints.Count == 0)) return;
        flushing = true;
        try
        {
            Drain(pendingBodies, static rb => rb.Build());
            Drain(pendingColliders, static c => c.Build());
            Drain(pendingJoints, static j => j.Build());
        }
        finally { flushing = false; }
    }

    private static void Drain<T>(List<T> list, Action<T> build)
    {
        int i = 0;
        try
        {
            for (; i < list.Count; i++) build(list[i]);
            list.Clear();
        }
        catch (Exception e)
        {
            var failed = i < list.Count ? list[i] : default;
            list.RemoveRange(0, Math.Min(i + 1, list.Count));
            // What a content file describes but the physics refuses is that file's error, not a crash.
            if (e is not Content.ContentException && failed is Scene.Component c && Content.ContentSource.Of(c.SceneObject) is { } file)
                throw Content.ContentException.Problem(file, "", $"cannot be built in the scene: {e.Message}", e);
            throw;
        }
    }

    internal void AddBody(Rigidbody rb)
    {
        rb.worldIndex = bodies.Count;
        bodies.Add(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        pendingBodies.Remove(rb);
        for (int i = rb.joints.Count - 1; i >= 0; i--) DropJoint(rb.joints[i]);
        if (rb.worldIndex >= 0)
        {
            int last = bodies.Count - 1;
            var moved = bodies[last];
            bodies[rb.worldIndex] = moved;
            moved.worldIndex = rb.worldIndex;
            bodies.RemoveAt(last);
            rb.worldIndex = -1;
        }
        var b = rb.body;
        if (b != null && b.World == World) World.Remove(b);
    }

    internal void AddCollider(Collider c)
    {
        colliders.Add(c);
        colliderVersion++;
    }

    internal void RemoveCollider(Collider c)
    {
        pendingColliders.Remove(c);
        if (colliders.Remove(c)) colliderVersion++;
        if (c.ignoresSome && c.id != 0) goneIgnoring.Add(c.id);
        c.ignoresSome = false;
    }

    // Every run's doll ignores its own limbs and every arrow the limb it pierced: without this the
    // pairs of gone colliders (whose ids never come back) would pile up, and the set would grow
    // inside the physics step of some later arrow hit.
    private readonly HashSet<int> goneIgnoring = new();
    private readonly List<long> gonePairs = new();

    /// <summary>Drops the ignored pairs that name a collider no longer in the world.</summary>
    private void ForgetGonePairs()
    {
        foreach (long key in ignoredPairs)
            if (goneIgnoring.Contains((int)(key >> 32)) || goneIgnoring.Contains((int)(uint)key)) gonePairs.Add(key);
        for (int i = 0; i < gonePairs.Count; i++) ignoredPairs.Remove(gonePairs[i]);
        gonePairs.Clear();
        goneIgnoring.Clear();
    }

    internal void AddJoint(Joint j)
    {
        j.worldIndex = joints.Count;
        joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        pendingJoints.Remove(j);
        DropJoint(j);
    }

    /// <summary>Takes a joint out of the world and out of the per-step lists.</summary>
    private void DropJoint(Joint j)
    {
        if (j.worldIndex >= 0)
        {
            int last = joints.Count - 1;
            var moved = joints[last];
            joints[j.worldIndex] = moved;
            moved.worldIndex = j.worldIndex;
            joints.RemoveAt(last);
            j.worldIndex = -1;
        }
        var n = j.native;
        if (n != null && n.World == World) World.Remove(n);
        j.ForgetNative();
    }

    /// <summary>The fixed body a shape without a body above it joins: shared by the shapes of one object.</summary>
    internal Body SharedStaticBody(Collider c)
    {
        foreach (var other in c.SceneObject.Components)
            if (other is Collider oc && oc != c && oc.rigidbody == null && oc.body is { } ob && ob.World == World)
            {
                if (c.ignoreSweeps) ob.IgnoreCCD = true;
                return ob;
            }
        var t = c.Transform;
        var body = World.CreateBody(t.Position2.ToAether(), t.Rotation * PhysicsMath.DegToRad, BodyType.Static);
        body.IgnoreCCD = c.ignoreSweeps;
        return body;
    }

    // ---- the step ---------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        FlushBuilds();
        for (int i = 0; i < bodies.Count; i++) bodies[i].BeforeStep(dt);
        for (int i = 0; i < joints.Count; i++) joints[i].BeforeStep(dt);

        var meter = Context.StepMeter;
        meter?.BeginWorld();
        World.Step(dt);
        meter?.EndWorld();

        for (int i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
        CheckJointBreaks();
        CollectStays();
        DeliverContacts();
        DeliverBreaks();
    }

    private void CheckJointBreaks()
    {
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (!j.CheckBreak(out float force, out float torque)) continue;
            j.broken = true;
            j.native!.Enabled = false;
            breaks.Add(new JointBreak(j, force, torque));
        }
        // Removed only now that the step is over: Aether throws if a joint leaves a locked world.
        foreach (var b in breaks) DropJoint(b.Joint);
    }

    private bool OnBeginContact(AContact c)
    {
        if (c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b) return true;
        bool trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;
        var e = new ContactEvent { A = a, B = b, Kind = trigger ? ReportKind.TriggerEnter : ReportKind.Begin };
        if (!trigger) Manifold(c, ref e);
        events.Add(e);
        begunThisStep.Add(c);
        return true;
    }

    private void OnEndContact(AContact c)
    {
        if (c.FixtureA.IsSensor || c.FixtureB.IsSensor) return;
        if (c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b) return;
        endEvents.Add(new ContactEvent { A = a, B = b, Kind = ReportKind.End });
    }

    private static void Manifold(AContact c, ref ContactEvent e)
    {
        c.GetWorldManifold(out var normal, out var points);
        e.Normal = normal.ToEngine();
        e.Count = c.Manifold.PointCount;
        e.P1 = points[0].ToEngine();
        e.P2 = points[1].ToEngine();
    }

    private void CollectStays()
    {
        var head = World.ContactList;
        bool anyBegun = begunThisStep.Count > 0;
        for (var c = head.Next; c != head && c != null; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            // Nothing moves in a contact whose bodies both sleep (a settled pile of crates): as
            // elsewhere, sleeping bodies report no stays.
            var bodyA = c.FixtureA.Body;
            var bodyB = c.FixtureB.Body;
            if (!bodyA.Awake && !bodyB.Awake) continue;
            if (anyBegun && begunThisStep.Contains(c)) continue;
            if (c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b) continue;
            bool trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;
            // A pile of crates touches all the time and nothing on it listens: no report is made.
            if (!WantsStay(a, trigger) && !WantsStay(b, trigger)) continue;
            // Nor does anything move where a body sleeps on a fixed shape (the crates and barrels
            // settled on a canyon floor): reported only if a listener does something with it.
            if (!trigger && Rests(bodyA) && Rests(bodyB) && !a.wantsRestingStay && !b.wantsRestingStay) continue;
            var e = new ContactEvent { A = a, B = b, Kind = trigger ? ReportKind.TriggerStay : ReportKind.Stay };
            if (!trigger) Manifold(c, ref e);
            events.Add(e);
        }
        begunThisStep.Clear();
        events.AddRange(endEvents);
        endEvents.Clear();
    }

    private static bool Rests(Body b) => !b.Awake || b.BodyType == BodyType.Static;

    /// <summary>Whether anything on the shape's object or its body's hears its stays; notes <see cref="Collider.wantsRestingStay"/> with it.</summary>
    private bool WantsStay(Collider c, bool trigger)
    {
        int version = Context.ComponentVersion;
        if (c.stayVersion != version)
        {
            c.wantsStay = c.wantsTriggerStay = c.wantsRestingStay = false;
            Listens(c.SceneObject, ref c.wantsStay, ref c.wantsTriggerStay, ref c.wantsRestingStay);
            var rbObj = c.rigidbody?.SceneObject;
            if (rbObj != null && rbObj != c.SceneObject) Listens(rbObj, ref c.wantsStay, ref c.wantsTriggerStay, ref c.wantsRestingStay);
            c.stayVersion = version;
        }
        return trigger ? c.wantsTriggerStay : c.wantsStay;
    }

    private static readonly Dictionary<Type, (bool stay, bool triggerStay)> StayHandlers = new();

    /// <summary>Whether the component's own type overrides the stay handler, noted on it once.</summary>
    private static bool HearsStay(Component c, bool trigger)
    {
        if (c.stayHandlers == 0)
        {
            var h = StayHandlersOf(c.GetType());
            c.stayHandlers = (byte)(1 | (h.stay ? 2 : 0) | (h.triggerStay ? 4 : 0));
        }
        return (c.stayHandlers & (trigger ? 4 : 2)) != 0;
    }

    private static (bool stay, bool triggerStay) StayHandlersOf(Type type)
    {
        lock (StayHandlers)
        {
            if (!StayHandlers.TryGetValue(type, out var h))
            {
                h = (Overrides(type, nameof(Component.OnContactStay)), Overrides(type, nameof(Component.OnTriggerStay)));
                StayHandlers[type] = h;
            }
            return h;
        }
    }

    // Components come and go at every hit (effects), and each time every shape in a contact asks
    // again: what a component's type hears is noted on the component, not looked up in the table.
    private static void Listens(SceneObject obj, ref bool stay, ref bool triggerStay, ref bool restingStay)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (HearsStay(comp, trigger: false))
            {
                stay = true;
                if (comp.HearsRestingContacts) restingStay = true;
            }
            if (HearsStay(comp, trigger: true)) triggerStay = true;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    private void DeliverContacts()
    {
        if (events.Count == 0) return;
        if (events.Count > mostEvents) mostEvents = events.Count;
        while (reportPool.Count < events.Count * 2) reportPool.Add(new Contact());
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case ReportKind.TriggerEnter:
                case ReportKind.TriggerStay:
                    SendTrigger(e.A, e.B, e.Kind);
                    SendTrigger(e.B, e.A, e.Kind);
                    break;
                default:
                    var va = PointVelocity(e.A, e.P1, e.Count);
                    var vb = PointVelocity(e.B, e.P1, e.Count);
                    var ra = reportPool[2 * i];
                    ra.Collider = e.A; ra.Other = e.B; ra.RelativeVelocity = vb - va; ra.Normal = -e.Normal;
                    ra.SetPoints(e.Count, e.P1, e.P2);
                    var rb = reportPool[2 * i + 1];
                    rb.Collider = e.B; rb.Other = e.A; rb.RelativeVelocity = va - vb; rb.Normal = e.Normal;
                    rb.SetPoints(e.Count, e.P1, e.P2);
                    if (e.Kind == ReportKind.Stay)
                    {
                        SendStay(e.A, ra);
                        SendStay(e.B, rb);
                        break;
                    }
                    SendContact(e.A, ra, e.Kind);
                    SendContact(e.B, rb, e.Kind);
                    break;
            }
        }
        events.Clear();
    }

    private static Vector2 PointVelocity(Collider c, Vector2 point, int count)
    {
        var rb = c.rigidbody;
        if (rb == null) return Vector2.Zero;
        return count > 0 ? rb.PrePointVelocity(point) : rb.preVelocity;
    }

    // A pile of crates that counts as ground keeps dozens of contacts going every step: each
    // shape notes which of its components hear stays, so a stay goes straight to them. The first
    // two are kept in fields: noting them makes nothing new inside a step.
    private void SendStay(Collider c, Contact report)
    {
        NoteStayListeners(c);
        int n = c.stayListenerCount;
        if (n == 0) return;
        Hear(c.stayListener0!, report);
        if (n == 1) return;
        Hear(c.stayListener1!, report);
        for (int i = 2; i < n; i++) Hear(c.stayListenersMore![i - 2], report);
    }

    private static void Hear(Component comp, Contact report)
    {
        if (comp.IsActiveAndEnabled) comp.OnContactStay(report);
    }

    // Made with room: the first shape of a new scene to keep a contact notes its listeners inside a step.
    private readonly List<Component> listenerScratch = new(8);

    private void NoteStayListeners(Collider c)
    {
        int version = Context.ComponentVersion;
        var rb = c.rigidbody;
        if (c.stayListenerCount >= 0 && c.stayListenersVersion == version && c.stayListenersBody == rb) return;
        var found = listenerScratch;
        found.Clear();
        var own = c.SceneObject;
        AddStayListeners(own, found);
        var rbObj = rb?.SceneObject;
        if (rbObj != null && rbObj != own) AddStayListeners(rbObj, found);
        int n = found.Count;
        c.stayListener0 = n > 0 ? found[0] : null;
        c.stayListener1 = n > 1 ? found[1] : null;
        if (n > 2)
        {
            if (c.stayListenersMore == null || c.stayListenersMore.Length < n - 2) c.stayListenersMore = new Component[n - 2];
            for (int i = 2; i < n; i++) c.stayListenersMore[i - 2] = found[i];
        }
        found.Clear();
        c.stayListenerCount = n;
        c.stayListenersVersion = version;
        c.stayListenersBody = rb;
    }

    private static void AddStayListeners(SceneObject obj, List<Component> into)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (HearsStay(comps[i], trigger: false)) into.Add(comps[i]);
    }

    private static void SendContact(Collider c, Contact report, ReportKind kind)
    {
        var own = c.SceneObject;
        SendContact(own, report, kind);
        var rbObj = c.rigidbody?.SceneObject;
        if (rbObj != null && rbObj != own) SendContact(rbObj, report, kind);
    }

    private static void SendContact(SceneObject obj, Contact report, ReportKind kind)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            // A crate's sprite, collider and body hear nothing of the contacts it keeps every step.
            if (kind == ReportKind.Stay && !HearsStay(comp, trigger: false)) continue;
            if (!comp.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case ReportKind.Begin: comp.OnContactBegin(report); break;
                case ReportKind.Stay: comp.OnContactStay(report); break;
                default: comp.OnContactEnd(report); break;
            }
        }
    }

    private static void SendTrigger(Collider c, Collider other, ReportKind kind)
    {
        var own = c.SceneObject;
        SendTrigger(own, other, kind);
        var rbObj = c.rigidbody?.SceneObject;
        if (rbObj != null && rbObj != own) SendTrigger(rbObj, other, kind);
    }

    private static void SendTrigger(SceneObject obj, Collider other, ReportKind kind)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (kind == ReportKind.TriggerStay && !HearsStay(comp, trigger: true)) continue;
            if (!comp.IsActiveAndEnabled) continue;
            if (kind == ReportKind.TriggerEnter) comp.OnTriggerEnter(other);
            else comp.OnTriggerStay(other);
        }
    }

    private void DeliverBreaks()
    {
        if (breaks.Count == 0) return;
        for (int i = 0; i < breaks.Count; i++)
        {
            var report = breaks[i];
            var comps = report.Joint.SceneObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k].IsActiveAndEnabled) comps[k].OnJointBroken(report);
        }
        breaks.Clear();
    }

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>Colliders overlapping a circle, triggers included, on the layers of the mask.</summary>
    public Collider[] OverlapCircle(Vector2 center, float radius, int layerMask = ~0)
    {
        var list = new List<Collider>();
        OverlapCircle(center, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping a circle; returns their number.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be 0 or more.");
        FlushBuilds();
        overlapResults = results;
        QueryCircle(center, radius, layerMask, includeTriggers, overlapCallback);
        overlapResults = null;
        return results.Count;
    }

    /// <summary>Runs <paramref name="report"/> over the shapes whose boxes meet the circle's, with the circle and filters noted for it.</summary>
    private void QueryCircle(Vector2 center, float radius, int layerMask, bool includeTriggers, QueryReportFixtureDelegate report)
    {
        queryStamp++;
        queryCenter = center;
        queryRadius = radius;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        var aabb = new AABB((center - new Vector2(radius)).ToAether(), (center + new Vector2(radius)).ToAether());
        World.QueryAABB(report, ref aabb);
    }

    /// <summary>
    /// Whether any collider overlapping the circle on the layers of the mask, triggers included
    /// unless left out, passes <paramref name="where"/>. The test runs before the shape's own and
    /// the query stops at the first that passes.
    /// </summary>
    public bool OverlapCircleAny(Vector2 center, float radius, Predicate<Collider> where, int layerMask = ~0, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(where);
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be 0 or more.");
        FlushBuilds();
        return SearchAny(center, radius, where, layerMask, includeTriggers, out _);
    }

    private bool SearchAny(Vector2 center, float radius, Predicate<Collider> where, int layerMask, bool includeTriggers, out Collider? found)
    {
        overlapWhere = where;
        overlapFound = null;
        QueryCircle(center, radius, layerMask, includeTriggers, overlapAnyCallback);
        overlapWhere = null;
        found = overlapFound;
        overlapFound = null;
        return found != null;
    }

    /// <summary>
    /// The same answer as <see cref="OverlapCircleAny(Vector2, float, Predicate{Collider}, int, bool)"/>;
    /// <paramref name="last"/>, the shape that passed the last time, is tried before the world is
    /// searched, and is set to the one that passes now (null: none). A rider's vehicle stays in
    /// reach step after step, and the search of everything near it is what costs.
    /// </summary>
    public bool OverlapCircleAny(Vector2 center, float radius, Predicate<Collider> where, ref Collider? last, int layerMask = ~0, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(where);
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be 0 or more.");
        FlushBuilds();
        if (last != null && InQueries(last) && Accepts(last, layerMask, includeTriggers) && where(last) && last.OverlapsCircle(center, radius))
            return true;
        bool any = SearchAny(center, radius, where, layerMask, includeTriggers, out var found);
        last = found;
        return any;
    }

    /// <summary>Whether every shape of the collider is in this world's search tree, where the queries find it.</summary>
    private bool InQueries(Collider c)
    {
        if (c.world != this || c.fixtures.Count == 0) return false;
        foreach (var f in c.fixtures)
        {
            var b = f.Body;
            if (b == null || b.World != World || !b.Enabled || f.ProxyCount == 0) return false;
        }
        return true;
    }

    private bool OverlapAnyReport(Fixture f)
    {
        if (f.Tag is not Collider c || c.queryStamp == queryStamp) return true;
        c.queryStamp = queryStamp;
        if (!Accepts(c, queryMask, queryTriggers) || !overlapWhere!(c) || !c.OverlapsCircle(queryCenter, queryRadius)) return true;
        overlapFound = c;
        return false;
    }

    private bool OverlapReport(Fixture f)
    {
        if (f.Tag is not Collider c || c.queryStamp == queryStamp) return true;
        c.queryStamp = queryStamp;
        if (!Accepts(c, queryMask, queryTriggers)) return true;
        if (c.OverlapsCircle(queryCenter, queryRadius)) overlapResults!.Add(c);
        return true;
    }

    private static bool Accepts(Collider c, int mask, bool triggers)
        => (mask & (1 << c.Layer)) != 0 && c.Solid && (triggers || !c.isTrigger);

    /// <summary>The first collider along a ray on the layers of the mask; triggers only when asked.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit hit, int layerMask = ~0, bool includeTriggers = false)
    {
        hit = default;
        if (!PrepareRay(origin, direction, distance, layerMask, includeTriggers, out var end)) return false;
        rayFound = false;
        World.RayCast(rayFirstCallback, origin.ToAether(), end);
        if (!rayFound) return false;
        hit = rayBest;
        rayBest = default;
        return true;
    }

    /// <summary>
    /// The first fixed shape (one on no body) along a ray on the layers of the mask, triggers left
    /// out. Tested against the fixed shapes only, box first: cheaper than <see cref="Raycast"/>'s
    /// walk of the whole world, which tests a ragdoll's own limbs along every ray.
    /// </summary>
    public bool RaycastFixed(Vector2 origin, Vector2 direction, float distance, out RaycastHit hit, int layerMask = ~0)
    {
        hit = default;
        if (!PrepareRay(origin, direction, distance, layerMask, false, out var end)) return false;
        if (fixedVersion != colliderVersion) GatherFixed();
        var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = end, MaxFraction = 1f };
        var p1 = input.Point1;
        var lo = new AVector2(MathF.Min(p1.X, end.X), MathF.Min(p1.Y, end.Y));
        var hi = new AVector2(MathF.Max(p1.X, end.X), MathF.Max(p1.Y, end.Y));
        rayFound = false;
        if (!FixedCellsNear(lo.X, lo.Y, hi.X, hi.Y)) return false;
        int bestOrder = int.MaxValue;
        var longOnes = CollectionsMarshal.AsSpan(longFixedShapes);
        for (int i = 0; i < longOnes.Length; i++)
        {
            ref readonly var s = ref longOnes[i];
            if (s.Box.UpperBound.X < lo.X || s.Box.LowerBound.X > hi.X || s.Box.LowerBound.Y > hi.Y || s.Box.UpperBound.Y < lo.Y) continue;
            TestFixed(in s, ref input, layerMask, ref bestOrder);
        }
        // Fixed shapes never move once built: of the short ones, sorted by their left edge, only
        // those that can reach the ray's span on x are looked at.
        var list = CollectionsMarshal.AsSpan(fixedShapes);
        for (int i = FirstFixedFrom(lo.X - fixedWidest); i < list.Length; i++)
        {
            ref readonly var s = ref list[i];
            if (s.Box.LowerBound.X > hi.X) break;
            if (s.Box.UpperBound.X < lo.X || s.Box.LowerBound.Y > hi.Y || s.Box.UpperBound.Y < lo.Y) continue;
            TestFixed(in s, ref input, layerMask, ref bestOrder);
        }
        if (!rayFound) return false;
        hit = rayBest;
        rayBest = default;
        return true;
    }

    private void TestFixed(in FixedShape s, ref RayCastInput input, int layerMask, ref int bestOrder)
    {
        var c = s.Collider;
        if (!Accepts(c, layerMask, false) || !s.Fixture.RayCast(out var output, ref input, s.Child)) return;
        // The nearest hit wins; of equally near ones, the shape first by left edge.
        if (rayFound && (output.Fraction > rayBest.Fraction || (output.Fraction == rayBest.Fraction && s.Order > bestOrder))) return;
        var p1 = input.Point1;
        var point = p1 + (input.Point2 - p1) * output.Fraction;
        rayBest = new RaycastHit(c, point.ToEngine(), output.Normal.ToEngine(), output.Fraction * rayLength, output.Fraction);
        bestOrder = s.Order;
        rayFound = true;
    }

    /// <summary>The first short fixed shape whose left edge is at or right of <paramref name="x"/>.</summary>
    private int FirstFixedFrom(float x)
    {
        int lo = 0, hi = fixedShapes.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (fixedShapes[mid].Box.LowerBound.X < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void GatherFixed()
    {
        // One list sorted as a whole, the long shapes then taken out of it in order: a new world
        // grows no more lists inside its first cast than it needs.
        var list = fixedShapes;
        list.Clear();
        longFixedShapes.Clear();
        foreach (var c in colliders)
        {
            if (c.rigidbody != null || c.isTrigger) continue;
            foreach (var f in c.fixtures)
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.GetAABB(out var box, child);
                    list.Add(new FixedShape(c, f, child, box, 0));
                }
        }
        list.Sort(static (a, b) => a.Box.LowerBound.X.CompareTo(b.Box.LowerBound.X));
        fixedWidest = 0f;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i] with { Order = i };
            float width = s.Box.UpperBound.X - s.Box.LowerBound.X;
            if (width > LongFixedShape) { longFixedShapes.Add(s); continue; }
            list[kept++] = s;
            fixedWidest = MathF.Max(fixedWidest, width);
        }
        list.RemoveRange(kept, list.Count - kept);
        fixedVersion = colliderVersion;
        MarkFixedCells();
    }

    /// <summary>
    /// Whether a fixed shape may lie near the segment from <paramref name="a"/> to <paramref name="b"/>:
    /// false only where <see cref="RaycastFixed"/> along it can hit nothing. Far cheaper than the
    /// cast, so a moving body asks first and casts only where something may be in the way.
    /// </summary>
    public bool FixedShapesNear(Vector2 a, Vector2 b)
    {
        FlushBuilds();
        if (fixedVersion != colliderVersion) GatherFixed();
        // The cast's own end point is worked out from a direction and a length: a margin far
        // wider than its rounding keeps this answer on the safe side.
        float m = 0.01f + 1e-5f * (MathF.Abs(a.X) + MathF.Abs(a.Y) + MathF.Abs(b.X) + MathF.Abs(b.Y));
        return a.X <= b.X
            ? a.Y <= b.Y ? FixedCellsNear(a.X - m, a.Y - m, b.X + m, b.Y + m) : FixedCellsNear(a.X - m, b.Y - m, b.X + m, a.Y + m)
            : a.Y <= b.Y ? FixedCellsNear(b.X - m, a.Y - m, a.X + m, b.Y + m) : FixedCellsNear(b.X - m, b.Y - m, a.X + m, a.Y + m);
    }

    private bool FixedCellsNear(float loX, float loY, float hiX, float hiY)
    {
        if (cellsUnknown || !(loX <= hiX && loY <= hiY)) return true;
        if (!CellSpan(loX, loY, hiX, hiY, out int x0, out int x1, out int y0, out int y1)) return false;
        var cells = fixedCells;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * cellColumns;
            for (int x = x0; x <= x1; x++)
            {
                int i = row + x;
                if ((cells[i >> 6] & (1UL << (i & 63))) != 0) return true;
            }
        }
        return false;
    }

    /// <summary>The cells a box covers, clipped to the grid; false when it misses the grid. Rounding keeps the order of coordinates, so boxes that touch share a cell.</summary>
    private bool CellSpan(float loX, float loY, float hiX, float hiY, out int x0, out int x1, out int y0, out int y1)
    {
        x0 = x1 = y0 = y1 = 0;
        float fx0 = (loX - cellLeft) * cellsPerUnit, fx1 = (hiX - cellLeft) * cellsPerUnit;
        float fy0 = (loY - cellBottom) * cellsPerUnit, fy1 = (hiY - cellBottom) * cellsPerUnit;
        if (!(fx1 >= 0f && fy1 >= 0f && fx0 < cellColumns && fy0 < cellRows)) return false;
        // Within the grid the whole part is the cell: no rounding down of negatives is needed.
        x0 = fx0 <= 0f ? 0 : (int)fx0;
        x1 = fx1 >= cellColumns - 1 ? cellColumns - 1 : (int)fx1;
        y0 = fy0 <= 0f ? 0 : (int)fy0;
        y1 = fy1 >= cellRows - 1 ? cellRows - 1 : (int)fy1;
        return true;
    }

    private void MarkFixedCells()
    {
        int n = fixedShapes.Count + longFixedShapes.Count;
        if (n == markedShapes.Count && SameShapes(longFixedShapes, 0) && SameShapes(fixedShapes, longFixedShapes.Count)) return;
        markedShapes.Clear();
        foreach (var s in longFixedShapes) markedShapes.Add(s);
        foreach (var s in fixedShapes) markedShapes.Add(s);
        cellsUnknown = false;
        cellColumns = cellRows = 0;
        if (n == 0) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var s in markedShapes)
        {
            var b = s.Box;
            minX = MathF.Min(minX, b.LowerBound.X); minY = MathF.Min(minY, b.LowerBound.Y);
            maxX = MathF.Max(maxX, b.UpperBound.X); maxY = MathF.Max(maxY, b.UpperBound.Y);
        }
        if (!float.IsFinite(minX) || !float.IsFinite(minY) || !float.IsFinite(maxX) || !float.IsFinite(maxY)) { cellsUnknown = true; return; }
        cellLeft = minX;
        cellBottom = minY;
        float size = FixedCellSize;
        long columns, rows;
        while (true)
        {
            cellsPerUnit = 1f / size;
            columns = (long)((maxX - minX) * cellsPerUnit) + 1;
            rows = (long)((maxY - minY) * cellsPerUnit) + 1;
            if (columns * rows <= MaxFixedCells) break;
            size *= 2f;
        }
        cellColumns = (int)columns;
        cellRows = (int)rows;
        int words = (int)((columns * rows + 63) / 64);
        if (fixedCells.Length < words) fixedCells = new ulong[words];
        else Array.Clear(fixedCells, 0, words);
        foreach (var s in markedShapes)
        {
            var b = s.Box;
            if (!CellSpan(b.LowerBound.X, b.LowerBound.Y, b.UpperBound.X, b.UpperBound.Y, out int x0, out int x1, out int y0, out int y1)) continue;
            // A slanted slab's box holds the whole corridor under it: a polygon marks only the
            // cells it reaches into, with a margin far wider than any rounding of a cast.
            bool polygon = s.Fixture.Shape is nkast.Aether.Physics2D.Collision.Shapes.PolygonShape p && s.Fixture.Shape.ChildCount == 1 && WorldPolygon(p, s.Fixture.Body);
            float m = polygon ? CellMargin + s.Fixture.Shape.Radius : 0f;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    if (polygon && !PolygonReaches(cellLeft + x * size - m, cellBottom + y * size - m, cellLeft + (x + 1) * size + m, cellBottom + (y + 1) * size + m)) continue;
                    int i = y * cellColumns + x;
                    fixedCells[i >> 6] |= 1UL << (i & 63);
                }
        }
    }

    private const float CellMargin = 0.05f;
    private readonly List<FixedShape> markedShapes = new();
    private AVector2[] polygonCorners = new AVector2[8];
    private int polygonCount;

    /// <summary>The polygon's corners in the world, counter-clockwise; false if they do not turn that way.</summary>
    private bool WorldPolygon(nkast.Aether.Physics2D.Collision.Shapes.PolygonShape p, Body body)
    {
        var v = p.Vertices;
        int n = v.Count;
        if (n < 3) return false;
        if (polygonCorners.Length < n) polygonCorners = new AVector2[n];
        body.GetTransform(out var xf);
        float area = 0f;
        for (int i = 0; i < n; i++) polygonCorners[i] = nkast.Aether.Physics2D.Common.Transform.Multiply(v[i], ref xf);
        for (int i = 0; i < n; i++)
        {
            var a = polygonCorners[i];
            var b = polygonCorners[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        polygonCount = n;
        return area > 0f;
    }

    /// <summary>Whether the polygon reaches into the rectangle: no edge has the whole of it on its outer side.</summary>
    private bool PolygonReaches(float x0, float y0, float x1, float y1)
    {
        int n = polygonCount;
        for (int i = 0; i < n; i++)
        {
            var a = polygonCorners[i];
            var b = polygonCorners[(i + 1) % n];
            // The outward normal of a counter-clockwise edge, and the rectangle's corner least out along it.
            float nx = b.Y - a.Y, ny = a.X - b.X;
            float px = nx > 0f ? x0 : x1, py = ny > 0f ? y0 : y1;
            if (nx * (px - a.X) + ny * (py - a.Y) > 0f) return false;
        }
        return true;
    }

    private bool SameShapes(List<FixedShape> shapes, int from)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var a = shapes[i];
            var b = markedShapes[from + i];
            if (a.Fixture != b.Fixture || a.Child != b.Child || a.Box.LowerBound != b.Box.LowerBound || a.Box.UpperBound != b.Box.UpperBound) return false;
        }
        return true;
    }

    public bool Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0)
        => Raycast(origin, direction, distance, out _, layerMask);

    /// <summary>Every collider along a ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = false)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, distance, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider along a ray, nearest first.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<RaycastHit> results, int layerMask = ~0, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(origin, direction, distance, layerMask, includeTriggers, out var end)) return 0;
        queryStamp++;
        rayResults = results;
        World.RayCast(rayAllCallback, origin.ToAether(), end);
        rayResults = null;
        results.Sort(HitOrder.Instance);
        return results.Count;
    }

    private bool PrepareRay(Vector2 origin, Vector2 direction, float distance, int mask, bool triggers, out AVector2 end)
    {
        end = default;
        if (float.IsNaN(distance) || distance < 0f) throw new ArgumentOutOfRangeException(nameof(distance), distance, "The distance must be 0 or more.");
        float len = direction.Length();
        if (!(len > 1e-9f) || distance == 0f) return false;
        FlushBuilds();
        float d = Math.Min(distance, MaxRayDistance);
        var dir = direction / len;
        rayOrigin = origin;
        rayLength = d;
        queryMask = mask;
        queryTriggers = triggers;
        end = (origin + dir * d).ToAether();
        return true;
    }

    private float RayFirstReport(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Collider c || !Accepts(c, queryMask, queryTriggers)) return -1f;
        if (!rayFound || fraction < rayBest.Fraction)
        {
            rayBest = new RaycastHit(c, point.ToEngine(), normal.ToEngine(), fraction * rayLength, fraction);
            rayFound = true;
        }
        return fraction;
    }

    private float RayAllReport(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Collider c || !Accepts(c, queryMask, queryTriggers)) return -1f;
        var hit = new RaycastHit(c, point.ToEngine(), normal.ToEngine(), fraction * rayLength, fraction);
        if (c.queryStamp == queryStamp)
        {
            // A shape of several fixtures (a capsule) counts once, at its nearest hit.
            if (fraction < rayResults![c.queryIndex].Fraction) rayResults[c.queryIndex] = hit;
            return 1f;
        }
        c.queryStamp = queryStamp;
        c.queryIndex = rayResults!.Count;
        rayResults.Add(hit);
        return 1f;
    }

    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public static readonly HitOrder Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }
}
