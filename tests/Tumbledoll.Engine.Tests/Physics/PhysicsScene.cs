/*
 * Sets up a fresh game with one empty scene, so that tests share no bodies or settings. Ground
 * adds only a collider, which makes the slab fixed, while Box and Ball add a Rigidbody as well and
 * return it. Run then moves the whole game on.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a game, ground and bodies.</summary>
internal sealed class PhysicsScene
{
    public const float Step = Tumbledoll.Engine.Timing.GameTime.TickSeconds;

    public GameContext Game { get; } = new();
    public Tumbledoll.Engine.Scene.Scene Scene { get; }
    public PhysicsWorld Physics => Game.Physics;

    /// <summary>
    /// Game is set by its initializer before this body runs, so its scenes are ready here.
    /// </summary>
    public PhysicsScene() => Scene = Game.Scenes.CreateEmpty("physics");

    /// <summary>A fixed slab whose top surface is at <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0f, float thickness = 0.5f, float width = 40f, int layer = 0)
    {
        var o = Scene.Create("ground");
        o.Layer = layer;
        // The position is the slab's centre: top 0 and thickness 0.5 put it at y = -0.25.
        o.Transform.Position2 = new Vector2(0f, top - thickness / 2f);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector2(width, thickness);
        return box;
    }

    public Rigidbody Box(string name, Vector2 position, Vector2 size, float mass = 1f, int layer = 0)
    {
        var o = Scene.Create(name);
        o.Layer = layer;
        o.Transform.Position2 = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        o.AddComponent<BoxCollider>().size = size;
        return rb;
    }

    public Rigidbody Ball(string name, Vector2 position, float radius = 0.25f, float mass = 1f, int layer = 0)
    {
        var o = Scene.Create(name);
        o.Layer = layer;
        o.Transform.Position2 = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        o.AddComponent<CircleCollider>().radius = radius;
        return rb;
    }

    /// <summary>
    /// At the default time settings a frame is one physics step, which the exact stay counts rely
    /// on.
    /// </summary>
    public void Run(int frames) => Game.Run(frames);
}
