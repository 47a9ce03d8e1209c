using System.Numerics;
using System.Reflection;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;

namespace Tumbledoll.Engine;

/// <summary>
/// One running game: its scenes, time, routines, physics world, random source, input, log,
/// services and shared instances. Everything runs on the thread that calls <see cref="Tick"/>.
///
/// One logic tick (the engine's "frame"): input events stamped with the tick → scene load step →
/// host messages → start handlers → physics steps due (per step: start handlers, physics-step
/// waits, step handlers, world step, contact / trigger / joint reports) → frame handlers → late
/// frame handlers → routines and calls by name that are due → removal of destroyed objects. The
/// window draws between ticks and only reads.
/// </summary>
public sealed class GameContext
{
    [ThreadStatic] private static GameContext? current;

    private readonly Dictionary<Type, object> services = new();
    private readonly Dictionary<Type, Component> singletons = new();
    private readonly List<Component> steppers = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private List<Component> startQueue = new();
    private List<Component> startBuffer = new();
    // Switched-off copies (pooled effects, hidden widgets) wait in the start queue for as long as
    // they stay off. Only a fresh entry can make one startable: switching on, enabling and waking
    // all queue their component again, so without one the queue is not walked.
    private bool startsQueued;
    // Meteors, charges and arrows go inside physics steps, a blast's worth in one: the queue has
    // room for them from the game's start.
    private readonly List<SceneObject> destroyQueue = new(64);
    private readonly List<Component> componentDestroyQueue = new();
    private static readonly Dictionary<Type, (bool step, bool update, bool late)> Overrides = new();

