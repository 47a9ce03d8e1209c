using System.Collections;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Timing;

namespace Tumbledoll.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Handlers are empty virtuals; override what you use.
///
/// Lifecycle, per component of an object that is live (in a loaded scene) and active:
///   OnCreate       once, when the object first becomes live and active (a template copy runs
///                  its own as the copy is placed)
///   OnEnabled      after OnCreate and whenever the component or its object becomes active again
///   OnStart        once, before the component's first physics step or frame
///   OnPhysicsStep  every fixed physics step (game time; none while the time scale is 0)
///   OnUpdate       every frame
///   OnLateUpdate   every frame, after every OnUpdate (cameras)
///   contact, trigger and joint-broken reports after each world step
///   OnDisabled     when the component or its object stops being active
///   OnDestroyed    at the end of the frame in which destruction was asked for
/// Public fields are the component's configuration: a template copy carries them over.
/// </summary>
public abstract class Component
{
    [RuntimeState] private SceneObject? sceneObject;
    private bool enabled = true;

    [RuntimeState] internal bool created;
    [RuntimeState] internal bool started;
    [RuntimeState] internal bool enabledCalled;
    [RuntimeState] internal bool destroyed;
    [RuntimeState] internal bool updateIdle;
    [RuntimeState] internal int liveIndex = -1;
    /// <summary>Which stay handlers this component's type overrides, worked out at its first contact (0 until then).</summary>
    [RuntimeState] internal byte stayHandlers;

    // Read by every handler of every step: the throws stand apart, so the reads are inlined.
    public SceneObject SceneObject
    {
        get => sceneObject ?? NotAttached();
        internal set => sceneObject = value;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameContext NotLoaded() => throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a loaded scene.");

    public Transform Transform => SceneObject.Transform;

    internal bool IsAttached => sceneObject != null;

    /// <summary>The running game this component lives in; throws for a template.</summary>
    public GameContext Context => SceneObject.Context ?? NotLoaded();

    public bool IsDestroyed => destroyed || (sceneObject?.IsDestroyed ?? false);

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (sceneObject is { Live: true } o && o.ActiveInHierarchy) o.Context!.OnComponentEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled, on an active object, in a live scene, not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && created && !IsDestroyed && SceneObject.Live && SceneObject.ActiveInHierarchy;

    // ---- handlers -------------------------------------------------------------------
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }

    /// <summary>
    /// Set by a component whose frame handler has nothing to do until the component itself is
    /// told to do something (an effect that has played out and waits in its pool): the tick
    /// passes it by without a call. The component clears it where that work comes in.
    /// </summary>
    protected bool UpdateIdle
    {
        get => updateIdle;
        set => updateIdle = value;
    }
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }

    /// <summary>
    /// Whether this component does anything with a contact in which nothing moves: a body asleep
    /// on a fixed shape. A component that answers to motion only says no, and such a contact is
    /// then not reported for its sake (when something else on either side hears it, it hears it too).
    /// </summary>
    protected internal virtual bool HearsRestingContacts => true;
    protected internal virtual void OnContactEnd(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnJointBroken(JointBreak report) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Engine components (bodies, shapes, joints) build their native parts in phases before any
    /// OnCreate of the same tree runs: bodies, then shapes, then joints.
    /// </summary>
    internal virtual int AttachPhase => -1;
    internal virtual void EngineAttach() { }
    internal virtual void EngineSetActive(bool active) { }
    internal virtual void EngineDetach() { }

    // ---- conveniences ---------------------------------------------------------------
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// First-copy-wins registration of a shared instance. Returns false (and removes this
    /// component's scene object) when a live one of the type is already registered.
    /// </summary>
    protected bool RegisterSingleton<T>() where T : Component
    {
        if (Context.TryRegisterSingleton(typeof(T), this)) return true;
        Context.Destroy(SceneObject);
        return false;
    }

    // ---- timed routines and calls by name ---------------------------------------------

    /// <summary>Starts a routine; it runs to its first wait before this returns.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Context.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine on a handle this component got before and keeps to itself, stopping what
    /// ran on it: a routine started over and over (a countdown) allocates nothing after the first.
    /// </summary>
    public RoutineHandle RestartRoutine(RoutineHandle? reuse, IEnumerator routine) => Context.Routines.Restart(this, reuse, routine);

    /// <summary>
    /// A handle for <see cref="RestartRoutine"/> that runs nothing yet: a component whose routines
    /// start inside physics steps makes it when it is made, and starting one then makes nothing.
    /// </summary>
    public RoutineHandle IdleRoutineHandle() => Context.Routines.Idle(this);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => sceneObject?.Context?.Routines.StopAll(this);

    /// <summary>Calls the parameterless operation <paramref name="operation"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string operation, float delay) => Context.Routines.Invoke(this, operation, delay, -1f);

    /// <summary>
    /// Looks the operation up now, as a later <see cref="Invoke"/> would: a component that asks for
    /// calls by name inside physics steps (a blade's fuse) finds them there without a search.
    /// </summary>
    public void PrepareInvoke(string operation)
    {
        if (RoutineScheduler.Resolve(GetType(), operation) == null)
            throw new MissingMethodException($"{GetType().Name} has no parameterless operation '{operation}'.");
    }

    /// <summary>Calls <paramref name="operation"/> after <paramref name="delay"/>, then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float rate)
    {
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), "A repeating call needs a positive rate.");
        Context.Routines.Invoke(this, operation, delay, rate);
    }

    public void CancelInvoke() => sceneObject?.Context?.Routines.CancelInvoke(this, null);
    public void CancelInvoke(string operation) => sceneObject?.Context?.Routines.CancelInvoke(this, operation);
    public bool IsInvoking(string operation) => sceneObject?.Context?.Routines.IsInvoking(this, operation) ?? false;

    public override string ToString() => $"{GetType().Name} on {sceneObject?.Name ?? "(none)"}";
}
