using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Progression;

/// <summary>
/// The player profile over the stored settings. Nothing is cached: every read goes to the store
/// and every change is written at once.
/// </summary>
public class PlayerPersistentData : Component
{
    public static PlayerPersistentData? instance => GameContext.Current?.GetSingleton<PlayerPersistentData>();

    protected override void OnCreate()
    {
        if (!RegisterSingleton<PlayerPersistentData>()) return;
        Context.KeepAcrossLoads(SceneObject);
    }

    private IProfileStore? Store => SceneObject.Context?.GetService<IProfileStore>();

    /// <summary>Owns everything (a development switch).</summary>
    public bool UnlockAll;

    public int GetStoredInt(string key, int fallback) => Store?.GetInt(key, fallback) ?? fallback;
    public void SetStoredInt(string key, int value) => Store?.SetInt(key, value);
    public string GetStoredString(string key, string fallback) => Store?.GetString(key, fallback) ?? fallback;
    public void SetStoredString(string key, string value) => Store?.SetString(key, value);
    private int GetInt(string key, int fallback) => GetStoredInt(key, fallback);
    private void SetInt(string key, int value) => SetStoredInt(key, value);

    public const string DefaultOwned = "LEVEL0-DOLL0";

    /// <summary>Owned item strings, first occurrence of each kept, in stored order.</summary>
    public List<string> listShopItemOwned
    {
        get
        {
            var list = new List<string>();
            foreach (var entry in GetStoredString("ShopItemOwned", DefaultOwned).Split('-'))
                if (!list.Contains(entry)) list.Add(entry);
            return list;
        }
    }

    public void unlockItem(string itemString)
    {
        var text = new System.Text.StringBuilder();
        foreach (var entry in listShopItemOwned) text.Append(entry).Append('-');
        text.Append(itemString);
        SetStoredString("ShopItemOwned", text.ToString());
    }

    public bool hasShopItem(string itemString, int id) => id == -1 || UnlockAll || listShopItemOwned.Contains(itemString);

    public bool Sound
    {
        get => GetInt("Sound", 1) == 1;
        set => SetInt("Sound", value ? 1 : 0);
    }

    public bool Slow
    {
        get => GetInt("Slow", 1) == 1;
        set => SetInt("Slow", value ? 1 : 0);
    }

    /// <summary>The Sound option as every sound player reads it: on when no profile exists (tools, tests).</summary>
    public static bool SoundOn => instance?.Sound ?? true;
}
