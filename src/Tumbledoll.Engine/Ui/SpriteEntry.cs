using System.Numerics;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Ui;

/// <summary>One named sprite of the atlas: its native size and how to paint it.</summary>
public sealed record SpriteEntry(string Name, SpriteKind Kind, Vector2 Size)
{
    public Color Fill { get; init; } = Color.White;
    public Color Outline { get; init; } = Color.Clear;
    /// <summary>Outline thickness in the sprite's native units; scales with the widget.</summary>
    public float OutlineWidth { get; init; }
    /// <summary>Corner radius of a rounded rectangle in native units.</summary>
    public float CornerRadius { get; init; }
    /// <summary>Name of the image in the content's image folder (without extension), for <see cref="SpriteKind.Image"/>.</summary>
    public string? ImageKey { get; init; }
}
