using System.Globalization;
using System.Text;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Progression;

/// <summary>
/// The player profile over the stored settings. Nothing is cached: every read goes to the store
/// and every change is written at once. A stored value that does not parse (a hand-edited
/// profile) reads as its key's default and is reported once; the next write replaces it.
/// </summary>
public class PlayerPersistentData : Component
{
    public const string CoinKey = "Coin";
    public const string BestScoreKey = "BestScore";
    public const string DailyRewardKey = "DailyReward";
    public const string ShopItemOwnedKey = "ShopItemOwned";
    public const string SoundKey = "Sound";
    public const string SlowKey = "Slow";
    public const string RateTheGameKey = "RateTheGame";

    public const string DefaultBestScore = " 0:0";
    public const string DefaultDailyReward = "2017:12:20:-1";
    public const string DefaultOwned = "LEVEL0-DOLL0";

    /// <summary>Raised with the new balance after every write of <see cref="Coin"/>.</summary>
    public event Action<int>? OnCoinChange;

    public static PlayerPersistentData? instance
    {
        get
        {
            var ctx = GameContext.Current;
            if (ctx == null) return null;
            var registered = ctx.GetSingleton<PlayerPersistentData>();
            if (registered != null) return registered;
            var found = ctx.FindObjectOfType<PlayerPersistentData>();
            if (found != null && !found.IsDestroyed) found.Claim();
            return found;
        }
    }

    public static PlayerPersistentData? mInstance => instance;

    /// <summary>Owns everything (a development switch).</summary>
    public bool UnlockAll;

    [RuntimeState] private bool claimed;

    private bool Claim()
    {
        if (claimed) return true;
        if (!RegisterSingleton<PlayerPersistentData>()) return false;
        claimed = true;
        Context.KeepAcrossLoads(SceneObject);
        Context.SetMuted(!Sound);
        return true;
    }

    protected override void OnCreate() => Claim();

    private IProfileStore? Store => SceneObject.Context?.GetService<IProfileStore>();

    // ---- stored values ---------------------------------------------------------------------

    /// <summary>An integer key; a text that holds a decimal integer (white space allowed) counts too.</summary>
    public int GetStoredInt(string key, int fallback)
    {
        var store = Store;
        if (store == null || !store.HasKey(key)) return fallback;
        var text = store.GetTextOrNull(key);
        if (text == null) return store.GetInt(key, fallback);
        if (TryParseInt(text, out int value)) return value;
        Damaged(key, text, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    public void SetStoredInt(string key, int value) => Store?.SetInt(key, value);

    /// <summary>A text key whose value must pass <paramref name="valid"/>; otherwise the default.</summary>
    public string GetStoredText(string key, string fallback, Func<string, bool>? valid = null)
    {
        var store = Store;
        if (store == null || !store.HasKey(key)) return fallback;
        var text = store.GetTextOrNull(key);
        if (text == null)
        {
            // An integer where a text belongs.
            Damaged(key, store.GetInt(key, 0).ToString(CultureInfo.InvariantCulture), fallback);
            return fallback;
        }
        if (valid == null || valid(text)) return text;
        Damaged(key, text, fallback);
        return fallback;
    }

    public void SetStoredText(string key, string value) => Store?.SetString(key, value);

    private void Damaged(string key, string found, string fallback)
        => SceneObject.Context?.Log.Once("profile-damaged:" + key,
            $"Player profile: stored \"{key}\" holds \"{found}\", which is not a valid value; using \"{fallback}\" until it is written again.");

    public static bool TryParseInt(string text, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);

    /// <summary>Whether every ":"-field of every "-"-entry is a decimal integer, with <paramref name="fields"/> fields each.</summary>
    public static bool IsIntTable(string text, int fields)
    {
        foreach (var entry in text.Split('-'))
            if (!IsIntFields(entry, fields)) return false;
        return true;
    }

    /// <summary>Whether the text is exactly <paramref name="fields"/> decimal integers separated by ":".</summary>
    public static bool IsIntFields(string text, int fields)
    {
        var parts = text.Split(':');
        if (parts.Length != fields) return false;
        foreach (var p in parts)
            if (!TryParseInt(p, out _)) return false;
        return true;
    }

    // ---- coins -----------------------------------------------------------------------------

    public int Coin
    {
        get => GetStoredInt(CoinKey, 0);
        set
        {
            int current = Coin;
            int gain = current < value ? value - current : 0;
            // Every write reports, a gain of 0 included.
            IItemCatalogue.Current?.UpdateAchievement(GameAchievement.EarnCoins, gain);
            SetStoredInt(CoinKey, value);
            OnCoinChange?.Invoke(value);
        }
    }

    /// <summary>Pays <paramref name="price"/> when the balance covers it.</summary>
    public bool checkBuy(int price)
    {
        int balance = Coin;
        if (balance < price) return false;
        Coin = balance - price;
        return true;
    }

    // ---- best scores -----------------------------------------------------------------------

    /// <summary>Entries "levelID:score" in the order levels first got a score.</summary>
    public List<string> BestScore
    {
        get => GetStoredText(BestScoreKey, DefaultBestScore, t => IsIntTable(t, 2)).Split('-').ToList();
        set => SetStoredText(BestScoreKey, string.Join("-", value));
    }

    public int getBestScore(int levelID)
    {
        foreach (var entry in BestScore)
        {
            var f = entry.Split(':');
            if (TryParseInt(f[0], out int id) && id == levelID && TryParseInt(f[1], out int score)) return score;
        }
        return 0;
    }

    /// <summary>Stores the score when it beats the level's best; true when it did.</summary>
    public bool setBestScore(int levelID, int score)
    {
        var list = BestScore;
        var entry = levelID.ToString(CultureInfo.InvariantCulture) + ":" + score.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i].Split(':');
            if (!TryParseInt(f[0], out int id) || id != levelID) continue;
            if (TryParseInt(f[1], out int stored) && stored >= score) return false;
            list[i] = entry;
            BestScore = list;
            return true;
        }
        list.Add(entry);
        BestScore = list;
        return true;
    }

