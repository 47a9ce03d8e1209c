/*
 * Checks the content files against the five language packs en, ru, de, es and it. One test gathers
 * the titles from the pose files, the other builds name keys from the items and levels listed in
 * the catalogue. Both first collect their keys from JSON, make sure they found some, and then look
 * up each key in each pack, where a missing or blank text fails. They read files under the content
 * root only and start no game context.
 */
using System.Text.Json;
using Tumbledoll.Engine.Content;

namespace Tumbledoll.Game.Tests.Ui;

public class PoseNameTests
{
    [Fact]
    public void Every_pose_of_the_content_has_a_name_in_every_pack()
    {
        var root = ContentLibrary.FindContentRoot();
        // A set, because a title found in several pose files needs only one check per pack; being
        // sorted, it gives the same first failure whatever order the files are listed in.
        var titles = new SortedSet<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "poses"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (!doc.RootElement.TryGetProperty("poses", out var poses)) continue;
            foreach (var p in poses.EnumerateArray())
                if (p.TryGetProperty("name", out var n) && n.GetString() is { Length: > 0 } t) titles.Add(t);
        }
        // With no titles the loops below would check nothing and the test would pass.
        Assert.NotEmpty(titles);
        foreach (var code in new[] { "en", "ru", "de", "es", "it" })
        {
            var pack = JsonText.Parse(File.ReadAllText(Path.Combine(root, "lang", code + ".json")), code);
            foreach (var t in titles)
                Assert.False(string.IsNullOrWhiteSpace(pack.GetText("posename_" + t)), $"{code}: no name for the pose \"{t}\"");
        }
    }

    [Fact]
    public void Every_item_and_level_of_the_catalogue_has_a_name_in_every_pack()
    {
        var root = ContentLibrary.FindContentRoot();
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "catalogue.json")));
        var keys = new List<string>();
        foreach (var (list, type) in new[] { ("dolls", Common.SHOP_TYPE.DOLL), ("vehicles", Common.SHOP_TYPE.VEHICLE), ("kits", Common.SHOP_TYPE.KIT), ("props", Common.SHOP_TYPE.PROP) })
        {
            // These four lists may be absent from the catalogue, but "levels" below may not:
            // GetProperty throws when it is missing.
            if (!catalogue.RootElement.TryGetProperty(list, out var files)) continue;
            foreach (var f in files.EnumerateArray())
            {
                using var item = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, f.GetString()!)));
                // The key is made from the type and the id together, so the type paired with each
                // list above must match it.
                keys.Add(Common.LocalText.ItemNameKey(type, item.RootElement.GetProperty("id").GetInt32()));
            }
        }
        foreach (var f in catalogue.RootElement.GetProperty("levels").EnumerateArray())
        {
            using var level = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, f.GetString()!)));
            keys.Add(Common.LocalText.ItemNameKey(Common.SHOP_TYPE.LEVEL, level.RootElement.GetProperty("levelID").GetInt32()));
        }
        Assert.NotEmpty(keys);
        foreach (var code in new[] { "en", "ru", "de", "es", "it" })
        {
            var pack = JsonText.Parse(File.ReadAllText(Path.Combine(root, "lang", code + ".json")), code);
            foreach (var k in keys)
                Assert.False(string.IsNullOrWhiteSpace(pack.GetText(k)), $"{code}: no \"{k}\"");
        }
    }
}
