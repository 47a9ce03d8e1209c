using System.Numerics;

namespace Tumbledoll.Bench;

/// <summary>
/// The benchmark's ragdoll: 14 parts (boxes and capsules) and 13 limited hinges, from one table.
/// Positions are relative to the hips; the figure is about 1.8 tall.
/// </summary>
internal static class RagdollPlan
{
    public enum Shape { Box, Capsule }

    public readonly record struct Part(
        string Name, int Parent, Shape Shape, Vector2 Center, Vector2 Size, float Mass,
        Vector2 Joint, float Min, float Max);

    public const float SpringStrength = 30f;
    // Finite, so the break checks run every step, but above any landing of this bench.
    public const float BreakForce = 100_000f;
    public const float Friction = 0.6f;

    public static readonly Part[] Parts =
    {
        new("hips",      -1, Shape.Box,     new(0f, 0f),       new(0.34f, 0.20f), 10f, default, 0f, 0f),
        new("spine",      0, Shape.Box,     new(0f, 0.21f),    new(0.30f, 0.22f),  8f, new(0f, 0.10f), -20f, 20f),
        new("chest",      1, Shape.Box,     new(0f, 0.44f),    new(0.36f, 0.26f), 14f, new(0f, 0.32f), -20f, 20f),
        new("head",       2, Shape.Capsule, new(0f, 0.72f),    new(0.24f, 0.26f),  5f, new(0f, 0.58f), -40f, 40f),
        new("upperArmL",  2, Shape.Capsule, new(-0.23f, 0.41f), new(0.10f, 0.30f), 2.5f, new(-0.23f, 0.54f), -160f, 60f),
        new("lowerArmL",  4, Shape.Capsule, new(-0.23f, 0.12f), new(0.09f, 0.28f), 1.8f, new(-0.23f, 0.26f), 0f, 140f),
        new("handL",      5, Shape.Box,     new(-0.23f, -0.07f), new(0.08f, 0.10f), 0.5f, new(-0.23f, -0.02f), -60f, 60f),
        new("upperArmR",  2, Shape.Capsule, new(0.23f, 0.41f), new(0.10f, 0.30f), 2.5f, new(0.23f, 0.54f), -60f, 160f),
        new("lowerArmR",  7, Shape.Capsule, new(0.23f, 0.12f), new(0.09f, 0.28f), 1.8f, new(0.23f, 0.26f), -140f, 0f),
        new("handR",      8, Shape.Box,     new(0.23f, -0.07f), new(0.08f, 0.10f), 0.5f, new(0.23f, -0.02f), -60f, 60f),
        new("upperLegL",  0, Shape.Capsule, new(-0.09f, -0.30f), new(0.14f, 0.45f), 9f, new(-0.09f, -0.08f), -30f, 120f),
        new("lowerLegL", 10, Shape.Capsule, new(-0.09f, -0.74f), new(0.12f, 0.45f), 4.5f, new(-0.09f, -0.52f), -140f, 0f),
        new("upperLegR",  0, Shape.Capsule, new(0.09f, -0.30f), new(0.14f, 0.45f), 9f, new(0.09f, -0.08f), -30f, 120f),
        new("lowerLegR", 12, Shape.Capsule, new(0.09f, -0.74f), new(0.12f, 0.45f), 4.5f, new(0.09f, -0.52f), -140f, 0f),
    };

    /// <summary>Where doll <paramref name="i"/> starts and how it is thrown, the same for both worlds.</summary>
    public static (Vector2 position, Vector2 velocity, float spin) Launch(int i)
        => (new Vector2((i % 10) * 2.5f, 2f + (i / 10) * 2.2f), new Vector2(2f + (i % 5), 3f + (i % 3)), 90f * ((i % 4) - 1.5f));

    public const float GroundWidth = 200f;
    public const float GroundThickness = 0.5f;
}
