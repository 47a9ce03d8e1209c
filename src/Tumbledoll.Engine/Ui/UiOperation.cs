/*
 * Runs a method found by name on a component; a name that does not resolve is logged through the
 * source's context instead of thrown.
 */
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;

namespace Tumbledoll.Engine.Ui;

/// <summary>Calls a parameterless operation of a component by name, as scene data binds widgets to game code.</summary>
internal static class UiOperation
{
    public static void Call(Component? target, string? operation, Component source, string what)
    {
        if (target == null || string.IsNullOrEmpty(operation)) return;
        if (target.IsDestroyed) return;
        var method = RoutineScheduler.Resolve(target.GetType(), operation);
        if (method == null)
        {
            // The key leaves out the source, so widgets sharing one bad binding share one key.
            var log = source.SceneObject.Context?.Log;
            log?.Once($"ui-op:{target.GetType().Name}.{operation}",
                $"tumbledoll: {what} of '{source.SceneObject.Name}' names '{operation}', which {target.GetType().Name} does not have (a parameterless operation is expected).");
            return;
        }
        // Reflection wraps anything the operation throws in a TargetInvocationException.
        method.Invoke(target, null);
    }
}
