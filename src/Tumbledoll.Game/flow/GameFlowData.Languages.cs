using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Flow;

/// <summary>The language packs: parsed once per program run, one of them chosen by the device language.</summary>
public sealed partial class GameFlowData
{
    /// <summary>Source texts of the English, Russian, German, Spanish and Italian packs (set by the setup).</summary>
    public string langEngPack = "", langRusPack = "", langGerPack = "", langSpnPack = "", langItaPack = "";

    [RuntimeState] public JsonText langEN = JsonText.Empty, langRUS = JsonText.Empty, langGER = JsonText.Empty,
        langSPN = JsonText.Empty, langITA = JsonText.Empty;

    /// <summary>There is no Chinese pack; Chinese devices read English.</summary>
    [RuntimeState] public JsonText langCN = JsonText.Empty;

    [RuntimeState] public JsonText selectedLangpack = JsonText.Empty;

    /// <summary>The device's language code ("de", "ru-RU", …); the setup fills it from the system or the command line.</summary>
    public string deviceLanguage = "";

    public void LoadLanguagleFile()
    {
        langEN = ParsePack(langEngPack, "lang/en.json");
        langRUS = ParsePack(langRusPack, "lang/ru.json");
        langGER = ParsePack(langGerPack, "lang/de.json");
        langSPN = ParsePack(langSpnPack, "lang/es.json");
        langITA = ParsePack(langItaPack, "lang/it.json");
        selectedLangpack = PackFor(deviceLanguage);
    }

    /// <summary>The five packs' codes, in the order the options offer them.</summary>
    public static readonly string[] LanguageCodes = { "en", "ru", "de", "es", "it" };

    /// <summary>The pack a language code selects; every language without a pack reads English.</summary>
    public JsonText PackFor(string code) => DeviceLanguage.Primary(code) switch
    {
        "de" => langGER,
        "it" => langITA,
        "ru" => langRUS,
        "es" => langSPN,
        _ => langEN,
    };

    /// <summary>The code of the pack in force ("en" for English and every language without a pack).</summary>
    public string SelectedLanguageCode
    {
        get
        {
            foreach (var code in LanguageCodes)
                if (ReferenceEquals(PackFor(code), selectedLangpack)) return code;
            return "en";
        }
    }

    /// <summary>The player's choice in the options: the pack changes at once for every text read from now on.</summary>
    public void SelectLanguage(string code)
    {
        deviceLanguage = code;
        selectedLangpack = PackFor(code);
    }

    private static JsonText ParsePack(string source, string file)
    {
        var pack = JsonText.Parse(source, file);
        if (!pack.IsObject) throw new ContentException(file, "$", "a JSON object mapping each key to its text", pack.IsArray ? "an array" : "a single value");
        if (pack.Count > MaxPackKeys) throw new ContentException(file, "$", $"at most {MaxPackKeys} texts", pack.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A label is a line or two; a text of thousands of characters would be laid out every frame.
        foreach (var key in pack.Keys)
            if (pack.GetText(key).Length > MaxTextLength)
                throw ContentException.Problem(file, "$." + key, $"expected a text of at most {MaxTextLength} characters, found {pack.GetText(key).Length}").Located(source);
        return pack;
    }

    public const int MaxPackKeys = 1000;
    public const int MaxTextLength = 500;
}