    // ---- daily reward ----------------------------------------------------------------------

    /// <summary>"year:month:day:index" of the last collected daily reward.</summary>
    public string DailyReward
    {
        get => GetStoredText(DailyRewardKey, DefaultDailyReward, t => IsIntFields(t, 4));
        set => SetStoredText(DailyRewardKey, value);
    }

    // ---- owned items -----------------------------------------------------------------------

    /// <summary>Owned item strings, first occurrence of each kept, in stored order.</summary>
    public List<string> listShopItemOwned
    {
        get
        {
            var list = new List<string>();
            foreach (var entry in GetStoredText(ShopItemOwnedKey, DefaultOwned, IsItemList).Split('-'))
                if (!list.Contains(entry)) list.Add(entry);
            return list;
        }
    }

    private static bool IsItemList(string text)
    {
        foreach (var entry in text.Split('-'))
        {
            int digits = entry.Length;
            while (digits > 0 && char.IsAsciiDigit(entry[digits - 1])) digits--;
            if (digits == entry.Length || !Enum.TryParse<Common.SHOP_TYPE>(entry[..digits], ignoreCase: false, out var type)
                || type.ToString() != entry[..digits]) return false;
        }
        return true;
    }

    public void unlockItem(string itemString)
    {
        var text = new StringBuilder();
        foreach (var entry in listShopItemOwned) text.Append(entry).Append('-');
        text.Append(itemString);
        SetStoredText(ShopItemOwnedKey, text.ToString());
    }

    public bool hasShopItem(string itemString, int id) => id == -1 || UnlockAll || listShopItemOwned.Contains(itemString);

    // ---- options ---------------------------------------------------------------------------

    /// <summary>Sound on; it also drives the engine's master mute.</summary>
    public bool Sound
    {
        get => GetStoredInt(SoundKey, 1) == 1;
        set
        {
            SetStoredInt(SoundKey, value ? 1 : 0);
            SceneObject.Context?.SetMuted(!value);
        }
    }

    public bool Slow
    {
        get => GetStoredInt(SlowKey, 1) == 1;
        set => SetStoredInt(SlowKey, value ? 1 : 0);
    }

    /// <summary>The Sound option as every sound player reads it: on when no profile exists (tools, tests).</summary>
    public static bool SoundOn => instance?.Sound ?? true;
}
