/*
 * Checks how a Label breaks text into lines, measures them and aligns the block on its origin.
 * NewLabel registers a fixed-width measurer as the context's ITextMeasurer service, so expected
 * widths can be worked out by hand. The last test instead exercises ApproxTextMeasurer directly.
 */
using System.Numerics;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Engine.Tests.Ui;

public class LabelTests
{
    private sealed class Monospace : ITextMeasurer
    {
        public float MeasureWidth(string text, float fontSize) => text.Length * fontSize / 2f;
    }

    private static Label NewLabel(string text, float wrap = 0f)
    {
        var ui = new UiFixture();
        ui.Ctx.SetService<ITextMeasurer>(new Monospace());
        var label = ui.Add("label", new Vector2(640, 360)).AddComponent<Label>();
        label.fontSize = 20f;   // 10 units per character
        label.text = text;
        label.wrapWidth = wrap;
        return label;
    }

    /// <summary>
    /// At 10 units per character, a width of 70 holds "tap to" (60) but not "tap to launch" (130).
    /// A width of 40 holds four characters, so a longer word is cut into fours. Zero means no
    /// wrapping, though explicit newlines still break.
    /// </summary>
    [Theory]
    [InlineData("tap to launch", 0f, new[] { "tap to launch" })]
    [InlineData("tap to launch", 70f, new[] { "tap to", "launch" })]
    [InlineData("best\nscore", 0f, new[] { "best", "score" })]
    [InlineData("unbreakable", 40f, new[] { "unbr", "eaka", "ble" })]
    public void Lines_wrap_between_words_then_between_characters(string text, float wrap, string[] lines)
        => Assert.Equal(lines, NewLabel(text, wrap).Lines);

    /// <summary>
    /// Enlarging shrinks the usable width: 110 / 1.6 = 68.75, so "score more" (100) no longer fits.
    /// A scale below 1 does not widen it, so 0.5 breaks as 1 does.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { "score more", "than 7700" })]
    [InlineData(0.5f, new[] { "score more", "than 7700" })]
    [InlineData(1.6f, new[] { "score", "more", "than", "7700" })]
    public void Text_drawn_larger_wraps_so_that_drawn_it_stays_inside_the_width(float drawScale, string[] lines)
    {
        var label = NewLabel("score more than 7700", 110f);
        label.drawScale = drawScale;
        Assert.Equal(lines, label.Lines);
        foreach (var w in label.LineWidths) Assert.True(w * MathF.Max(1f, drawScale) <= 110f, $"{w} drawn ×{drawScale}");
    }

    [Theory]
    [InlineData(TextAlign.Left, TextVAlign.Top, 0f, 0f)]
    [InlineData(TextAlign.Center, TextVAlign.Middle, -40f, -23f)]
    [InlineData(TextAlign.Right, TextVAlign.Bottom, -80f, -46f)]
    public void Alignment_places_the_block_on_the_origin(TextAlign h, TextVAlign v, float x, float y)
    {
        // The longer line makes the block 80 wide. The second is 40 wide, so it is inset by 40
        // when right-aligned and by 20 when centred.
        var label = NewLabel("12345678\n1234", 0f);
        label.alignment = h;
        label.verticalAlignment = v;
        Assert.Equal(new UiRect(x, y, 80f, 46f), label.LocalRect);
        // The short second line sits by the same alignment inside the block.
        float expected = h switch { TextAlign.Left => x, TextAlign.Right => x + 40f, _ => x + 20f };
        Assert.Equal(expected, label.LineOrigin(1).X, 3);
    }

    [Fact]
    public void Headless_measuring_is_deterministic_and_wide_characters_take_more_room()
    {
        var m = ApproxTextMeasurer.Instance;
        Assert.Equal(m.MeasureWidth("Score 120", 32f), m.MeasureWidth("Score 120", 32f));
        Assert.True(m.MeasureWidth("得分", 32f) > m.MeasureWidth("ab", 32f));
        // Width must grow in proportion to font size: doubling the size doubles the width.
        Assert.Equal(2 * m.MeasureWidth("ab", 16f), m.MeasureWidth("ab", 32f), 3);
    }
}
