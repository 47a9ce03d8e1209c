/*
 * Forwards each profile read, write, atomic change and save-problem query straight to the one
 * engine settings store it is given, so it holds no state, cache or checks of its own.
 */
using Tumbledoll.Engine.Storage;

namespace Tumbledoll.Game.Progression;

/// <summary>The profile's view of the engine's settings store.</summary>
public sealed class SettingsProfileStore : IProfileStore
{
    private readonly SettingsStore store;

    public SettingsProfileStore(SettingsStore store) => this.store = store;

    public bool HasKey(string key) => store.HasKey(key);
    public int GetInt(string key, int fallback) => store.GetInt(key, fallback);
    public void SetInt(string key, int value) => store.SetInt(key, value);
    public string GetString(string key, string fallback) => store.GetString(key, fallback);
    /// <summary>
    /// The null-forgiving operator lets null through as the fallback, which is why this return type
    /// is nullable while GetString's is not.
    /// </summary>
    public string? GetTextOrNull(string key) => store.GetString(key, null!);
    public void SetString(string key, string value) => store.SetString(key, value);
    public T Atomically<T>(Func<T> change) => store.Atomically(change);
    public string? NotSavingBecause => store.SaveProblem;
    public StoreProblem? NotSavingKind => store.SaveProblemKind;
}
