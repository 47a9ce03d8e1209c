namespace Tumbledoll.Engine.Scene;

/// <summary>
/// Named scenes built by registered builders. A load builds the new scene one builder step per
/// frame, then removes the old scenes' objects (all but the kept ones) and activates the new one.
/// </summary>
public sealed class SceneManager
{
    private readonly GameContext context;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> builders = new();
    private readonly List<Scene> loaded = new();
    private SceneLoad? pending;

    internal SceneManager(GameContext context)
    {
        this.context = context;
        Persistent = new Scene(context, "(kept)", persistent: true) { IsLoaded = true };
        loaded.Add(Persistent);
    }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The most recently activated scene (the one new objects go to).</summary>
    public Scene? Active { get; private set; }

    public IReadOnlyList<Scene> Loaded => loaded;

    public SceneLoad? Pending => pending;

    /// <summary>Registers how to build a scene; each yielded value is a progress step in 0..1.</summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> builder) => builders[name] = builder;

    /// <summary>Registers a builder that does its work in one step.</summary>
    public void Register(string name, Action<Scene> builder) => builders[name] = s => OneStep(builder, s);

    public bool Has(string name) => builders.ContainsKey(name);

    private static IEnumerable<float> OneStep(Action<Scene> builder, Scene s) { builder(s); yield return 1f; }

    /// <summary>Creates an empty active scene without a builder (tests, tools).</summary>
    public Scene CreateEmpty(string name)
    {
        var scene = new Scene(context, name, persistent: false) { IsLoaded = true };
        loaded.Add(scene);
        Active = scene;
        return scene;
    }

    /// <summary>Loads a scene at once, replacing the current ones.</summary>
    public Scene Load(string name)
    {
        var op = LoadAsync(name);
        while (!op.IsDone) AdvanceLoad();
        return op.Scene;
    }

    /// <summary>Starts building a scene in the background; the frame loop advances it.</summary>
    public SceneLoad LoadAsync(string name)
    {
        if (!builders.TryGetValue(name, out var builder))
            throw new KeyNotFoundException($"No scene named \"{name}\" is registered.");
        if (pending != null && !pending.IsDone) throw new InvalidOperationException($"Scene \"{pending.Name}\" is still loading.");
        var scene = new Scene(context, name, persistent: false);
        pending = new SceneLoad(name, builder(scene).GetEnumerator(), scene);
        return pending;
    }

    /// <summary>One frame's share of a pending load.</summary>
    internal void AdvanceLoad()
    {
        var op = pending;
        if (op == null || op.IsDone) return;
        using var scope = context.Enter();
        if (op.Steps.MoveNext())
        {
            op.Progress = Math.Clamp(op.Steps.Current, 0f, 0.99f);
            return;
        }
        op.Steps.Dispose();
        Activate(op);
    }

    private void Activate(SceneLoad op)
    {
        foreach (var s in loaded.ToArray())
        {
            if (s.IsPersistent) continue;
            foreach (var r in s.Roots.ToArray()) context.Destroy(r);
            loaded.Remove(s);
        }
        context.FlushDestroyed();
        context.ForgetReadyCopies();
        loaded.Add(op.Scene);
        Active = op.Scene;
        op.Scene.IsLoaded = true;
        foreach (var r in op.Scene.Roots.ToArray()) context.Attach(r);
        op.Progress = 1f;
        op.IsDone = true;
        pending = null;
        op.RaiseCompleted();
    }

    /// <summary>Moves a root object into the kept scene so that it survives loads.</summary>
    public void Keep(SceneObject obj)
    {
        var root = obj.Root;
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRootInternal(root);
    }
}
