namespace Tumbledoll.Game.Common;

/// <summary>The game's two roundings: nearest with halves to even, and truncation toward zero.</summary>
public static class Rounding
{
    public static int Nearest(double value) => (int)Math.Round(value, MidpointRounding.ToEven);
    public static int IntegerPart(double value) => (int)Math.Truncate(value);
}
