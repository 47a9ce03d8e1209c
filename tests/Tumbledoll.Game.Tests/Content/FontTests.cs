/*
 * Checks the bundled font against the texts it has to show, and the font reader against damaged
 * data. FontCharacters.Read turns the font's bytes into a set of code points, and the first test
 * looks up each character of each language pack in it. The other tests feed the reader bytes that
 * are no font or that break off, and expect a ContentException naming the font file.
 */
using System.Text.Json.Nodes;
using Tumbledoll.Engine.Content;

namespace Tumbledoll.Game.Tests.Content;

public class FontTests
{
    private const string Font = "fonts/TumbledollSans-Bold.otf";

    [Fact]
    public void The_bundled_font_has_a_glyph_for_every_character_of_every_language_pack()
    {
        var content = new ContentLibrary(ContentLibrary.FindContentRoot());
        var glyphs = FontCharacters.Read(File.ReadAllBytes(Path.Combine(content.Root, Font)), Font);
        Assert.Contains('A', glyphs);
        var missing = new List<string>();
        var packs = content.ListFiles("lang");
        // Without this check an empty folder would let the loops below pass without comparing
        // anything.
        Assert.True(packs.Count >= 5, "the language packs are found");
        foreach (var pack in packs)
            foreach (var (key, value) in JsonNode.Parse(content.ReadText(pack))!.AsObject())
            {
                var text = value?.GetValue<string>() ?? "";
                for (int i = 0; i < text.Length; i++)
                {
                    // Joins a surrogate pair into one code point; the extra i++ then steps over
                    // its second half, which would throw if it were read alone.
                    int c = char.ConvertToUtf32(text, i);
                    if (char.IsHighSurrogate(text[i])) i++;
                    // Characters below 32, such as a line break, are control codes and need no
                    // glyph.
                    if (c >= 32 && !glyphs.Contains(c)) missing.Add($"{pack} {key}: U+{c:X4} '{char.ConvertFromUtf32(c)}'");
                }
            }
        Assert.True(missing.Count == 0, "no glyph for " + string.Join("; ", missing.Distinct()));
    }

    /// <summary>
    /// The first row fails on how the data begins. The second gets past that check and fails
    /// further on, hence the different message.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'n', (byte)'o', (byte)'t', (byte)' ', (byte)'a', (byte)' ', (byte)'f', (byte)'o', (byte)'n', (byte)'t' }, "does not start like")]
    [InlineData(new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 1 }, "not a font that can be read")]
    public void A_broken_font_is_reported_naming_its_file(byte[] data, string detail)
    {
        var e = Assert.Throws<ContentException>(() => FontCharacters.Read(data, Font));
        Assert.Equal(Font, e.File);
        Assert.Contains(detail, e.Message);
    }

    [Fact]
    public void A_font_cut_short_is_reported_naming_its_file()
    {
        var whole = File.ReadAllBytes(Path.Combine(ContentLibrary.FindContentRoot(), Font));
        // Assert.Throws accepts the exact type only, so an index error from reading past byte 400
        // would fail the test.
        var e = Assert.Throws<ContentException>(() => FontCharacters.Read(whole[..400], Font));
        Assert.Equal(Font, e.File);
    }
}
