using System.Globalization;
using System.Text.Json.Serialization;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Progression;

/// <summary>
/// A long-term goal: reports of one kind (<see cref="achieID"/>) add up toward
/// <see cref="achieAmount"/>; the prize <see cref="achieReward"/> is taken once. Progress lives in
/// the stored settings under <see cref="achiePref"/> as "amount:state".
/// </summary>
[TemplateData]
public sealed class GameAchievement
{
    public const int InProgress = 0;
    public const int Completed = 1;
    public const int PrizeTaken = 2;

    public const int CompletedRuns = 0;
    public const int ScorePoints = 1;
    public const int BrokenBones = 2;
    public const int LostLimbs = 3;
    public const int AirSeconds = 4;
    public const int Flips = 5;
    public const int VehicleBreaks = 6;
    public const int EarnCoins = 7;
    public const int WatchedVideos = 8;
    public const int CoinShopRewards = 9;

    public const string DefaultStored = "0:0";
    public const string UnknownDescription = "Test Description";

    /// <summary>The language key of each kind, by id.</summary>
    public static readonly string[] TextKeys =
    {
        "completedismount", "scorepoints", "breakbonetimes", "dismemberparts", "onairfor",
        "doflips", "breakvehicleparts", "earncoins", "watchvideostime", "purchasecointime",
    };

    [ContentRange(0, 9)] public int achieID;
    [ContentRange(1, 1_000_000_000)] public int achieAmount;
    [ContentRange(0, 10_000_000)] public int achieReward;
    [ContentCount(1, 64)] public string achiePref = "";

    public GameAchievement() { }

    public GameAchievement(int achieID, int achieAmount, int achieReward, string achiePref)
    {
        this.achieID = achieID;
        this.achieAmount = achieAmount;
        this.achieReward = achieReward;
        this.achiePref = achiePref;
    }

    private static PlayerPersistentData? Profile => PlayerPersistentData.instance;

    private (int amount, int state) Stored
    {
        get
        {
            var text = Profile?.GetStoredText(achiePref, DefaultStored, IsStoredValue) ?? DefaultStored;
            var f = text.Split(':');
            PlayerPersistentData.TryParseInt(f[0], out int amount);
            PlayerPersistentData.TryParseInt(f[1], out int state);
            return (amount, state);
        }
        set => Profile?.SetStoredText(achiePref,
            value.amount.ToString(CultureInfo.InvariantCulture) + ":" + value.state.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"amount:state" with a count of 0 or more and one of the three states.</summary>
    private static bool IsStoredValue(string text)
    {
        var f = text.Split(':');
        return f.Length == 2 && PlayerPersistentData.TryParseInt(f[0], out int amount) && amount >= 0
            && PlayerPersistentData.TryParseInt(f[1], out int state) && state is >= InProgress and <= PrizeTaken;
    }

    // Each write keeps the other half as stored at that moment, not as read before; null writes nothing.
    private void Change(Func<(int amount, int state), (int amount, int state)?> change)
    {
        var profile = Profile;
        if (profile == null) return;
        profile.Atomically(() =>
        {
            if (change(Stored) is { } changed) Stored = changed;
        });
    }

    [JsonIgnore]
    public int currentPlayingAmount
    {
        get => Stored.amount;
        set => Change(s => (value, s.state));
    }

    [JsonIgnore]
    public int currentState
    {
        get => Stored.state;
        set => Change(s => (s.amount, value));
    }

    public string achieDesc
    {
        get
        {
            if (achieID < 0 || achieID >= TextKeys.Length) return UnknownDescription;
            return IItemCatalogue.Current?.LanguageText(TextKeys[achieID]) ?? "";
        }
    }

    /// <summary>The description with the target filled in.</summary>
    public string detailDesc
    {
        get
        {
            if (achieID < 0 || achieID >= TextKeys.Length) return Format(achieDesc, achieAmount);
            var flow = IItemCatalogue.Current;
            // "Watch 1 video" / "Watch 5 videos": the form follows the target.
            return Format(LocalText.Plural(k => flow?.LanguageText(k) ?? "", TextKeys[achieID], achieAmount), achieAmount);
        }
    }

    /// <summary>Counts a report; completed achievements no longer count. The count stops at the largest int.</summary>
    public void UpdateAchievement(int amount) => Change(s =>
    {
        if (s.state != InProgress) return null;
        int total = StoredCounter.Add(s.amount, amount);
        return (total, total >= achieAmount ? Completed : InProgress);
    });

    /// <summary>
    /// Pays the prize through the coin balance (which reports the gain itself) and marks it taken.
    /// A prize already taken (by another game on the same profile) is not paid again.
    /// </summary>
    public void TakeReward()
    {
        var profile = Profile;
        if (profile == null) return;
        profile.Atomically(() =>
        {
            if (currentState == PrizeTaken) return;
            profile.AddCoin(achieReward);
            currentState = PrizeTaken;
        });
    }

    /// <summary>Formats a pack text; a text whose placeholders do not fit is shown as it is.</summary>
    internal static string Format(string format, params object[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }
}
