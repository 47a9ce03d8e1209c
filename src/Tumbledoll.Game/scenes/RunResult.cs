namespace Tumbledoll.Game.Scenes;

/// <summary>What one run produced, as the simulate command reports it.</summary>
public sealed record RunResult
{
    public int level { get; init; }
    public int doll { get; init; }
    public int vehicle { get; init; }
    public int kit { get; init; }
    public int pose { get; init; }
    public float power { get; init; }
    public int seed { get; init; }
    public string endedBy { get; init; } = "";
    public double gameSeconds { get; init; }
    public long steps { get; init; }
    public long wallMs { get; init; }
    /// <summary>The props stood in the level's slots for the run: slot number and prop id.</summary>
    public List<ReplayProp> props { get; init; } = new();
    public ScoreBreakdown score { get; init; } = new();
    public List<string> brokenParts { get; init; } = new();
    public List<string> tornParts { get; init; } = new();
    public double airTime { get; init; }
    public int flips { get; init; }
    /// <summary>Joints of the vehicle that broke (0 without a vehicle).</summary>
    public int vehicleBreaks { get; init; }
    /// <summary>The doll held its vehicle at launch and no longer did at the end.</summary>
    public bool ejected { get; init; }
    /// <summary>Times the kit was used in the run (0 without a kit).</summary>
    public int kitUses { get; init; }
    /// <summary>Coins the tally credited (bonus included; not doubled).</summary>
    public int coins { get; init; }
    /// <summary>The run beat the level's stored best score.</summary>
    public bool newBest { get; init; }
    /// <summary>The profile's coin balance after the credit.</summary>
    public int balance { get; init; }
    /// <summary>
    /// Whether the credit, best score and counts are in the profile file: false without a file (a
    /// fresh profile in memory, so the balance is this run's coins) or when the file cannot be written.
    /// </summary>
    public bool saved { get; init; }
}

public sealed record ScoreBreakdown
{
    /// <summary>A run's score as it stands, by category.</summary>
    public static ScoreBreakdown Of(Ragdoll.Score s) => new()
    {
        total = s.totalScore,
        damage = s.damageScore,
        air = s.airScore,
        flip = s.flipScore,
        boneBreak = s.boneBreakScore,
        vehicle = s.vehicleScore,
        dismember = s.dismemberScore,
    };

    public int total { get; init; }
    public int damage { get; init; }
    public int air { get; init; }
    public int flip { get; init; }
    public int boneBreak { get; init; }
    public int vehicle { get; init; }
    public int dismember { get; init; }
}
