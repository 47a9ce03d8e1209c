using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Common;

/// <summary>
/// Shared instances found by what they offer rather than by their class, so a lower folder reaches
/// the run controller, the clock or the effect spawner through an interface it owns and never names
/// the class above it. A registered instance that has been destroyed reads as absent.
/// </summary>
public static class SharedServices
{
    public static T? Live<T>(this GameContext? ctx) where T : class
        => ctx?.GetService<T>() is { } s && s is not Component { IsDestroyed: true } ? s : null;
}
