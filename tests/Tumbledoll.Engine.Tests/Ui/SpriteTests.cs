/*
 * Checks UiSprite's fill and native size, and the atlas that holds sprite entries by name. Bar
 * makes a 400 by 40 sprite whose local rectangle is centred on its origin, from (-200, -20) to
 * (200, 20). The fill tests compare values against that rectangle, while the others add or look up
 * atlas entries.
 */
using System.Numerics;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Engine.Tests.Ui;

public class SpriteTests
{
    private static UiSprite Bar(UiFixture ui)
    {
        var s = ui.Add("bar", new Vector2(640, 600)).AddComponent<UiSprite>();
        s.spriteName = "bar";
        s.size = new Vector2(400, 40);
        return s;
    }

    /// <summary>
    /// NaN has its own case because comparisons with it are false, so an ordinary clamp would let
    /// it through; it must become 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.8f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_to_zero_to_one(float set, float expected)
    {
        var s = Bar(new UiFixture());
        s.FillAmount = set;
        Assert.Equal(expected, s.FillAmount);
    }

    /// <summary>
    /// A quarter fill is 100 wide or 10 high. Since y grows downwards, a vertical fill starts at
    /// the bottom edge (y 20 - 10 = 10), and inverting moves it to the top. A radial fill keeps the
    /// full rectangle.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.Horizontal, false, -200f, -20f, 100f, 40f)]
    [InlineData(FillDirection.Horizontal, true, 100f, -20f, 100f, 40f)]
    [InlineData(FillDirection.Vertical, false, -200f, 10f, 400f, 10f)]
    [InlineData(FillDirection.Vertical, true, -200f, -20f, 400f, 10f)]
    [InlineData(FillDirection.Radial360, false, -200f, -20f, 400f, 40f)]
    public void The_filled_part_follows_the_direction(FillDirection dir, bool invert, float x, float y, float w, float h)
    {
        var s = Bar(new UiFixture());
        s.fillDirection = dir;
        s.fillInvert = invert;
        s.FillAmount = 0.25f;
        Assert.Equal(new UiRect(x, y, w, h), s.FilledRect);
    }

    [Fact]
    public void Native_size_comes_from_the_atlas_and_an_unknown_name_is_a_clear_error()
    {
        var ui = new UiFixture();
        // The entry goes into the atlas belonging to this fixture's context, where the sprite
        // looks its name up.
        SpriteAtlas.For(ui.Ctx).Add(new SpriteEntry("level3", SpriteKind.Image, new Vector2(320, 180)) { ImageKey = "level3" });
        var s = Bar(ui);
        s.spriteName = "level3";
        s.SetNativeSize();
        Assert.Equal(new Vector2(320, 180), s.size);

        s.spriteName = "level99";
        // Looking up an unknown name gives null, but SetNativeSize needs an entry and throws,
        // naming the missing sprite.
        Assert.Null(s.Entry);
        var e = Assert.Throws<InvalidOperationException>(s.SetNativeSize);
        Assert.Contains("level99", e.Message);
    }

    [Fact]
    public void The_atlas_refuses_entries_it_could_not_draw()
    {
        var atlas = new SpriteAtlas();
        // Refused for its zero height; the next entry is refused as an image without an ImageKey.
        Assert.Throws<ArgumentException>(() => atlas.Add(new SpriteEntry("flat", SpriteKind.RoundedRect, new Vector2(10, 0))));
        Assert.Throws<ArgumentException>(() => atlas.Add(new SpriteEntry("pic", SpriteKind.Image, new Vector2(10, 10))));
        Assert.Contains("ghost", Assert.Throws<KeyNotFoundException>(() => atlas.Get("ghost")).Message);
    }
}
