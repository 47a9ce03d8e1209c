using System.Numerics;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Showcase;

/// <summary>One row of the showcase figure's table: a limb, where it hangs, and how it looks.</summary>
public sealed record FigurePart(
    string Name,
    string? Parent,
    SpriteShape Shape,
    Vector2 Size,
    Vector2 Position,
    Vector2 Pivot,
    bool Alternate,
    int Order,
    float Mass,
    float BreakForce,
    float LowerLimit = -60f,
    float UpperLimit = 60f);