    public GameContext(int seed = 0, Action<string>? log = null)
    {
        Log = new GameLog(log);
        // The first copies placed inside a step find their lists made (see Attach).
        freshLists.Push(new List<SceneObject>(16));
        componentSnapshots.Push(new List<Component>(32));
        Random = new GameRandom(seed);
        Time = new GameTime();
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The game whose tick is running on this thread, or that a scope has entered; none outside.</summary>
    public static GameContext? Current => current;

    public GameTime Time { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    public GameRandom Random { get; }
    public GameLog Log { get; }

    /// <summary>Input events waiting for their tick: the only way input reaches the game.</summary>
    public InputQueue Input { get; } = new();

    /// <summary>Most physics steps one tick may run (a tiny step at full speed); the rest is dropped.</summary>
    public int MaxStepsPerTick { get; set; } = 16;

    /// <summary>Counts components coming to life and going: what the physics keys its note of who listens to contacts on.</summary>
    internal int ComponentVersion { get; private set; }

    /// <summary>
    /// Nothing draws this game (a headless run): presentation may skip what only the eye would
    /// see, such as where a particle has drifted to, never what the game reads.
    /// </summary>
    public bool Unseen { get; set; }

    /// <summary>Measures each physics step when set (the benchmark's); null in play.</summary>
    public StepMeter? StepMeter { get; set; }

    /// <summary>Makes this game current on this thread until the scope is disposed.</summary>
    public Scope Enter() => new(this);

    public readonly struct Scope : IDisposable
    {
        private readonly GameContext? previous;
        internal Scope(GameContext ctx) { previous = current; current = ctx; }
        public void Dispose() => current = previous;
    }

    // ---- services and shared instances -------------------------------------------------

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal bool TryRegisterSingleton(Type type, Component component)
    {
        if (singletons.TryGetValue(type, out var existing) && !existing.IsDestroyed && existing != component) return false;
        singletons[type] = component;
        return true;
    }

    /// <summary>The registered shared instance of the type, or null.</summary>
    public T? GetSingleton<T>() where T : Component
        => singletons.TryGetValue(typeof(T), out var c) && !c.IsDestroyed ? (T)c : null;

    // ---- the tick ------------------------------------------------------------------------

    /// <summary>
    /// Runs one logic tick of <see cref="GameTime.TickSeconds"/> real seconds. The display's frame
    /// rate never reaches the game: a window runs as many ticks as its frames owe (<see cref="FrameLoop"/>).
    /// </summary>
    public void Tick()
    {
        using var scope = Enter();
        var t = Time;
        t.RealTime = (t.TickCount + 1) * (double)GameTime.TickSeconds;
        t.FrameDeltaTime = GameTime.TickSeconds * t.TimeScale;
        t.Time += t.FrameDeltaTime;

        TakeInput();
        Scenes.AdvanceLoad();
        GetService<HostBridge>()?.Deliver();
        RunStarts();

        t.Accumulator += t.FrameDeltaTime;
        // Bodies made since the last step (a new doll, a spawned arrow) are built now, before the
        // steps: building is the cost of making them, not of stepping.
        if (t.Accumulator >= t.FixedDeltaTime * (1 - 1e-6))
        {
            Physics.PrepareForSteps();
            KeepHandlerRoom();
        }
        int steps = 0;
        while (t.Accumulator >= t.FixedDeltaTime * (1 - 1e-6))
        {
            t.Accumulator -= t.FixedDeltaTime;
            PhysicsStep();
            if (++steps >= MaxStepsPerTick) { t.Accumulator = 0; break; }
        }

        for (int i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            // Most of the list is switched off or idle (pooled effects, hidden panels): the flags
            // turn those away before the walk up their parents.
            if (!c.updateIdle && c.enabledCalled && c.started && c.IsActiveAndEnabled) c.OnUpdate();
        }
        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var c = lateUpdaters[i];
            if (c.enabledCalled && c.started && c.IsActiveAndEnabled) c.OnLateUpdate();
        }
        Routines.RunFrameWaits();
        FlushDestroyed();
        // Voices retire and loops stream on the tick's real time, headless as in the window.
        GetService<Audio.IAudioDevice>()?.Update(GameTime.TickSeconds);
        t.TickCount++;
    }

    private void TakeInput()
    {
        long tick = Time.TickCount;
        var state = GetService<InputState>();
        if (state == null && Input.HasEventFor(tick)) state = InputState.For(this);
        Input.Deliver(tick, state);
    }

    private void PhysicsStep()
    {
        var t = Time;
        t.InPhysicsStep = true;
        var meter = StepMeter;
        meter?.BeginStep();
        try
        {
            t.FixedTime += t.FixedDeltaTime;
            t.PhysicsStepCount++;
            RunStarts();
            Routines.RunPhysicsStepWaits();
            for (int i = 0; i < steppers.Count; i++)
            {
                var c = steppers[i];
                if (c.started && c.IsActiveAndEnabled) c.OnPhysicsStep();
            }
            Physics.Step(t.FixedDeltaTime);
        }
        finally { t.InPhysicsStep = false; }
        meter?.EndStep();
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0 || !startsQueued) return;
        startsQueued = false;
        // The two lists trade places rather than copy: a new scene's first step starts hundreds
        // of components, and a copy would grow the buffer inside it.
        var due = startQueue;
        startQueue = startBuffer;
        startBuffer = due;
        startQueue.Clear();
        foreach (var c in due)
        {
            if (c.started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) { startQueue.Add(c); continue; }
            c.started = true;
            c.OnStart();
        }
    }

    /// <summary>Runs ticks as fast as the CPU allows.</summary>
    public void Run(int ticks)
    {
        for (int i = 0; i < ticks; i++) Tick();
    }

    /// <summary>Runs ticks until the condition holds (checked after each tick); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxTicks)
    {
        for (int i = 0; i < maxTicks; i++)
        {
            Tick();
            if (condition()) return true;
        }
        return false;
    }

    // ---- placing, finding and removing objects ---------------------------------------------

