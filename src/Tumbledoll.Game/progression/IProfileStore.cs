namespace Tumbledoll.Game.Progression;

/// <summary>What the profile needs of the stored settings; the engine's settings store provides it.</summary>
public interface IProfileStore
{
    int GetInt(string key, int fallback);
    void SetInt(string key, int value);
    string GetString(string key, string fallback);
    void SetString(string key, string value);
}
