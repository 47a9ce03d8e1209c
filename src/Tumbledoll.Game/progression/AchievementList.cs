/*
 * Reads the achievement definitions and refuses a set the game could not use. Load hands Validate
 * to the content library together with the file name, then returns the entries as an array in list
 * order. Validate checks the entries one by one, then the set as a whole, and throws a
 * ContentException naming the JSON path of the first fault it meets.
 */
using System.Globalization;
using Tumbledoll.Engine.Content;

namespace Tumbledoll.Game.Progression;

/// <summary>The achievements file: every achievement with its kind, target, prize and stored-settings key.</summary>
public sealed class AchievementList
{
    public const string FileName = "achievements.json";

    /// <summary>Kinds 0 to 9 each need at least one achievement.</summary>
    public const int KindCount = 10;

    /// <summary>
    /// Each entry covers one kind, so Validate lets no list shorter than KindCount (10) through,
    /// whatever the lower count here.
    /// </summary>
    [ContentCount(1, 200)] public List<GameAchievement> achievements { get; set; } = new();

    /// <summary>Keys the profile itself uses; an achievement stored there would overwrite it.</summary>
    private static readonly string[] ProfileKeys =
    {
        PlayerPersistentData.CoinKey, PlayerPersistentData.BestScoreKey, PlayerPersistentData.DailyRewardKey,
        PlayerPersistentData.ShopItemOwnedKey, PlayerPersistentData.SoundKey, PlayerPersistentData.SlowKey,
        PlayerPersistentData.RateTheGameKey,
    };

    public static GameAchievement[] Load(ContentLibrary content)
    {
        var list = content.LoadDefinition<AchievementList>(FileName, null, Validate);
        return list.achievements.ToArray();
    }

    public static void Validate(AchievementList list, string file)
    {
        var covered = new bool[KindCount];
        // Maps each key to the index of the entry that took it, so a duplicate's message can point
        // back to it. Ordinal comparison makes keys differing only in case distinct.
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < list.achievements.Count; i++)
        {
            var a = list.achievements[i];
            var at = $"$.achievements[{i}]";
            if (a == null) throw new ContentException(file, at, "an achievement object");
            // Must come before the kind is used as an index into covered below.
            if (a.achieID is < 0 or >= KindCount) throw new ContentException(file, at + ".achieID", $"a kind from 0 to {KindCount - 1}", Text(a.achieID));
            if (a.achieAmount < 1) throw new ContentException(file, at + ".achieAmount", "a target of 1 or more", Text(a.achieAmount));
            if (a.achieReward < 0) throw new ContentException(file, at + ".achieReward", "a prize of 0 coins or more", Text(a.achieReward));
            // Rules out null before StartsWith is called on the key.
            if (string.IsNullOrWhiteSpace(a.achiePref)) throw new ContentException(file, at + ".achiePref", "a stored-settings key");
            if (Array.IndexOf(ProfileKeys, a.achiePref) >= 0 || a.achiePref.StartsWith(UnlockMission.KeyPrefix, StringComparison.Ordinal))
                throw new ContentException(file, at + ".achiePref", "a key of its own, not one the profile uses", $"\"{a.achiePref}\"");
            // Two achievements on one key would count each other's progress and pay twice.
            if (!keys.TryAdd(a.achiePref, i))
                throw new ContentException(file, at + ".achiePref", $"a key of its own (achievements[{keys[a.achiePref]}] already uses it)", $"\"{a.achiePref}\"");
            covered[a.achieID] = true;
        }
        // Finds the lowest kind not covered, or -1 when none is missing: with only kinds 0, 1 and
        // 3 present it gives 2.
        int missing = Array.IndexOf(covered, false);
        if (missing >= 0) throw new ContentException(file, "$.achievements", $"at least one achievement of every kind 0 to {KindCount - 1}", $"none of kind {missing}");
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
