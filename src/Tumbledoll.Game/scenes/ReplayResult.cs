namespace Tumbledoll.Game.Scenes;

/// <summary>What a replayed run must come to: its score by category and the parts it broke and lost.</summary>
public sealed record ReplayResult
{
    public ScoreBreakdown score { get; init; } = new();
    public List<string> brokenParts { get; init; } = new();
    public List<string> tornParts { get; init; } = new();

    public static ReplayResult Of(RunResult r) => new() { score = r.score, brokenParts = new(r.brokenParts), tornParts = new(r.tornParts) };

    /// <summary>Null when the two agree; otherwise the first difference, in words.</summary>
    public string? DifferenceFrom(ReplayResult other)
    {
        if (score != other.score) return $"the score is {Describe(other.score)}, the file says {Describe(score)}";
        if (!brokenParts.SequenceEqual(other.brokenParts)) return $"the broken parts are [{string.Join(", ", other.brokenParts)}], the file says [{string.Join(", ", brokenParts)}]";
        if (!tornParts.SequenceEqual(other.tornParts)) return $"the torn parts are [{string.Join(", ", other.tornParts)}], the file says [{string.Join(", ", tornParts)}]";
        return null;
    }

    private static string Describe(ScoreBreakdown s)
        => $"{s.total} (damage {s.damage}, air {s.air}, flip {s.flip}, bones {s.boneBreak}, vehicle {s.vehicle}, limbs {s.dismember})";
}
