using System.Collections;
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Presentation;

/// <summary>
/// The gameplay camera. While the doll runs it follows the spine, zooming out the further the
/// doll gets ahead of it, and shakes on blasts; while props are placed it frames the level's
/// prop placers. Works in physics steps, so slow motion keeps its real-time pace and a pause
/// holds it still.
/// </summary>
public sealed class IngameCamera : Component, ICameraShake
{
    /// <summary>Depth of the camera in front of the doll's plane while it frames placers.</summary>
    public const float PropsDepth = -10f;

    private const float ZoomFactor = 0.7f;
    private const float SinglePlacerSize = 50f;
    private const float PlacerMargin = 3f;
    private const float MinPlacersSize = 20f;
    private const float PropsMoveSpeed = 600f;
    private const float PropsZoomSpeed = 300f;

    public IRun? gc;
    public float _time = 0.1f;
    public float _zoom = 0.2f;
    [RuntimeState] private Transform? _transform;
    [RuntimeState] public Vector3 _velocity;
    [RuntimeState] public Vector3 _newPosition;
    [RuntimeState] public float _originOrtho;
    [RuntimeState] public float _newOrtho;
    [RuntimeState] public float _orthoVelocity;
    [RuntimeState] public float _shakeStrength;
    public bool propsView;
    public GameCamera? cam;
    public float CameraSmoothTime = 0.01f;
    public List<SceneObject> loadedPropPlacers = new();
    public float maxZoom = 40f;

    /// <summary>The depth the camera follows from, taken at creation; the props view stands further back.</summary>
    [RuntimeState] public float _followDepth;
    [RuntimeState] private bool viewedProps;

    public float TimeZoom
    {
        get => _time;
        set => _time = value;
    }

    public float OrthoSize
    {
        get => cam?.orthographicSize ?? 0f;
        set { if (cam != null) cam.orthographicSize = value; }
    }

    /// <summary>The current doll's spine, or null when there is no doll.</summary>
    public SceneObject? dollTarget
    {
        get
        {
            var doll = gc?.currentDoll;
            return doll == null || doll.IsDestroyed ? null : doll.transformToFollow;
        }
    }

    protected override void OnCreate()
    {
        Context.SetService<ICameraShake>(this);
        propsView = false;
        cam ??= GetComponent<GameCamera>();
        _transform = Transform;
        _originOrtho = OrthoSize;
        _followDepth = _transform.Position.Z;
        // Blasts come inside physics steps, several at once on a meteor level: the shakes they
        // overlap with are ready, handles and all.
        while (shakes.Count < ReadyShakes) shakes.Add(new ShakeRoutine(this) { Handle = IdleRoutineHandle() });
    }

    /// <summary>Overlapping shakes made ready when the camera is made (a meteor shower's first seconds overlap a dozen).</summary>
    private const int ReadyShakes = 12;

    protected override void OnStart() => gc ??= Context.Live<IRun>();

    protected override void OnPhysicsStep()
    {
        float dt = Context.Time.DeltaTime;
        if (propsView) ViewProps(dt);
        else
        {
            if (viewedProps) LeaveProps();
            Follow(dt);
        }
        viewedProps = propsView;
    }

    /// <summary>One follow step of <paramref name="dt"/> game seconds.</summary>
    public void Follow(float dt)
    {
        var target = dollTarget;
        if (target == null || _transform == null) return;
        var targetPos = target.Transform.Position;
        var current = _transform.Position;
        _newPosition = SmoothDamp.Step(current, targetPos, ref _velocity, _time, dt);
        _newPosition.Z = current.Z;
        if (_shakeStrength > 0f && Context.Time.TimeScale > 0f)
        {
            var rnd = Context.Random;
            float dx = rnd.Range(-_shakeStrength, _shakeStrength);
            float dy = rnd.Range(-_shakeStrength, _shakeStrength);
            _newPosition += new Vector3(dx, dy, 0f);
        }
        _transform.Position = _newPosition;
        // The depth gap counts too: a camera right over the doll still stands back by it.
        float d = Vector3.Distance(_newPosition, targetPos);
        _newOrtho = _originOrtho * (d * _zoom + 1f);
        _newOrtho = Math.Clamp(_newOrtho * ZoomFactor, 0f, maxZoom);
        OrthoSize = SmoothDamp.Step(OrthoSize, _newOrtho, ref _orthoVelocity, _time, dt);
    }

