/*
 * Checks the language packs and the labels that read them. UiScene starts with a device language,
 * the flow picks a pack for it, and the HUD labels are filled from that pack by key; the expected
 * texts come from the pack files read directly. The other tests swap in a small or broken pack, or
 * compare the pack files with the English one for keys, plural forms and placeholders.
 */
using System.Text.RegularExpressions;
using Tumbledoll.Engine.Content;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Tests.Ui;

public class LanguageTests
{
    private static readonly string[] PackFiles = { "en", "ru", "de", "es", "it" };

    /// <summary>
    /// Reads a pack straight from the content folder, so the expected texts do not depend on the
    /// flow being tested.
    /// </summary>
    private static JsonText Pack(string code) => JsonText.Parse(File.ReadAllText(Path.Combine(ContentLibrary.FindContentRoot(), "lang", code + ".json")), code);

    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("de_AT.UTF-8", "de")]
    [InlineData("it-IT", "it")]
    [InlineData("ru", "ru")]
    [InlineData("es-MX", "es")]
    [InlineData("fr-FR", "en")]
    [InlineData("zh-CN", "en")]
    public void The_device_language_picks_the_pack_and_the_hud_labels_read_it(string device, string pack)
    {
        var s = new UiScene(language: device);
        using var _ = s.Enter();
        var expected = Pack(pack);
        var flow = s.Flow;
        // A device language without an arm here must fall back to English, so fr-FR and zh-CN both
        // expect langEN.
        Assert.Same(pack switch { "de" => flow.langGER, "it" => flow.langITA, "ru" => flow.langRUS, "es" => flow.langSPN, _ => flow.langEN }, flow.selectedLangpack);
        Assert.True(flow.langCN.IsMissing);

        var m = s.Multilang;
        var byKey = new (Engine.Ui.Label? label, string key)[]
        {
            (m.lbDismount, "dismount"), (m.lbReady, "ready"), (m.lbReset, "reset"), (m.lbClearProp, "clearprop"),
            (m.lbPause, "pause"), (m.lbToMenu, "tomenu"), (m.lbResume, "resume"), (m.lbeject, "eject"),
            (m.lbusekit, "usekit"), (m.lbComplete, "dismountcomplete"), (m.lbcoins, "coinearned"),
            (m.lbdamage, "damagescore"), (m.lbair, "airtimescore"), (m.lbflip, "flipscore"),
            (m.lbbone, "bonebreakingscore"), (m.lbvehicle, "vehiclebreakingscore"), (m.lbdis, "dismemberscore"),
            (m.lbagain, "again"), (m.lbtolevel, "tolevels"), (m.lbx2, "xcoin"), (m.lbProps, "prop"), (m.lbPose, "nextpose"),
        };
        foreach (var (label, key) in byKey)
        {
            Assert.NotNull(label);
            Assert.Equal(expected.GetText(key), label!.text);
        }
        // The score captions read the same whatever the pack.
        Assert.Equal("当前得分：", m.lbScore!.text);
        Assert.Equal("最高得分：", m.lbBest!.text);
    }

    [Fact]
    public void A_key_missing_from_the_pack_leaves_its_label_empty_and_fills_the_rest()
    {
        var s = new UiScene();
        using var _ = s.Enter();
        var m = s.Multilang;
        // This pack has no nextpose, so lbPose must become empty instead of keeping the text of
        // the pack loaded before.
        m.ChangeLanguage(JsonText.Parse("""{ "dismount": "Go", "kit": "Gizmo" }"""));
        Assert.Equal("", m.lbPose!.text);
        Assert.Equal("Go", m.lbDismount!.text);
        Assert.Equal("当前得分：", m.lbScore!.text);
    }

    /// <summary>
    /// Only these four endings mark a plural form; a key such as level_two would count as a plain
    /// key that all packs must share.
    /// </summary>
    private static bool IsPluralForm(string key)
        => key.EndsWith("_one", StringComparison.Ordinal) || key.EndsWith("_few", StringComparison.Ordinal)
        || key.EndsWith("_many", StringComparison.Ordinal) || key.EndsWith("_other", StringComparison.Ordinal);

    [Fact]
    public void Every_pack_has_every_key_of_the_english_pack_with_its_placeholders()
    {
        var english = Pack("en");
        var placeholder = new Regex(@"\{\d+\}");
        foreach (var code in PackFiles)
        {
            var pack = Pack(code);
            Assert.True(pack.IsObject, code);
            // Plural forms ("key_one", "key_few"…) are each language's own; the plain keys are everyone's.
            Assert.Equal(english.Keys.Where(k => !IsPluralForm(k)).OrderBy(k => k), pack.Keys.Where(k => !IsPluralForm(k)).OrderBy(k => k));
            foreach (var form in pack.Keys.Where(IsPluralForm))
            {
                // Cut at the last underscore, as the key itself may contain some: best_run_few
                // gives best_run.
                string plain = form[..form.LastIndexOf('_')];
                Assert.True(english.Keys.Contains(plain), $"{code}: \"{form}\" is a form of no key");
                var allowed = placeholder.Matches(english.GetText(plain)).Select(x => x.Value).ToHashSet();
                // A form may leave a placeholder out, as in "one run" for "{0} runs", but may not
                // use one the plain English text lacks.
                Assert.All(placeholder.Matches(pack.GetText(form)).Select(x => x.Value), p => Assert.Contains(p, allowed));
            }
            foreach (var key in english.Keys.Where(k => !IsPluralForm(k)))
            {
                string text = pack.GetText(key);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{code}: \"{key}\" is empty");
                // Sorted, because a translation may reorder placeholders but not drop or repeat
                // them: {1} before {0} passes, a second {0} fails.
                var want = placeholder.Matches(english.GetText(key)).Select(x => x.Value).OrderBy(x => x);
                Assert.Equal(want, placeholder.Matches(text).Select(x => x.Value).OrderBy(x => x));
                // A format text holds no braces but its placeholders.
                Assert.DoesNotContain('{', placeholder.Replace(text, ""));
                Assert.DoesNotContain('}', placeholder.Replace(text, ""));
            }
        }
    }

    [Theory]
    [InlineData("[1, 2]", "an array")]
    [InlineData("{ \"dismount\": ", "invalid JSON")]
    public void A_broken_pack_stops_loading_with_an_error_naming_its_file(string source, string detail)
    {
        var s = new UiScene();
        using var _ = s.Enter();
        var flow = s.Flow;
        // Puts the bad text in place of the German pack and loads again by hand. The scene has
        // already started with its good packs, so the error comes from this call and must name
        // that pack's file.
        flow.langGerPack = source;
        var e = Assert.Throws<ContentException>(flow.LoadLanguagleFile);
        Assert.Equal("lang/de.json", e.File);
        Assert.Contains(detail, e.Message);
    }
}
