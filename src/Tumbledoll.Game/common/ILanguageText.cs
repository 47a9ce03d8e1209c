namespace Tumbledoll.Game.Common;

/// <summary>The texts of the language in force, by key (empty when the pack lacks the key); the catalogue provides them.</summary>
public interface ILanguageText
{
    string LanguageText(string key);
}
