using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Tests.Presentation;

/// <summary>A bare headless game with one empty scene, for components that need no level or doll.</summary>
public sealed class Stage
{
    public const float Frame = Tumbledoll.Engine.Timing.GameTime.TickSeconds;

    public Stage(int seed = 1)
    {
        Context = new GameContext(seed, _ => { });
        using (Context.Enter()) Scene = Context.Scenes.CreateEmpty("stage");
    }

    public GameContext Context { get; }
    public Scene Scene { get; }

    public GameContext.Scope Enter() => Context.Enter();

    /// <summary>Runs frames covering <paramref name="realSeconds"/> of real time.</summary>
    public void Run(float realSeconds) => Context.Run((int)Math.Round(realSeconds / Frame));
}