    /// <summary>Copies a template into the active scene (or under a parent) at a world pose.</summary>
    public SceneObject Instantiate(SceneObject template, Vector2 position, float rotation = 0f, SceneObject? parent = null)
    {
        using var scope = Enter();
        var copy = TakeReadyCopy(template) ?? TemplateCloner.Clone(template);
        copy.SetActive(template.ActiveSelf);
        float z = template.Transform.LocalPosition.Z;
        if (parent != null) copy.SetParent(parent, keepWorldPose: false);
        copy.Transform.Position = new Vector3(position, parent == null ? z : parent.Transform.Position.Z + z);
        copy.Transform.Rotation = rotation;
        if (parent == null)
        {
            var scene = Scenes.Active ?? Scenes.CreateEmpty("main");
            scene.Add(copy);
        }
        return copy;
    }

    /// <summary>
    /// Makes room ahead in the handler lists for this many more components, kept switched off
    /// now (an effect pool's copies): they wake at a hit, which is often inside a physics step.
    /// </summary>
    public void ReserveHandlers(int components)
    {
        if (components <= 0) return;
        dormantReserved += components;
        steppers.EnsureCapacity(steppers.Count + dormantReserved);
        updaters.EnsureCapacity(updaters.Count + dormantReserved);
        lateUpdaters.EnsureCapacity(lateUpdaters.Count + dormantReserved);
        startQueue.EnsureCapacity(startQueue.Count + dormantReserved);
        startBuffer.EnsureCapacity(startBuffer.Count + dormantReserved);
    }

    // Arrows, welds and effects come to life inside physics steps, more of them in some runs than
    // in any before: the handler lists keep room for a volley's worth more, made before the steps.
    private void KeepHandlerRoom()
    {
        Headroom(steppers);
        Headroom(updaters);
        Headroom(lateUpdaters);
        Headroom(startQueue);
        Headroom(startBuffer);
    }

    private const int HandlerHeadroom = 32;

    private static void Headroom(List<Component> list)
    {
        if (list.Count + HandlerHeadroom > list.Capacity) list.Capacity = Math.Max(list.Capacity * 2, list.Count + HandlerHeadroom);
    }

    /// <summary>Components room was made for that have not woken yet (an estimate: any waking one counts).</summary>
    private int dormantReserved;

