using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Game.Flow;

/// <summary>
/// bodies/NAME.json ("kind": "body"): one solid object a level places by data: a crate, a ball,
/// a plank, a boulder. With a mass it is knocked about and put back for every new game;
/// without one it stands still and counts as ground.
/// </summary>
public sealed class BodyDefinition
{
    /// <summary>"box" (<see cref="size"/>), "circle" (<see cref="radius"/>) or "polygon" (3 to 8 convex <see cref="points"/>).</summary>
    [ContentCount(1, 16)] public string shape { get; set; } = "box";
    [ContentRange(0.05, 50)] public Vector2 size { get; set; } = Vector2.One;
    [ContentRange(0.05, 25)] public float radius { get; set; } = 0.5f;
    [ContentRange(-25, 25)] public List<Vector2> points { get; set; } = new();
    /// <summary>Kilograms; 0 makes a fixed piece of ground.</summary>
    [ContentRange(0, 5000)] public float mass { get; set; }
    [ContentRange(0, 5)] public float friction { get; set; } = 0.6f;
    [ContentRange(0, 1)] public float bounciness { get; set; } = 0.1f;
    public Color color { get; set; } = new(176, 132, 84);
    public Color outlineColor { get; set; } = Color.Ink;
    [ContentRange(0, 0.5)] public float outlineWidth { get; set; } = 0.05f;
    [ContentRange(-1000, 1000)] public int order { get; set; } = -10;
}
