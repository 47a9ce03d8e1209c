namespace Tumbledoll.Engine.Scene;

/// <summary>A named set of root objects. Objects of a scene that is still loading stay dormant.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(GameContext context, string name, bool persistent)
    {
        Context = context;
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public GameContext Context { get; }
    public bool IsPersistent { get; }

    /// <summary>True once the scene is active: its objects get handlers.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Adds a root object (or a whole detached tree) to the scene.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null);
        if (obj.Scene == this) return obj;
        obj.Scene?.RemoveRoot(obj);
        obj.SetSceneRecursive(this);
        roots.Add(obj);
        if (IsLoaded) Context.Attach(obj);
        return obj;
    }

    /// <summary>Creates an empty root object.</summary>
    public SceneObject Create(string name) => Add(new SceneObject(name));

    /// <summary>Puts a root object last among the roots, where one added now would go: it draws over those before it.</summary>
    public void MoveToEnd(SceneObject root)
    {
        if (root.Scene != this || root.Parent != null) return;
        int i = roots.IndexOf(root);
        if (i < 0 || i == roots.Count - 1) return;
        roots.RemoveAt(i);
        roots.Add(root);
    }

    internal void AddRootInternal(SceneObject obj) { if (!roots.Contains(obj)) roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    public override string ToString() => Name;
}
