using Tumbledoll.Game.Common;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Flow;

/// <summary>What a finished run reports: one count toward the level's unlock mission, then the achievements.</summary>
public static class RunReport
{
    /// <summary>Counts the run for the level's unlock mission (before the run is declared over).</summary>
    public static void ToMission(Level? level, Score score, bool onVehicle)
        => level?.specialUnlock?.AddUnlock(score.totalScore, onVehicle);

    /// <summary>Reports the run to every achievement kind it feeds, in the order of their ids.</summary>
    public static void ToAchievements(GameFlowData? data, Score score, Doll? doll, Vehicle? vehicle)
    {
        if (data == null || doll == null) return;
        data.UpdateAchievement(GameAchievement.CompletedRuns, 1);
        data.UpdateAchievement(GameAchievement.ScorePoints, score.totalScore);
        data.UpdateAchievement(GameAchievement.BrokenBones, doll.listBreakPart.Count);
        data.UpdateAchievement(GameAchievement.LostLimbs, doll.listTearedPart.Count);
        data.UpdateAchievement(GameAchievement.AirSeconds, Rounding.Nearest(doll.TotalAirTime));
        data.UpdateAchievement(GameAchievement.Flips, Rounding.IntegerPart(doll.TotalFlipCount));
        data.UpdateAchievement(GameAchievement.VehicleBreaks, vehicle?.totalBreaks ?? 0);
    }
}
