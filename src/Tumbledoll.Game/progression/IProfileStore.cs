namespace Tumbledoll.Game.Progression;

/// <summary>What the profile needs of the stored settings; the engine's settings store provides it.</summary>
public interface IProfileStore
{
    bool HasKey(string key);
    int GetInt(string key, int fallback);
    void SetInt(string key, int value);
    string GetString(string key, string fallback);
    /// <summary>The stored text, or null when the key is absent or holds something else.</summary>
    string? GetTextOrNull(string key);
    void SetString(string key, string value);

    /// <summary>Runs a change computed from stored values as one transaction that holds the write lock from its first read.</summary>
    T Atomically<T>(Func<T> change);

    /// <summary>Why progress is not reaching the profile file, or null while it is (or was never meant to).</summary>
    string? NotSavingBecause { get; }

    /// <summary>The kind of <see cref="NotSavingBecause"/>, for telling the player in their language.</summary>
    Engine.Storage.StoreProblem? NotSavingKind { get; }
}
