namespace Tumbledoll.Engine.Content;

/// <summary>
/// The sane range of a number in content, checked as the file is read. On a vector or a list of
/// numbers it applies to every component; on a map, to every value. Content outside it is refused
/// with the file, the place and the range: a doll a millionth of a metre tall or a billion stairs
/// would hang the physics rather than play.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, AllowMultiple = false)]
public sealed class ContentRangeAttribute : Attribute
{
    public ContentRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }
    public double Max { get; }
}

/// <summary>How many entries a list or map may hold, or how long a text may be.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, AllowMultiple = false)]
public sealed class ContentCountAttribute : Attribute
{
    public ContentCountAttribute(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public int Min { get; }
    public int Max { get; }
}
