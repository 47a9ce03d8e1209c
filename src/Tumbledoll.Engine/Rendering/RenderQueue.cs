namespace Tumbledoll.Engine.Rendering;

/// <summary>
/// What the world renderer draws this frame, back to front: every visible sprite and particle
/// emitter of the loaded scenes, ordered by sorting order. Equal orders keep the scene order
/// (depth first, as objects were added), so a limb added after the torso stays on top of it;
/// on equal orders particles draw over sprites.
/// </summary>
public sealed class RenderQueue
{
    private readonly List<(int order, int index, object item)> entries = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<object> items = new();

    public IReadOnlyList<object> Items => items;

    public void Build(GameContext ctx)
    {
        entries.Clear();
        items.Clear();
        sprites.Clear();
        emitters.Clear();
        foreach (var scene in ctx.Scenes.Loaded)
            foreach (var root in scene.Roots)
            {
                if (root.IsDestroyed || !root.ActiveInHierarchy) continue;
                sprites.AddRange(root.GetComponentsInChildren<SpriteRenderer>());
                emitters.AddRange(root.GetComponentsInChildren<ParticleEmitter>());
            }
        foreach (var s in sprites)
            if (s.IsVisible) entries.Add((s.sortingOrder, entries.Count, s));
        foreach (var e in emitters)
            if (e.IsActiveAndEnabled && e.AliveCount > 0) entries.Add((e.sortingOrder, entries.Count, e));
        entries.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
        foreach (var e in entries) items.Add(e.item);
    }
}
