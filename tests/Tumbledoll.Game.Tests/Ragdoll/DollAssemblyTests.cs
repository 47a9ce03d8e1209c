/*
 * Checks how a doll is put together from its content files: what each named part gets, how the
 * parts hang together, and what happens when a file is broken. Tests of one doll build a DollBench
 * and read the finished Doll and its DollPart objects. The tests of shipped and broken files call
 * DollFactory.Load directly, the latter on a scratch copy of the content in which one text has
 * been changed. No state passes between tests except the content library that DollBench loads once
 * and shares.
 */
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Tests.Ragdoll;

public class DollAssemblyTests
{
    /// <summary>
    /// Each row gives a name with the expected multiplier, whether the part takes alterColor
    /// instead of mainColor, and the sorting order. LeftFoot, for example, takes 0.75, alterColor
    /// and 0, while Head takes 1.25, mainColor and 5.
    /// </summary>
    [Theory]
    [InlineData("LeftFoot", 0.75f, true, 0)]
    [InlineData("RightHand", 1f, false, 10)]
    [InlineData("Chest", 1.25f, false, 5)]
    [InlineData("Head", 1.25f, false, 5)]
    [InlineData("LeftKnee", 1f, true, 0)]
    [InlineData("Hip", 1.25f, false, 5)]
    public void A_part_takes_multiplier_tint_and_drawing_order_from_its_name(string name, float multiplier, bool alternate, int order)
    {
        var bench = new DollBench();
        var doll = bench.Doll;
        var part = doll.getPart(name);
        var tint = alternate ? doll.alterColor : doll.mainColor;
        Assert.Equal(multiplier, doll.getPartDamageMultiplier(name));
        Assert.Equal(multiplier, part.partDamageMulti);
        Assert.Equal(tint, part.baseColor);
        // Sprites under KeepColourName keep their own tint and order, so they are left out before
        // the part's look is compared.
        var own = part.listSprite.Where(s => s.SceneObject.Name != DollPart.KeepColourName).ToList();
        // Assert.All passes on an empty list, so without this line a part with no sprites would
        // pass unnoticed.
        Assert.NotEmpty(own);
        Assert.All(own, s => { Assert.Equal(tint, s.tint); Assert.Equal(order, s.sortingOrder); });
    }

    [Fact]
    public void Face_features_and_the_bone_keep_their_own_look_through_tinting()
    {
        var bench = new DollBench();
        var head = bench.Doll.getPart("Head");
        var face = head.listSprite.Where(s => s.SceneObject.Name == DollPart.KeepColourName).ToList();
        Assert.NotEmpty(face);
        // ToList copies the values now. A lazy query would run again after the tinting and compare
        // the new values with themselves.
        var before = face.Select(s => (s.tint, s.sortingOrder)).ToList();

        // The face sprites are in listSprite, which the tinting works on, so both ways of tinting,
        // setPart and then setColor, have to pass over them.
        head.setPart(bench.Doll, 2f, Color.Green, 42, 1000);
        head.setColor(Color.Blue);

        Assert.Equal(before, face.Select(s => (s.tint, s.sortingOrder)).ToList());
        var bone = head.boneSpite!;
        Assert.Contains("bone", bone.Name);
        Assert.False(bone.ActiveSelf);
        // The bone's renderer stays out of listSprite, so recolouring the part does not reach it
        // and it remains white.
        Assert.DoesNotContain(bone.GetComponent<SpriteRenderer>(), head.listSprite);
        Assert.Equal(Color.White, bone.GetComponent<SpriteRenderer>()!.tint);
    }

    [Fact]
    public void The_doll_is_fourteen_named_parts_hanging_from_the_hip()
    {
        var bench = new DollBench();
        var doll = bench.Doll;
        // Both sides are sorted because only the set of names matters, not the order in which the
        // dictionary yields them.
        Assert.Equal(DollFactory.PartNames.OrderBy(n => n), doll.parts.Keys.OrderBy(n => n));
        Assert.Same(doll.getPart("Hip"), doll.hip);
        Assert.Same(doll.getPart("Spine").SceneObject, doll.transformToFollow);
        foreach (var (name, part) in doll.parts)
        {
            // Checked before the index below, so a part with too few children fails with its name
            // instead of an index error. The stump has to be the third child.
            Assert.True(part.SceneObject.Children.Count >= 3, name);
            Assert.Equal("stump", part.SceneObject.Children[2].Name);
            Assert.NotNull(part.hitAudio);
            Assert.NotNull(part.boneBreakAudio);
            // The hip is the root: it has no part to connect to and counts as teared from the
            // start, so the hinge checks below do not apply to it.
            if (name == "Hip")
            {
                Assert.True(part.teared);
                Assert.Null(part.connected);
                continue;
            }
            Assert.False(part.teared);
            // Every hinge joins a part to its parent part.
            Assert.Same(part.SceneObject.Parent!.GetComponent<DollPart>(), part.connected);
            Assert.True(part.rigidbody.IsKinematic);
        }
        // The two lookups differ on an unknown name: findPart returns null, getPart throws.
        Assert.Null(doll.findPart("Tail"));
        Assert.Throws<KeyNotFoundException>(() => doll.getPart("Tail"));
    }

