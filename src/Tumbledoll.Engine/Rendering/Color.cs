/*
 * Holds a colour as four bytes, converts it to and from hex text, and derives new colours from it.
 * Parse is the throwing form of TryParse, and ToString writes text that both can read back. Darken
 * and Lighten are blends through Lerp, so its clamping and rounding apply to them too. Values are
 * immutable: each operation returns a new colour.
 */
using System.Globalization;

namespace Tumbledoll.Engine.Rendering;

/// <summary>An RGBA colour of four bytes; what sprites, particles and widgets are painted with.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(220, 40, 40);
    public static readonly Color Green = new(70, 180, 80);
    public static readonly Color Blue = new(50, 110, 220);
    public static readonly Color Yellow = new(250, 205, 40);
    public static readonly Color Orange = new(250, 140, 30);
    public static readonly Color Grey = new(128, 128, 128);
    public static readonly Color DarkGrey = new(60, 62, 70);
    public static readonly Color Ink = new(28, 30, 38);
    public static readonly Color Gold = new(255, 196, 40);
    public static readonly Color Blood = new(150, 12, 18);
    public static readonly Color Sky = new(120, 190, 240);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Parse(string text)
    {
        if (TryParse(text, out var c)) return c;
        throw new FormatException($"'{text}' is not a colour: expected #RRGGBB or #RRGGBBAA.");
    }

    public static bool TryParse(string? text, out Color color)
    {
        // A failed parse leaves transparent black in the result, equal to Clear.
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        // AllowHexSpecifier alone admits no sign, spaces or "0x", so each character after the #
        // must be a hex digit.
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up a byte and gain an opaque one: "#FF8000"
        // becomes 0xFF8000FF.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Rounds to nearest, with halves going to the even number: halfway from 0 to 255 is 127.5,
        // giving 128. The clamp on t keeps the result within a byte.
        static byte Mix(byte x, byte y, float t) => (byte)MathF.Round(x + (y - x) * t);
        return new Color(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    public Color WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>
    /// Takes a 0..1 fraction, unlike the byte overload. The argument's type decides: WithAlpha(1f)
    /// is opaque, but WithAlpha(1) picks the byte version and is almost invisible.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f) };

    /// <summary>Channel-wise product, as a tint works.</summary>
    public static Color operator *(Color a, Color b)
        => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>The same hue, darker by <paramref name="amount"/> (0..1): outlines and shaded sides.</summary>
    public Color Darken(float amount) => Lerp(this, new Color(0, 0, 0, A), amount);

    /// <summary>
    /// Blends towards white that has this colour's own alpha, so transparency stays as it was.
    /// </summary>
    public Color Lighten(float amount) => Lerp(this, new Color(255, 255, 255, A), amount);

    public override string ToString() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
