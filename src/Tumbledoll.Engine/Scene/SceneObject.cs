namespace Tumbledoll.Engine.Scene;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, children and components. An object that
/// belongs to no loaded scene is a template: its components see no handlers until a copy of it
/// (or the object itself) is placed into a scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    // Every handler and contact asks whether its object is active in the hierarchy: the answer is
    // kept, and brought up to date below an object whenever its own flag or its parent changes.
    private bool activeInHierarchy = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene the object is in, or null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public GameContext? Context => Scene?.Context;

    /// <summary>True once destruction has been asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True after the end-of-frame removal ran.</summary>
    public bool IsGone { get; internal set; }

    internal bool Live { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    private void RefreshActiveInHierarchy()
    {
        bool active = activeSelf && (Parent == null || Parent.activeInHierarchy);
        if (active == activeInHierarchy) return;
        activeInHierarchy = active;
        for (int i = 0; i < children.Count; i++) children[i].RefreshActiveInHierarchy();
    }

    public SceneObject Root
    {
        get { var o = this; while (o.Parent != null) o = o.Parent; return o; }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        RefreshActiveInHierarchy();
        bool isActive = ActiveInHierarchy;
        if (Live && wasActive != isActive) Context!.OnActiveChanged(this, isActive);
    }

    // ---- hierarchy -------------------------------------------------------------------

    /// <summary>Re-parents, keeping the world pose unless <paramref name="keepWorldPose"/> is false.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");

        var pos = Transform.Position;
        var rot = Transform.Rotation;
        bool wasActive = ActiveInHierarchy;

        if (Parent != null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);

        Parent = parent;
        if (parent != null) parent.children.Add(this);
        RefreshActiveInHierarchy();

        var newScene = parent?.Scene ?? Scene;
        if (parent == null && newScene != null) newScene.AddRootInternal(this);
        if (newScene != Scene) SetSceneRecursive(newScene);

        if (keepWorldPose) Transform.SetWorldPose(pos, rot);

        var ctx = Context;
        if (ctx == null) return;
        if (!Live && (Scene?.IsLoaded ?? false)) ctx.Attach(this);
        else if (Live && wasActive != ActiveInHierarchy) ctx.OnActiveChanged(this, ActiveInHierarchy);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current.children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>First object named <paramref name="name"/> at or below this one, depth first.</summary>
    public SceneObject? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in children)
        {
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>This object and everything below it, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ---- components ------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInternal(c);
        return c;
    }

    /// <summary>
    /// Adds a component made ahead and on no object yet: what sticks inside a physics step (an
    /// arrow's weld) is made with its owner, and adding it then is all that is left.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached || component.created)
            throw new InvalidOperationException($"{component.GetType().Name} is already on an object; a component is added once.");
        AddComponentInternal(component);
        return component;
    }

    /// <summary>Makes room for this many more components, so adding them later grows nothing; a copy has the room its template has.</summary>
    public void ReserveComponents(int more) => components.EnsureCapacity(components.Count + Math.Max(more, 0));

    internal int ComponentRoom => components.Capacity;

    /// <summary>Makes room for this many more children (a hazard whose shots are placed under it inside a physics step).</summary>
    public void ReserveChildren(int more) => children.EnsureCapacity(children.Count + Math.Max(more, 0));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInternal(c);
        return c;
    }

    internal void AddComponentInternal(Component c)
    {
        c.SceneObject = this;
        components.Add(c);
        if (Live) Context!.AttachComponent(c);
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            if (!includeInactive && !c.activeSelf) continue;
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>All components of the type on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in children)
            if (includeInactive || ch.activeSelf) ch.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}
