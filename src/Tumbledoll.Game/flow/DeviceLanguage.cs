using System.Globalization;

namespace Tumbledoll.Game.Flow;

/// <summary>The system's language as a code, and the primary language of a code.</summary>
public static class DeviceLanguage
{
    /// <summary>
    /// The user interface culture, or the LANG variable when the runtime only knows the invariant
    /// culture (a container without locale data); "en" when neither says anything.
    /// </summary>
    public static string FromSystem()
    {
        var culture = CultureInfo.CurrentUICulture;
        if (!string.IsNullOrEmpty(culture.Name)) return culture.Name;
        var lang = Environment.GetEnvironmentVariable("LANG");
        return string.IsNullOrWhiteSpace(lang) || lang is "C" or "POSIX" ? "en" : lang;
    }

    /// <summary>"de" of "de-AT", "de_DE.UTF-8" or "DE"; lower case.</summary>
    public static string Primary(string code)
    {
        int cut = code.IndexOfAny(['-', '_', '.', '@']);
        return (cut >= 0 ? code[..cut] : code).Trim().ToLowerInvariant();
    }
}
