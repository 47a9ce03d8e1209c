using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumbledoll.Engine.Physics;

/// <summary>One Aether world per running game.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameContext context)
    {
        Context = context;
        World = new World(new AVector2(0f, -9.81f));
    }

    public GameContext Context { get; }
    public World World { get; }

    internal void Step(float dt)
    {
        World.Step(dt);
    }
}
