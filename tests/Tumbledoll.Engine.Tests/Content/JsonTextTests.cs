/*
 * Covers JsonText, a forgiving reader of JSON as text: lookups by key or index return a node even
 * when nothing is there, so chains need no null checks. Only parsing is strict, and throws a
 * ContentException with the file and place.
 */
using Tumbledoll.Engine.Content;

namespace Tumbledoll.Engine.Tests.Content;

public class JsonTextTests
{
    /// <summary>
    /// Parsed once and shared by the lookup tests, which only read it.
    /// </summary>
    private static readonly JsonText Pack = JsonText.Parse("""
        {
          "yes": "Ja",
          "price": 1.50,
          "count": 12,
          "on": true,
          "off": false,
          "nothing": null,
          "nested": { "title": "Menü {0}" },
          "list": [ "a", "b" ]
        }
        """);

    /// <summary>
    /// Numbers keep their written form, so 1.50 does not become 1.5. Null, a missing key, an object
    /// and an array all read as empty text.
    /// </summary>
    [Theory]
    [InlineData("yes", "Ja")]
    [InlineData("price", "1.50")]
    [InlineData("count", "12")]
    [InlineData("on", "true")]
    [InlineData("off", "false")]
    [InlineData("nothing", "")]
    [InlineData("absent", "")]
    [InlineData("nested", "")]
    [InlineData("list", "")]
    public void A_member_reads_as_its_text_and_a_missing_one_as_empty_text(string key, string text)
    {
        Assert.Equal(text, Pack.GetText(key));
        Assert.Equal(text, Pack[key].Text);
    }

    [Fact]
    public void Lookups_go_down_the_tree_and_lookups_into_non_objects_are_empty()
    {
        Assert.Equal("Menü {0}", Pack["nested"]["title"].Text);
        Assert.Equal("b", Pack["list"][1].Text);
        Assert.Equal("", Pack["list"][5].Text);
        Assert.Equal("", Pack["yes"]["deeper"].Text);
        Assert.True(Pack["absent"].IsMissing);
        // Has tells a key whose value is null from a missing one, although both read as empty
        // text.
        Assert.True(Pack.Has("nothing"));
        Assert.False(Pack.Has("absent"));
        // Keys come in the order they are written.
        Assert.Equal(new[] { "yes", "price", "count", "on", "off", "nothing", "nested", "list" }, Pack.Keys);
        Assert.Equal("", JsonText.Empty["x"].Text);
    }

    /// <summary>
    /// In the first row the closing brace at column 8 stands where a value belongs. A duplicate key
    /// is reported without a place, hence 0 and 0.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": }", 1, 8, "invalid JSON")]
    [InlineData("{\n  \"a\": \"b\"\n  \"c\": 1\n}", 3, 3, "invalid after a value")]
    [InlineData("{ \"a\": 1, \"a\": 2 }", 0, 0, "Duplicate property 'a'")]
    public void Text_that_is_not_json_is_a_content_error_with_its_place(string text, int line, int position, string detail)
    {
        var e = Assert.Throws<ContentException>(() => JsonText.Parse(text, "lang/en.json"));
        Assert.Equal("lang/en.json", e.File);
        Assert.Equal((line, position), (e.Line, e.Position));
        Assert.Contains(detail, e.Message);
    }
}
