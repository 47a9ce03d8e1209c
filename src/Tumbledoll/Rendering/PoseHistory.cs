using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Rendering;

/// <summary>
/// Where every body and the camera were when the last tick began, so that a display faster than the
/// logic (or a replay played slowly) draws between the last two ticks instead of showing each tick
/// several times. Only read: the game never sees it.
/// </summary>
public sealed class PoseHistory
{
    private readonly Dictionary<Rigidbody, (Vector2 position, float rotation)> before = new(ReferenceEqualityComparer.Instance);
    private readonly GameCamera view = new Engine.Scene.SceneObject("BlendedCamera").AddComponent<GameCamera>();
    private (GameCamera camera, Vector2 position, float size)? cameraBefore;

    /// <summary>Notes the poses as they stand: call just before a tick runs.</summary>
    public void Capture(GameContext game)
    {
        before.Clear();
        foreach (var body in game.FindObjectsOfType<Rigidbody>())
            before[body] = (body.Transform.Position2, body.Transform.Rotation);
        var cam = GameCamera.Main(game);
        cameraBefore = cam == null ? null : (cam, cam.Position, cam.orthographicSize);
    }

    /// <summary>
    /// The rigid move from a body's pose now to its pose a <paramref name="blend"/> of the way from the
    /// last tick's start to now; false when the body has no earlier pose (it is new).
    /// </summary>
    public bool Move(Rigidbody body, float blend, out Vector2 from, out Vector2 to, out float turn)
    {
        from = to = default;
        turn = 0f;
        if (blend >= 1f || !before.TryGetValue(body, out var was)) return false;
        from = body.Transform.Position2;
        to = Vector2.Lerp(was.position, from, blend);
        float now = body.Transform.Rotation;
        float delta = ((now - was.rotation) % 360f + 540f) % 360f - 180f;
        turn = -delta * (1f - blend);
        return true;
    }

    /// <summary>The game's camera a <paramref name="blend"/> of the way through the last tick, or null when there is none to blend.</summary>
    public GameCamera? Camera(GameContext game, float blend)
    {
        var cam = GameCamera.Main(game);
        if (blend >= 1f || cam == null || cameraBefore is not { } was || was.camera != cam) return null;
        view.Transform.Position = new Vector3(Vector2.Lerp(was.position, cam.Position, blend), cam.Transform.Position.Z);
        view.Transform.Rotation = cam.Transform.Rotation;
        view.orthographicSize = was.size + (cam.orthographicSize - was.size) * blend;
        view.backgroundColor = cam.backgroundColor;
        view.depth = cam.depth;
        return view;
    }

    public static Vector2 Apply(Vector2 p, Vector2 from, Vector2 to, float turn)
    {
        float r = turn * MathF.PI / 180f;
        var d = p - from;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return to + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }
}