    /// <summary>
    /// Back from the props view: the follow never moves in depth, so it would keep the props
    /// view's distance and zoom for the rest of the level. It goes back to its own depth; the
    /// zoom then eases back to the follow's size with the smoothing it kept.
    /// </summary>
    public void LeaveProps()
    {
        if (_transform == null) return;
        var p = _transform.Position;
        _transform.Position = new Vector3(p.X, p.Y, _followDepth);
        viewedProps = false;
    }

    /// <summary>One props-view step: each step starts from rest, so the view snaps quickly and never drifts.</summary>
    public void ViewProps(float dt)
    {
        if (_transform == null || !PropsViewTarget(out var position, out var size, out bool single)) return;
        float smooth = CameraSmoothTime * Context.Time.TimeScale;
        var velocity = Vector3.Zero;
        float orthoVelocity = 0f;
        if (single)
        {
            _transform.Position = SmoothDamp.Step(_transform.Position, position, ref velocity, smooth, dt, PropsMoveSpeed);
            OrthoSize = SmoothDamp.Step(OrthoSize, size, ref orthoVelocity, smooth, dt, PropsZoomSpeed);
        }
        else
        {
            OrthoSize = SmoothDamp.Step(OrthoSize, size, ref orthoVelocity, smooth, dt, PropsZoomSpeed);
            _transform.Position = SmoothDamp.Step(_transform.Position, position, ref velocity, smooth, dt, PropsMoveSpeed);
        }
    }

    /// <summary>
    /// Where the props view aims: one placer up close, several inside a box with a margin.
    /// False when the level has no placers.
    /// </summary>
    public bool PropsViewTarget(out Vector3 position, out float size, out bool single)
    {
        position = default;
        size = 0f;
        single = loadedPropPlacers.Count == 1;
        if (loadedPropPlacers.Count == 0) return false;
        if (single)
        {
            position = loadedPropPlacers[0].Transform.Position - new Vector3(0f, 0f, -PropsDepth);
            size = SinglePlacerSize;
            return true;
        }
        float minX = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, minY = float.MaxValue;
        foreach (var p in loadedPropPlacers)
        {
            var at = p.Transform.Position;
            minX = MathF.Min(minX, at.X);
            maxX = MathF.Max(maxX, at.X);
            maxY = MathF.Max(maxY, at.Y);
            minY = MathF.Min(minY, at.Y);
        }
        float left = minX - PlacerMargin, right = maxX + PlacerMargin;
        float top = maxY + PlacerMargin, bottom = minY - PlacerMargin;
        position = new Vector3((left + right) * 0.5f, (top + bottom) * 0.5f, PropsDepth);
        float width = right - left, height = top - bottom;
        size = MathF.Max((width > height ? width * 0.85f : height * 1.5f) * 0.5f, MinPlacersSize);
        return true;
    }

    /// <summary>Shakes for <paramref name="duration"/> game seconds; the latest shake sets the strength, the first to end stops it.</summary>
    public void Shake(float duration, float strength)
    {
        // Meteors blow up inside physics steps, several a second: each shake is its own routine
        // as before, but the routines, their handles and waits are kept and rewound.
        ShakeRoutine? free = null;
        int idle = 0;
        for (int i = 0; i < shakes.Count; i++)
            if (shakes[i].Handle is not { IsRunning: true }) { free ??= shakes[i]; idle++; }
        if (free == null) shakes.Add(free = new ShakeRoutine(this));
        free.Handle = RestartRoutine(free.Handle, free.Rewind(duration, strength));
        // The last ready one went: another is made after this tick's steps.
        if (idle <= 1) moreShakes = true;
    }

    [RuntimeState] private bool moreShakes;

    protected override void OnUpdate()
    {
        if (!moreShakes) return;
        moreShakes = false;
        shakes.Add(new ShakeRoutine(this) { Handle = IdleRoutineHandle() });
    }

    [RuntimeState] private readonly List<ShakeRoutine> shakes = new();

    /// <summary>Sets the strength, waits the shake's length, then stops the shaking.</summary>
    private sealed class ShakeRoutine(IngameCamera owner) : IEnumerator
    {
        private readonly WaitSeconds wait = new(0f);
        private float strength;
        private int step;

        public RoutineHandle? Handle;
        public object? Current { get; private set; }

        public ShakeRoutine Rewind(float seconds, float s)
        {
            wait.Seconds = seconds;
            strength = s;
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    owner._shakeStrength = strength;
                    Current = wait;
                    return true;
                case 1:
                    owner._shakeStrength = 0f;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Rewind(wait.Seconds, strength);
    }
}
