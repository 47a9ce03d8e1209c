using System.Numerics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Animation;

/// <summary>
/// A state machine of still poses that jumps to a state by name and holds the tree in it every
/// frame until it is switched off. Objects driven by kinematic bodies are posed the same way: each
/// key sets local position and rotation, parents first, so children land where their parent now is.
/// </summary>
public sealed class PoseAnimator : Component
{
    public List<PoseState> states = new();

    [RuntimeState] private PoseState? current;
    [RuntimeState] private Transform?[]? targets;

    /// <summary>Name of the state being held, or null before the first jump.</summary>
    public string? CurrentState => current?.name;

    /// <summary>The state being held, or null before the first jump.</summary>
    public PoseState? Current => current;

    public bool HasState(string stateName) => Find(stateName) != null;

    /// <summary>Jumps to the state and applies it at once; an unknown name leaves the pose as it is.</summary>
    public bool Play(string stateName)
    {
        var state = Find(stateName);
        if (state == null) return false;
        if (state != current) { current = state; targets = null; }
        Apply();
        return true;
    }

    protected internal override void OnStart() => Apply();

    protected internal override void OnUpdate() => Apply();

    /// <summary>Sets every key of the current state; does nothing while switched off.</summary>
    public void Apply()
    {
        if (current == null || !Enabled) return;
        targets ??= Resolve(current);
        var keys = current.keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var t = targets[i];
            if (t == null || t.SceneObject.IsDestroyed) continue;
            var k = keys[i];
            t.LocalRotation = k.localRotation;
            t.LocalPosition = new Vector3(k.localPosition, t.LocalPosition.Z);
        }
    }

    private Transform?[] Resolve(PoseState state)
    {
        var list = new Transform?[state.keys.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var path = state.keys[i].path;
            list[i] = (path.Length == 0 ? SceneObject : SceneObject.Find(path))?.Transform;
        }
        return list;
    }

    private PoseState? Find(string stateName)
    {
        foreach (var s in states)
            if (s.name == stateName) return s;
        return null;
    }
}
