/*
 * Builds a snapshot of a stored profile and renders it as plain text. Read sets up a temporary
 * game context over the given store, lets GameSetup populate it, and copies values out of
 * PlayerPersistentData and GameFlowData into the records below. ToText works from those copied
 * values alone, so it needs no context. Day indexes are kept counting from zero and become day
 * numbers only when printed.
 */
using System.Globalization;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Scenes;

/// <summary>
/// What a stored profile holds, read through the game's own profile rules (a damaged value reads
/// as its default, as in play): coins, owned items, best scores, missions, achievements, the
/// daily reward and the options.
/// </summary>
public sealed class ProfileReport
{
    /// <summary>
    /// A null missionReward means the level has no mission; both run counts are then zero and
    /// ToText prints "no mission".
    /// </summary>
    public sealed record Level(int id, string name, bool owned, int price, int bestScore, string? missionReward, int missionRuns, int missionNeeded);
    public sealed record Achievement(int achieID, int tier, string description, int progress, int target, string state, int prize);
    public sealed record Daily(string lastCollected, int lastDayIndex, int nextDayIndex);
    public sealed record Options(bool sound, bool slowMotion, int musicVolume, int effectsVolume, bool fullscreen, string language);

    public int coins { get; init; }
    public List<string> owned { get; init; } = new();
    public List<Level> levels { get; init; } = new();
    public List<Achievement> achievements { get; init; } = new();
    public int achievementsTaken { get; init; }
    public Daily daily { get; init; } = new("", -1, 0);
    public Options options { get; init; } = new(true, true, 100, 100, false, "en");

    public static ProfileReport Read(GameSetup setup, SettingsStore store)
    {
        // Order matters here: the store is registered before Populate runs, and the context is
        // entered before the two instance properties are read. The using declaration leaves the
        // context again when the method returns or throws.
        var ctx = new GameContext(1, _ => { });
        ctx.SetService(store);
        setup.Populate(ctx);
        using var _ = ctx.Enter();
        var p = PlayerPersistentData.instance!;
        var flow = GameFlowData.instance!;

        var levels = new List<Level>();
        foreach (var l in flow.levelList)
        {
            var m = l.specialUnlock;
            // A mission counts only with a positive amount and a text key; otherwise its reward
            // and counts are left out of the report.
            bool hasMission = m.amount > 0 && m.TextKey != null;
            levels.Add(new Level(l.levelID, l.levelName, p.hasShopItem(ItemString.Of(SHOP_TYPE.LEVEL, l.levelID), l.levelID), l.price,
                p.getBestScore(l.levelID), hasMission ? m.itemString : null, hasMission ? m.StoredCount : 0, hasMission ? m.requireTime : 0));
        }
        var achievements = new List<Achievement>();
        // Counts how often each achievement id has been seen so far, which gives the tier. Pool
        // ids 4, 4, 7, 4 become tiers 1, 2, 1, 3, so the order of the pool decides the numbering.
        var tiers = new Dictionary<int, int>();
        foreach (var a in flow.achievementPool)
        {
            tiers[a.achieID] = tiers.GetValueOrDefault(a.achieID) + 1;
            // A state outside the three named ones is reported as its number, so an unexpected
            // value stays visible.
            string state = a.currentState switch
            {
                GameAchievement.InProgress => "in progress",
                GameAchievement.Completed => "prize ready",
                GameAchievement.PrizeTaken => "prize taken",
                var other => other.ToString(CultureInfo.InvariantCulture),
            };
            achievements.Add(new Achievement(a.achieID, tiers[a.achieID], a.detailDesc, a.currentPlayingAmount, a.achieAmount, state, a.achieReward));
        }
        var record = p.DailyReward;
        // The record is colon-separated: the last field is the day index and the first three form
        // the collection date. Fields "5", "7", "9" are padded and joined as "05-07-09".
        var f = record.Split(':');
        PlayerPersistentData.TryParseInt(f[^1], out int index);
        // The reward runs in a cycle of eight days, indexes 0 to 7. Index 2 gives 3, index 7 wraps
        // to 0, and -1 (never collected) gives 0; Max also lifts anything lower to 0.
        int next = index + 1 >= 8 ? 0 : Math.Max(0, index + 1);
        return new ProfileReport
        {
            coins = p.Coin,
            owned = p.listShopItemOwned,
            levels = levels,
            achievements = achievements,
            achievementsTaken = flow.CountComplete(),
            daily = new Daily(index < 0 ? "never" : string.Join("-", f[..3].Select(x => x.PadLeft(2, '0'))), index, next),
            options = new Options(p.Sound, p.Slow, DesktopOptions.MusicVolume(p), DesktopOptions.EffectsVolume(p),
                DesktopOptions.Fullscreen(p), DesktopOptions.Language(p) ?? "(device)"),
        };
    }

    public string ToText()
    {
        var w = new System.Text.StringBuilder();
        w.AppendLine($"coins: {coins}");
        w.AppendLine("owned: " + string.Join(", ", owned));
        w.AppendLine("levels:");
        foreach (var l in levels)
        {
            string mission = l.missionReward == null ? "no mission" : $"mission for {l.missionReward}: {l.missionRuns}/{l.missionNeeded} runs";
            w.AppendLine($"  {l.id} {l.name}: {(l.owned ? "owned" : "locked, " + l.price + " coins")}, best {l.bestScore}, {mission}");
        }
        // The total is the number of pool entries, so each tier of an achievement counts
        // separately.
        w.AppendLine($"achievements ({achievementsTaken}/{achievements.Count} prizes taken):");
        foreach (var a in achievements)
            w.AppendLine($"  {a.achieID}.{a.tier} {a.description}: {a.progress}/{a.target}, {a.state}, prize {a.prize}");
        // One is added to both indexes for display: after index 7 the line reads day 8 collected,
        // next is day 1.
        w.AppendLine(daily.lastDayIndex < 0
            ? "daily reward: never collected; next is day 1"
            : $"daily reward: day {daily.lastDayIndex + 1} collected on {daily.lastCollected}; next is day {daily.nextDayIndex + 1}");
        w.AppendLine($"options: sound {(options.sound ? "on" : "off")}, slow motion {(options.slowMotion ? "on" : "off")}, music {options.musicVolume}%, effects {options.effectsVolume}%, fullscreen {(options.fullscreen ? "on" : "off")}, language {options.language}");
        return w.ToString();
    }
}
