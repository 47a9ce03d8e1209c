using System.Numerics;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Ui;

/// <summary>
/// The sprites widgets name. A game registers one as a service; <see cref="CreateDefault"/>
/// holds the plain shapes, and the game adds its look (buttons, panels, coin, star), icons and pictures.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, SpriteEntry> entries = new(StringComparer.Ordinal);

    public IReadOnlyCollection<SpriteEntry> Entries => entries.Values;

    public void Add(SpriteEntry entry)
    {
        if (string.IsNullOrEmpty(entry.Name)) throw new ArgumentException("A sprite needs a name.", nameof(entry));
        if (entry.Size.X <= 0 || entry.Size.Y <= 0) throw new ArgumentException($"Sprite '{entry.Name}' has size {entry.Size}; both sides must be positive.", nameof(entry));
        if (entry.Kind == SpriteKind.Image && string.IsNullOrEmpty(entry.ImageKey)) throw new ArgumentException($"Image sprite '{entry.Name}' has no image key.", nameof(entry));
        entries[entry.Name] = entry;
    }

    public bool Contains(string name) => entries.ContainsKey(name);

    public bool TryGet(string name, out SpriteEntry entry) => entries.TryGetValue(name, out entry!);

    public SpriteEntry Get(string name)
        => entries.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"The sprite atlas has no sprite named '{name}'.");

    /// <summary>The atlas of a game, created with the default sprites and registered on first use.</summary>
    public static SpriteAtlas For(GameContext ctx)
    {
        var atlas = ctx.GetService<SpriteAtlas>();
        if (atlas == null) { atlas = CreateDefault(); ctx.SetService(atlas); }
        return atlas;
    }

    /// <summary>An atlas with the plain shapes every interface can name; a game adds its own look.</summary>
    public static SpriteAtlas CreateDefault()
    {
        var a = new SpriteAtlas();
        a.Add(new("white", SpriteKind.RoundedRect, new(8, 8)));
        a.Add(new("circle", SpriteKind.Circle, new(64, 64)));
        return a;
    }
}
