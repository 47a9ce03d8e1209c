using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Host;

/// <summary>A root of platform services that lives from the first scene to the end of the program run.</summary>
public sealed class CorvelServices : Component
{
    public static CorvelServices? instance => GameContext.Current?.GetSingleton<CorvelServices>();

    protected override void OnCreate()
    {
        if (RegisterSingleton<CorvelServices>()) Context.KeepAcrossLoads(SceneObject);
    }
}
