using System.Globalization;
using System.Text;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Progression;

/// <summary>
/// The player profile over the stored settings. Nothing is cached: every read goes to the store
/// and every change is written at once. A stored value that does not parse (a hand-edited
/// profile) reads as its key's default and is reported once; the next write replaces it. In a
/// stored list only the entries that do not parse are skipped; the others stand.
///
/// Every change computed from stored values (a credit, a purchase, a best score, an unlock, a
/// counter) runs through <see cref="Atomically{T}"/>, so a second game on the same profile file
/// waits for it instead of writing back a value read before it.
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

    /// <summary>Runs a read-modify-write of the profile as one transaction holding the write lock from its first read.</summary>
    public T Atomically<T>(Func<T> change) => Store is { } store ? store.Atomically(change) : change();

    public void Atomically(Action change) => Atomically(() => { change(); return true; });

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

    /// <summary>A stored count (a balance, a number of runs): a negative one is damaged and reads as 0.</summary>
    public int GetStoredCount(string key)
    {
        int value = GetStoredInt(key, 0);
        if (value >= 0) return value;
        Damaged(key, value.ToString(CultureInfo.InvariantCulture), "0");
        return 0;
    }

    /// <summary>
    /// The entries of a "-"-separated stored list that pass <paramref name="valid"/>, in stored
    /// order. An entry that does not is skipped and reported once; when none is left, the default.
    /// </summary>
    public List<string> GetStoredList(string key, string fallback, Func<string, bool> valid)
    {
        var list = new List<string>();
        foreach (var entry in GetStoredText(key, fallback).Split('-'))
        {
            if (valid(entry)) list.Add(entry);
            else SceneObject.Context?.Log.Once("profile-entry:" + key + ":" + entry,
                $"Player profile: stored \"{key}\" has the entry \"{entry}\", which is not a valid value; it is skipped and the other entries are kept.");
        }
        return list.Count > 0 ? list : fallback.Split('-').ToList();
    }

    private void Damaged(string key, string found, string fallback)
        => SceneObject.Context?.Log.Once("profile-damaged:" + key,
            $"Player profile: stored \"{key}\" holds \"{found}\", which is not a valid value; using \"{fallback}\" until it is written again.");

    public static bool TryParseInt(string text, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);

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

    /// <summary>The balance; a negative stored balance is damaged and reads as 0. A write below 0 stores 0.</summary>
    public int Coin
    {
        get => GetStoredCount(CoinKey);
        set
        {
            value = Math.Max(0, value);
            Atomically(() =>
            {
                int current = Coin;
                int gain = current < value ? value - current : 0;
                // Every write reports, a gain of 0 included.
                IItemCatalogue.Current?.UpdateAchievement(GameAchievement.EarnCoins, gain);
                SetStoredInt(CoinKey, value);
            });
            OnCoinChange?.Invoke(value);
        }
    }

    /// <summary>Credits (or, negative, debits) the balance in one step with its read; it stops at the largest int. Returns the new balance.</summary>
    public int AddCoin(int amount) => Atomically(() =>
    {
        int balance = StoredCounter.Add(Coin, amount);
        Coin = balance;
        return balance;
    });

    /// <summary>Pays for an item and owns it in one step: a purchase is never half made.</summary>
    public bool Buy(string itemString, int price) => Atomically(() =>
    {
        if (!checkBuy(price)) return false;
        unlockItem(itemString);
        return true;
    });

    /// <summary>Pays <paramref name="price"/> when the balance covers it.</summary>
    public bool checkBuy(int price) => Atomically(() =>
    {
        int balance = Coin;
        if (balance < price) return false;
        Coin = balance - price;
        return true;
    });

    // ---- best scores -----------------------------------------------------------------------

    /// <summary>Entries "levelID:score" in the order levels first got a score; entries that do not parse are left out.</summary>
    public List<string> BestScore
    {
        get => GetStoredList(BestScoreKey, DefaultBestScore, IsBestScoreEntry);
        set => SetStoredText(BestScoreKey, string.Join("-", value));
    }

    private static bool IsBestScoreEntry(string entry)
    {
        var f = entry.Split(':');
        return f.Length == 2 && TryParseInt(f[0], out int level) && level >= 0 && TryParseInt(f[1], out int score) && score >= 0;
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
    public bool setBestScore(int levelID, int score) => Atomically(() =>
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
    });

    // ---- daily reward ----------------------------------------------------------------------

    /// <summary>"year:month:day:index" of the last collected daily reward.</summary>
    public string DailyReward
    {
        get => GetStoredText(DailyRewardKey, DefaultDailyReward, t => IsIntFields(t, 4));
        set => SetStoredText(DailyRewardKey, value);
    }

    /// <summary>
    /// Whether the record's date is earlier than <paramref name="today"/>, and then the index of
    /// the reward due: one after the collected one, or 0 after the last (8 rewards in a cycle).
    /// </summary>
    public bool DailyRewardDue(DateTime today, out int index)
    {
        index = 0;
        var f = DailyReward.Split(':');
        if (!TryParseInt(f[0], out int y) || !TryParseInt(f[1], out int m) || !TryParseInt(f[2], out int d) || !TryParseInt(f[3], out int last)) return false;
        // Compared field by field: a hand-edited month 13 is simply later or earlier, never an error.
        bool earlier = y < today.Year || y == today.Year && (m < today.Month || m == today.Month && d < today.Day);
        index = last + 1 >= 8 ? 0 : Math.Max(0, last + 1);
        return earlier;
    }

    /// <summary>
    /// Pays a daily reward and records it in one step with the check that it is still due, so two
    /// games open on one profile cannot both collect the same day's reward.
    /// </summary>
    public bool CollectDailyReward(DateTime today, int index, int coins) => Atomically(() =>
    {
        if (!DailyRewardDue(today, out _)) return false;
        AddCoin(coins);
        DailyReward = string.Join(":", new[] { today.Year, today.Month, today.Day, index }.Select(v => v.ToString(CultureInfo.InvariantCulture)));
        return true;
    });

    // ---- owned items -----------------------------------------------------------------------

    /// <summary>Owned item strings, first occurrence of each kept, in stored order; entries that are not item strings are left out.</summary>
    public List<string> listShopItemOwned
    {
        get
        {
            var list = new List<string>();
            foreach (var entry in GetStoredList(ShopItemOwnedKey, DefaultOwned, IsItemString))
                if (!list.Contains(entry)) list.Add(entry);
            return list;
        }
    }

    /// <summary>A kind's name in capitals followed by a decimal number ("DOLL3", "COIN500").</summary>
    public static bool IsItemString(string entry)
    {
        int digits = entry.Length;
        while (digits > 0 && char.IsAsciiDigit(entry[digits - 1])) digits--;
        return digits < entry.Length && Enum.TryParse<Common.SHOP_TYPE>(entry[..digits], ignoreCase: false, out var type)
            && type.ToString() == entry[..digits];
    }

    public void unlockItem(string itemString) => Atomically(() =>
    {
        var text = new StringBuilder();
        foreach (var entry in listShopItemOwned) text.Append(entry).Append('-');
        text.Append(itemString);
        SetStoredText(ShopItemOwnedKey, text.ToString());
    });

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

    /// <summary>
    /// The Sound option as every sound player reads it: the engine's mute, which the option drives
    /// (read from the profile once when the profile starts, and set with the option), so a hit
    /// does not read the profile. On when no game runs or nothing muted it (tools, tests).
    /// </summary>
    public static bool SoundOn => GameContext.Current is not { } ctx || !ctx.IsMuted();
}
