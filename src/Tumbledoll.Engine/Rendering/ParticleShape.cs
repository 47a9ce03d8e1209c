namespace Tumbledoll.Engine.Rendering;

public enum ParticleShape
{
    Circle,
    Square,
    /// <summary>A small gear with teeth: bolts and cogs of a breaking vehicle.</summary>
    Cog,
    /// <summary>A teardrop pointing along its motion: blood.</summary>
    Drop,
    /// <summary>A short streak along its motion, longer when faster.</summary>
    Spark,
}

public enum EmissionMode
{
    /// <summary><c>count</c> particles at once when played.</summary>
    Burst,
    /// <summary><c>rate</c> particles a second for <c>duration</c> seconds (a bleeding stump).</summary>
    Spray,
    /// <summary>Like a spray, but slow and rising: smoke.</summary>
    Drift,
}
