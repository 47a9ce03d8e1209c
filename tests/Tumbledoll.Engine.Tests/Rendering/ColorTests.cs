/*
 * Checks colours as text and in arithmetic. Parsing accepts only a hash sign with six or eight hex
 * digits, and six digits mean full opacity. Parse throws where TryParse returns false.
 */
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Tests.Rendering;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#0a0B0c80", 10, 11, 12, 128)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void Parses_six_and_eight_digit_hex(string text, int r, int g, int b, int a)
    {
        Assert.Equal(new Color((byte)r, (byte)g, (byte)b, (byte)a), Color.Parse(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("FF8000")]
    [InlineData("#FF80")]
    [InlineData("#FF80001")]
    [InlineData("#GG8000")]
    [InlineData("# F8000")]
    [InlineData("#-F8000")]
    public void Rejects_anything_else_naming_the_text(string text)
    {
        // The cases with a space or a minus sign have the right length, so a length check alone
        // would let them through.
        var e = Assert.Throws<FormatException>(() => Color.Parse(text));
        Assert.Contains($"'{text}'", e.Message);
        Assert.False(Color.TryParse(text, out _));
    }

    [Fact]
    public void Lerp_clamps_and_tint_multiplies()
    {
        var a = new Color(0, 100, 200, 255);
        var b = new Color(200, 100, 0, 55);
        Assert.Equal(a, Color.Lerp(a, b, -1f));
        Assert.Equal(b, Color.Lerp(a, b, 2f));
        Assert.Equal(new Color(100, 100, 100, 155), Color.Lerp(a, b, 0.5f));

        Assert.Equal(a, a * Color.White);
        // Channels multiply as fractions of 255: 200 × 128 / 255 is 100.4, stored as 100.
        // WithAlpha rounds 63.75 up to 64.
        Assert.Equal(new Color(0, 50, 100, 128), a * new Color(255, 128, 128, 128));
        Assert.Equal(new Color(0, 100, 200, 64), a.WithAlpha(0.25f));
        Assert.Equal("#0064C8", a.ToString());
    }
}
