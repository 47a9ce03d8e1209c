using System.Numerics;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Showcase;

/// <summary>Keeps every part of the figure in view: follows their centre and zooms out as they scatter.</summary>
public sealed class ShowcaseCamera : Component
{
    public SceneObject? target;
    public float smoothTime = 0.35f;
    public float minSize = 2.2f;
    public float maxSize = 9f;
    public float margin = 1.2f;
    public float floorY;
    /// <summary>Share of the picture's height below the ground line, clear of the bottom buttons.</summary>
    public float groundHeight = 0.24f;

    [RuntimeState] private GameCamera? cam;
    [RuntimeState] private Vector2 velocity;
    [RuntimeState] private float sizeVelocity;
    [RuntimeState] private float shakeUntil;
    [RuntimeState] private float shakeStrength;

    /// <summary>Jolts the view for <paramref name="seconds"/> of real time.</summary>
    public void Shake(float seconds, float strength)
    {
        shakeUntil = (float)Context.Time.RealTime + seconds;
        shakeStrength = strength;
    }

    protected override void OnCreate() => cam = GetComponent<GameCamera>();

    protected override void OnLateUpdate()
    {
        if (cam == null || target == null || target.IsDestroyed) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in target.GetComponentsInChildren<SpriteRenderer>())
        {
            var p = s.Transform.Position2;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        if (min.X > max.X) return;
        // The ground stays in the picture, so a fall always reads as a fall.
        min.Y = MathF.Min(min.Y, floorY);
        float dt = Context.Time.UnscaledDeltaTime;
        float want = MathF.Max((max.Y - min.Y) * 0.5f + margin, ((max.X - min.X) * 0.5f + margin) / Screen.Aspect);
        want = Math.Clamp(want, minSize, maxSize);
        cam.orthographicSize = Smooth(cam.orthographicSize, want, ref sizeVelocity, smoothTime * 2f, dt);
        var centre = (min + max) * 0.5f;
        // Visible height is twice the size: the ground line sits groundHeight of it above the bottom edge.
        centre.Y = MathF.Max(centre.Y, floorY + cam.orthographicSize * (1f - 2f * groundHeight));
        var pos = Transform.Position;
        var p2 = Smooth(new Vector2(pos.X, pos.Y), centre, ref velocity, smoothTime, dt);
        if (Context.Time.RealTime < shakeUntil)
            p2 += new Vector2(Context.Random.Range(-shakeStrength, shakeStrength), Context.Random.Range(-shakeStrength, shakeStrength));
        Transform.Position = new Vector3(p2, pos.Z);
    }

    // Critically damped spring toward the target.
    private static float Smooth(float from, float to, ref float vel, float time, float dt)
    {
        float omega = 2f / MathF.Max(time, 1e-4f);
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = from - to;
        float temp = (vel + omega * change) * dt;
        vel = (vel - omega * temp) * decay;
        return to + (change + temp) * decay;
    }

    private static Vector2 Smooth(Vector2 from, Vector2 to, ref Vector2 vel, float time, float dt)
    {
        float vx = vel.X, vy = vel.Y;
        var r = new Vector2(Smooth(from.X, to.X, ref vx, time, dt), Smooth(from.Y, to.Y, ref vy, time, dt));
        vel = new Vector2(vx, vy);
        return r;
    }
}
