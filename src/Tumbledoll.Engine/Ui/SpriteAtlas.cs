using System.Numerics;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Ui;

/// <summary>
/// The sprites widgets name. A game registers one as a service; <see cref="CreateDefault"/>
/// holds the generated shapes every screen uses, and the game adds its icons and pictures.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>The one accent colour of the interface.</summary>
    public static readonly Color Accent = new(255, 122, 48);
    public static readonly Color PanelColor = new(36, 42, 58, 235);
    public static readonly Color Edge = new(18, 20, 28);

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

    public static SpriteAtlas CreateDefault()
    {
        var a = new SpriteAtlas();
        a.Add(new("white", SpriteKind.RoundedRect, new(8, 8)));
        a.Add(new("panel", SpriteKind.RoundedRect, new(400, 300)) { Fill = PanelColor, Outline = Edge, OutlineWidth = 4, CornerRadius = 28 });
        a.Add(new("panel_solid", SpriteKind.RoundedRect, new(400, 300)) { Fill = PanelColor.WithAlpha((byte)255), Outline = Edge, OutlineWidth = 4, CornerRadius = 28 });
        a.Add(new("button", SpriteKind.RoundedRect, new(240, 84)) { Fill = Accent, Outline = Accent.Darken(0.45f), OutlineWidth = 5, CornerRadius = 26 });
        a.Add(new("button_light", SpriteKind.RoundedRect, new(240, 84)) { Fill = new(242, 244, 248), Outline = Edge, OutlineWidth = 5, CornerRadius = 26 });
        a.Add(new("button_round", SpriteKind.Circle, new(96, 96)) { Fill = Accent, Outline = Accent.Darken(0.45f), OutlineWidth = 5 });
        a.Add(new("circle", SpriteKind.Circle, new(64, 64)));
        a.Add(new("bar", SpriteKind.RoundedRect, new(400, 36)) { Fill = Accent, CornerRadius = 18 });
        a.Add(new("bar_back", SpriteKind.RoundedRect, new(400, 36)) { Fill = new(20, 22, 30, 200), Outline = Edge, OutlineWidth = 3, CornerRadius = 18 });
        a.Add(new("star", SpriteKind.Star, new(64, 64)) { Fill = Color.Gold, Outline = Color.Gold.Darken(0.5f), OutlineWidth = 3 });
        a.Add(new("coin", SpriteKind.Coin, new(56, 56)) { Fill = Color.Gold, Outline = Color.Gold.Darken(0.45f), OutlineWidth = 4 });
        a.Add(new("arrow_left", SpriteKind.ArrowLeft, new(64, 64)) { Fill = Color.White, Outline = Edge, OutlineWidth = 3 });
        a.Add(new("arrow_right", SpriteKind.ArrowRight, new(64, 64)) { Fill = Color.White, Outline = Edge, OutlineWidth = 3 });
        a.Add(new("arrow_up", SpriteKind.ArrowUp, new(64, 64)) { Fill = Color.White, Outline = Edge, OutlineWidth = 3 });
        a.Add(new("arrow_down", SpriteKind.ArrowDown, new(64, 64)) { Fill = Color.White, Outline = Edge, OutlineWidth = 3 });
        a.Add(new("tick", SpriteKind.Tick, new(64, 64)) { Fill = Color.Green, Outline = Edge, OutlineWidth = 3 });
        a.Add(new("cross", SpriteKind.Cross, new(64, 64)) { Fill = Color.Red, Outline = Edge, OutlineWidth = 3 });
        return a;
    }
}