    [Fact]
    public void A_face_picture_shows_its_holder_and_none_hides_it()
    {
        var bench = new DollBench();
        var doll = bench.Doll;
        doll.SetFace("face.png", 2f);
        Assert.True(doll.dollCustomFace!.ActiveSelf);
        Assert.Equal("face.png", doll.dollFace!.texture);
        Assert.Equal(2f, doll.dollFace.aspectRatio);

        // The picture set above gives this call something to clear. Null must both hide the holder
        // and drop the texture.
        doll.SetFace(null, 1.5f);
        Assert.False(doll.dollCustomFace.ActiveSelf);
        Assert.Null(doll.dollFace.texture);
    }

    [Fact]
    public void The_shipped_dolls_load_with_their_own_ids_colours_and_prices()
    {
        // ToList loads each doll once. Without it, every assertion below would load the files
        // again.
        var dolls = Enumerable.Range(0, 3).Select(i => DollFactory.Load(DollBench.Content, $"dolls/doll{i}.json")).ToList();
        Assert.Equal(new[] { 0, 1, 2 }, dolls.Select(d => d.id));
        Assert.Equal(0, dolls[0].price);
        Assert.All(dolls.Skip(1), d => Assert.True(d.price > 0));
        Assert.Equal(3, dolls.Select(d => d.mainColor).Distinct().Count());
        Assert.All(dolls, d =>
        {
            // A hit can hurt without breaking a bone only while minDamage lies below
            // partBreakForce.
            Assert.True(d.minDamage < d.partBreakForce);
            Assert.True(d.springForce > 0 && d.pushForce > 0 && d.partJointBreakForce > 0 && d.holderBreakForce > 0);
            Assert.False(string.IsNullOrWhiteSpace(d.itemName));
        });
    }

    /// <summary>
    /// Each row names the file to spoil, the text to find, its replacement and the JSON path the
    /// error must give. Indexes in paths start at 0, so $.parts[13] is the fourteenth part.
    /// </summary>
    [Theory]
    [InlineData("dolls/body.json", "\"name\": \"LeftFoot\"", "\"name\": \"LeftToe\"", "$.parts[13].name")]
    [InlineData("dolls/body.json", "\"parent\": \"LeftKnee\"", "\"parent\": \"Nobody\"", "$.parts[13].parent")]
    [InlineData("dolls/doll0.json", "\"scale\": 1", "\"scale\": -1", "$.scale")]
    [InlineData("dolls/doll0.json", "\"minDamage\": 6", "\"minDamage\": \"six\"", "$.minDamage")]
    [InlineData("poses/NoVehicle.json", "\"RightKnee\": 0,", "\"RightKnees\": 0,", "$.poses[0].angles.RightKnees")]
    [InlineData("poses/table.json", "\"prefix\": \"Ball\", \"count\": 2", "\"prefix\": \"Ball\", \"count\": 0", "$.prefixes[2].count")]
    public void A_broken_doll_file_names_the_file_and_the_place(string file, string find, string replace, string path)
    {
        // The Guid gives each row its own folder, so runs side by side cannot overwrite or delete
        // each other's files.
        var root = Path.Combine(Path.GetTempPath(), "tumbledoll-dolls-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var f in new[] { "dolls/body.json", "dolls/doll0.json", "poses/NoVehicle.json", "poses/table.json" })
            {
                var target = Path.Combine(root, f);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                var text = File.ReadAllText(Path.Combine(DollBench.Content.Root, f));
                if (f == file)
                {
                    // If the shipped file no longer holds the text, Replace would change nothing
                    // and the row would fail later for a misleading reason.
                    Assert.Contains(find, text);
                    text = text.Replace(find, replace);
                }
                File.WriteAllText(target, text);
            }
            // Only the doll file is named here, yet errors in the body and pose files must surface
            // too, because loading a doll reads them as well.
            var e = Assert.Throws<ContentException>(() => DollFactory.Load(new ContentLibrary(root), "dolls/doll0.json"));
            Assert.Equal(file, e.File);
            Assert.Equal(path, e.JsonPath);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
