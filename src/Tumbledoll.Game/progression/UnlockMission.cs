using System.Globalization;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Progression;

/// <summary>
/// A level's unlock mission: end a run with more than <see cref="amount"/> points,
/// <see cref="requireTime"/> times, to own the reward. The progress lives only in the stored
/// counter under <see cref="prefKey"/>, so two missions with the same reward share it.
/// </summary>
[TemplateData]
public sealed class UnlockMission
{
    public const string KeyPrefix = "UnlockMission:";
    public const string NoData = "No Data";

    public bool doneFromStart;
    public MissionType missionType;
    [ContentRange(0, 100_000_000)] public int amount;
    [ContentRange(1, 1000)] public int requireTime;
    public SHOP_TYPE unlockType;
    [ContentRange(0, 1_000_000)] public int unlockSID;

    public string prefKey => KeyPrefix + unlockType + ":" + unlockSID.ToString(CultureInfo.InvariantCulture);
    public string itemString => ItemString.Of(unlockType, unlockSID);

    private static PlayerPersistentData? Profile => PlayerPersistentData.instance;

    /// <summary>Whether the reward is already owned; coin rewards never are.</summary>
    public bool hasItemUnlocked => unlockType != SHOP_TYPE.COIN && (Profile?.hasShopItem(itemString, unlockSID) ?? false);

    /// <summary>Qualifying runs counted so far (not capped at <see cref="requireTime"/>).</summary>
    public int StoredCount => Profile?.GetStoredCount(prefKey) ?? 0;

    public bool doneMission => StoredCount >= requireTime;

    /// <summary>Counts a finished run when its score is strictly above the threshold (and it had a vehicle, where required).</summary>
    public void AddUnlock(int scoreAmount, bool hasVehicle)
    {
        switch (missionType)
        {
            case MissionType.Score when amount < scoreAmount:
            case MissionType.ScoreWithVehicle when amount < scoreAmount && hasVehicle:
                Unlock();
                break;
        }
    }

    /// <summary>One more qualifying run; from the required count on, every such run unlocks the reward (owning it once).</summary>
    public void Unlock()
    {
        var profile = Profile;
        if (profile == null) return;
        profile.Atomically(() =>
        {
            int count = StoredCounter.Add(profile.GetStoredCount(prefKey), 1);
            profile.SetStoredInt(prefKey, count);
            if (count >= requireTime) profile.unlockItem(itemString);
        });
    }

    /// <summary>The language key of the mission text, or null for a type without one.</summary>
    public string? TextKey => missionType switch
    {
        MissionType.Score => "unlockmissionscore",
        MissionType.ScoreWithVehicle => "unlockmissionscorewithvehicle",
        _ => null,
    };

    /// <summary>The mission text from the language pack in force, with the progress.</summary>
    public override string ToString()
    {
        var flow = IItemCatalogue.Current;
        return ToString(key => flow?.LanguageText(key) ?? "");
    }

    /// <summary>The mission text with its texts taken from <paramref name="text"/> (a language lookup by key).</summary>
    public string ToString(Func<string, string> text)
    {
        if (TextKey is not { } key) return NoData;
        // "1 time" / "2 times" (and Russian's three forms) by the number of runs asked for.
        return LocalText.WithProgress(GameAchievement.Format(LocalText.Plural(text, key, requireTime), amount, requireTime),
            StoredCount, requireTime);
    }
}
