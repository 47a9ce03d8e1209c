using Tumbledoll.Game.Common;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Flow;

/// <summary>What a finished run reports: one count toward the level's unlock mission, then the achievements.</summary>
public static class RunReport
{
    /// <summary>Counts the run for the level's unlock mission (before the tally shows the mission).</summary>
    public static void ToMission(Level? level, int totalScore, bool onVehicle)
        => level?.specialUnlock?.AddUnlock(totalScore, onVehicle);

    /// <summary>Reports the run to every achievement kind it feeds, in the order of their ids.</summary>
    public static void ToAchievements(GameFlowData? data, Score score, Doll? doll, Vehicle? vehicle)
    {
        if (AchievementsOf(score, doll, vehicle) is { } counts) ToAchievements(data, counts);
    }

    /// <summary>What a run counts toward the achievements, as it stands now; null without a doll.</summary>
    public static RunCounts? AchievementsOf(Score score, Doll? doll, Vehicle? vehicle)
        => doll == null ? null : new RunCounts(score.totalScore, doll.listBreakPart.Count, doll.listTearedPart.Count,
            Rounding.Nearest(doll.TotalAirTime), Rounding.IntegerPart(doll.TotalFlipCount), vehicle?.totalBreaks ?? 0);

    /// <summary>Reports counts taken earlier (a run that ended inside a physics step) to the achievements.</summary>
    public static void ToAchievements(GameFlowData? data, in RunCounts counts)
    {
        if (data == null) return;
        data.UpdateAchievement(GameAchievement.CompletedRuns, 1);
        data.UpdateAchievement(GameAchievement.ScorePoints, counts.Score);
        data.UpdateAchievement(GameAchievement.BrokenBones, counts.BrokenBones);
        data.UpdateAchievement(GameAchievement.LostLimbs, counts.LostLimbs);
        data.UpdateAchievement(GameAchievement.AirSeconds, counts.AirSeconds);
        data.UpdateAchievement(GameAchievement.Flips, counts.Flips);
        data.UpdateAchievement(GameAchievement.VehicleBreaks, counts.VehicleBreaks);
    }

    /// <summary>A finished run's counts for the achievements.</summary>
    public readonly record struct RunCounts(int Score, int BrokenBones, int LostLimbs, int AirSeconds, int Flips, int VehicleBreaks);
}