    private readonly Dictionary<SceneObject, Stack<SceneObject>> readyCopies = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Copies a template ahead of need, outside the physics steps where a hazard's first shots
    /// are made: the next <see cref="Instantiate(SceneObject, Vector2, float, SceneObject?)"/>
    /// calls of that template hand them out as they are. A copy is a plain, unplaced tree that
    /// nothing sees until then, so it is the same as one made at that moment, as long as the
    /// template is a template (in no scene) that nothing changes meanwhile.
    /// </summary>
    public void PrepareCopies(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.Live || template.IsDestroyed) return;
        if (!readyCopies.TryGetValue(template, out var ready)) readyCopies[template] = ready = new Stack<SceneObject>();
        while (ready.Count < count) ready.Push(TemplateCloner.Clone(template));
    }

    /// <summary>Copies of the template made ahead and not yet handed out.</summary>
    public int ReadyCopies(SceneObject template) => readyCopies.TryGetValue(template, out var ready) ? ready.Count : 0;

    private SceneObject? TakeReadyCopy(SceneObject template)
        => readyCopies.Count > 0 && !template.Live && readyCopies.TryGetValue(template, out var ready) && ready.Count > 0 ? ready.Pop() : null;

    /// <summary>A new scene's templates are its own: copies made ahead of the last one's go.</summary>
    internal void ForgetReadyCopies() => readyCopies.Clear();

    /// <summary>Copies a template keeping its own stored position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template)
    {
        var lp = template.Transform.LocalPosition;
        return Instantiate(template, new Vector2(lp.X, lp.Y), template.Transform.LocalRotation);
    }

    /// <summary>Asks for removal at the end of the frame; the object and its children go together.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkDestroyed(obj);
        if (!obj.Live) { Remove(obj); return; }
        destroyQueue.Add(obj);
    }

    // A meteor or an arrow goes inside a physics step: the walk allocates nothing.
    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) components[i].EngineSetActive(false);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }

    public void Destroy(Component component)
    {
        if (component.destroyed) return;
        component.destroyed = true;
        component.EngineSetActive(false);
        componentDestroyQueue.Add(component);
    }

    /// <summary>Removes everything whose destruction was asked for, now.</summary>
    public void FlushDestroyed()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var cs = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in cs)
                {
                    Retire(c, c.SceneObject.ActiveInHierarchy);
                    c.SceneObject.RemoveComponentInternal(c);
                }
            }
            if (destroyQueue.Count > 0)
            {
                var objs = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var o in objs) Remove(o);
            }
        }
        // The handler lists are walked for retired components only when some retired.
        if (!retiredSinceCompact) return;
        retiredSinceCompact = false;
        Compact(steppers); Compact(updaters); Compact(lateUpdaters);
    }

    private bool retiredSinceCompact;

    private void Remove(SceneObject obj)
    {
        if (obj.IsGone) return;
        foreach (var o in obj.SelfAndDescendants().ToArray())
        {
            bool active = o.ActiveInHierarchy;
            foreach (var c in o.Components) Retire(c, active);
            o.Live = false;
            o.IsGone = true;
        }
        if (obj.Parent != null) obj.SetParent(null, keepWorldPose: false);
        obj.Scene?.RemoveRoot(obj);
    }

    private void Retire(Component c, bool objectActive)
    {
        if (c.liveIndex == -2) return;
        c.destroyed = true;
        if (c.created && objectActive && c.Enabled && c.enabledCalled) { c.enabledCalled = false; c.OnDisabled(); }
        if (c.created) c.OnDestroyed();
        Routines.OwnerDestroyed(c);
        c.EngineDetach();
        foreach (var (type, comp) in singletons.ToArray())
            if (comp == c) singletons.Remove(type);
        c.liveIndex = -2;
        retiredSinceCompact = true;
        ComponentVersion++;
    }

    private static void Compact(List<Component> list) => list.RemoveAll(c => c.liveIndex == -2);

    /// <summary>First active component of the type in the loaded scenes, depth first.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in Scenes.Loaded)
            foreach (var r in s.Roots)
            {
                if (r.IsDestroyed) continue;
                var c = r.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in Scenes.Loaded)
            foreach (var r in s.Roots)
                if (!r.IsDestroyed) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>First root object of the loaded scenes with this name (or path below it).</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var s in Scenes.Loaded)
            foreach (var r in s.Roots)
                if (r.Name == head && !r.IsDestroyed)
                    return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        return null;
    }

    /// <summary>Keeps the object (its root) across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj) => Scenes.Keep(obj);

    // ---- lifecycle plumbing ---------------------------------------------------------------

    /// <summary>Brings a tree that just entered a loaded scene to life.</summary>
    // Arrows, effects and welds are placed inside physics steps: bringing them to life takes its
    // lists from these pools (a creation may place more objects, so each call takes its own).
    internal void Attach(SceneObject root)
    {
        using var scope = Enter();
        var fresh = freshLists.Count > 0 ? freshLists.Pop() : new List<SceneObject>();
        var comps = TakeComponentList();
        try
        {
            CollectFresh(root, fresh);
            if (fresh.Count == 0) return;
            for (int i = 0; i < fresh.Count; i++) comps.AddRange(fresh[i].Components);
            AttachEngine(comps);
            for (int i = 0; i < fresh.Count; i++)
            {
                var o = fresh[i];
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                // Creation may add components to the object: those are brought to life as added.
                comps.Clear();
                comps.AddRange(o.Components);
                for (int k = 0; k < comps.Count; k++) Awaken(comps[k]);
            }
        }
        finally
        {
            fresh.Clear();
            freshLists.Push(fresh);
            comps.Clear();
            componentSnapshots.Push(comps);
        }
    }

    private readonly Stack<List<SceneObject>> freshLists = new();

    private List<Component> TakeComponentList() => componentSnapshots.Count > 0 ? componentSnapshots.Pop() : new List<Component>();

    /// <summary>The object and its descendants not yet live, parents before children, marked live.</summary>
    private static void CollectFresh(SceneObject o, List<SceneObject> into)
    {
        if (!o.Live && !o.IsDestroyed) { o.Live = true; into.Add(o); }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectFresh(children[i], into);
    }

    internal void AttachComponent(Component c)
    {
        using var scope = Enter();
        if (c.AttachPhase >= 0)
        {
            c.EngineAttach();
            if (!c.SceneObject.ActiveInHierarchy) c.EngineSetActive(false);
        }
        if (c.SceneObject.ActiveInHierarchy) Awaken(c);
    }

    private static void AttachEngine(List<Component> comps)
    {
        for (int phase = 0; phase <= 2; phase++)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].AttachPhase == phase) comps[i].EngineAttach();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].AttachPhase >= 0 && !comps[i].SceneObject.ActiveInHierarchy) comps[i].EngineSetActive(false);
    }

    private void Awaken(Component c)
    {
        if (c.IsDestroyed || c.created) return;
        c.created = true;
        Register(c);
        c.OnCreate();
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.enabledCalled) { c.enabledCalled = true; c.OnEnabled(); }
        QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        startQueue.Add(c);
        startsQueued = true;
    }

    private void Register(Component c)
    {
        var type = c.GetType();
        (bool step, bool update, bool late) o;
        lock (Overrides)
        {
            if (!Overrides.TryGetValue(type, out o))
            {
                o = (Overridden(type, nameof(Component.OnPhysicsStep)), Overridden(type, nameof(Component.OnUpdate)), Overridden(type, nameof(Component.OnLateUpdate)));
                Overrides[type] = o;
            }
        }
        c.liveIndex = 0;
        ComponentVersion++;
        if (dormantReserved > 0) dormantReserved--;
        if (o.step) steppers.Add(c);
        if (o.update) updaters.Add(c);
        if (o.late) lateUpdaters.Add(c);
    }

    private static bool Overridden(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        using var scope = Enter();
        ApplyActive(obj, active);
    }

    // Effects and bone flashes switch on and off inside physics steps: this walk allocates nothing.
    // Each level snapshots its own components (handlers may add or remove some); children are
    // looked at only once their parent is done, so a handler's own changes to them count.
    private readonly Stack<List<Component>> componentSnapshots = new();

    /// <summary>The object and the descendants whose own flags let the change reach them.</summary>
    private void ApplyActive(SceneObject o, bool active)
    {
        var snapshot = componentSnapshots.Count > 0 ? componentSnapshots.Pop() : new List<Component>();
        try
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++) snapshot.Add(components[i]);
            for (int i = 0; i < snapshot.Count; i++)
            {
                var c = snapshot[i];
                if (c.IsDestroyed) continue;
                c.EngineSetActive(active);
                if (active)
                {
                    if (!c.created) { Awaken(c); continue; }
                    if (c.Enabled && !c.enabledCalled) { c.enabledCalled = true; c.OnEnabled(); }
                    if (!c.started) QueueStart(c);
                }
                else if (c.enabledCalled) { c.enabledCalled = false; c.OnDisabled(); }
            }
        }
        finally
        {
            snapshot.Clear();
            componentSnapshots.Push(snapshot);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (ch.ActiveSelf) ApplyActive(ch, active);
        }
    }

    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        if (!c.created) { if (enabled) Awaken(c); return; }
        if (enabled && !c.enabledCalled) { c.enabledCalled = true; c.OnEnabled(); if (!c.started) QueueStart(c); }
        else if (!enabled && c.enabledCalled) { c.enabledCalled = false; c.OnDisabled(); }
    }
}
