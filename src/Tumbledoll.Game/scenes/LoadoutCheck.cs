/*
 * Validates the ids, prop slots and pose that a run was asked for, and lets the first bad one end
 * the check with an exception. `Check` compares the ids with the pools in the flow data through
 * `Id`, then walks the props; `Pose` is separate because it needs an actual doll and the prefix of
 * its seat. Nothing is returned or changed: coming back without an exception means the choices
 * passed.
 */
using System.Globalization;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Scenes;

/// <summary>
/// Checks a headless run's choices against the catalogue before anything is built: an id that
/// is not in its list is an <see cref="ArgumentException"/> naming the option and the ids there are.
/// </summary>
public static class LoadoutCheck
{
    public static void Check(RunRequest request, GameFlowData flow)
    {
        // The level goes first, so that the lookup below finds one and the slot count belongs to a
        // known level.
        Id("--level", "level", request.Level, flow.levelList.Select(l => l.levelID), noneAllowed: false);
        Id("--doll", "doll", request.Doll, Ids(flow.dollPoolPrefab), noneAllowed: false);
        Id("--vehicle", "vehicle", request.Vehicle, Ids(flow.vehiclePoolPrefab), noneAllowed: true);
        Id("--kit", "kit", request.Kit, Ids(flow.kitPoolPrefab), noneAllowed: true);
        var level = Array.Find(flow.levelList, l => l.levelID == request.Level);
        // Placers on inactive objects count too. Slots are numbered from zero, so a level with 3
        // placers takes 0, 1 and 2.
        int slots = level?.SceneObject.GetComponentsInChildren<PropPlacer>(includeInactive: true).Count ?? 0;
        var seen = new HashSet<int>();
        foreach (var p in request.Props)
        {
            if (p.slot < 0 || p.slot >= slots)
                throw new ArgumentException(slots == 0
                    ? $"--props {Text(p.slot)}:{Text(p.prop)}: level {Text(request.Level)} has no prop slots"
                    : $"--props {Text(p.slot)}:{Text(p.prop)}: level {Text(request.Level)} has the prop slots 0 to {Text(slots - 1)}");
            // `Add` returns false for a slot it already holds.
            if (!seen.Add(p.slot)) throw new ArgumentException($"--props: slot {Text(p.slot)} is given twice");
            Id("--props", "prop", p.prop, Ids(flow.propPoolPrefab), noneAllowed: true);
        }
    }

    /// <summary>The pose must be one of the doll's poses for its seat (on foot, or its vehicle's).</summary>
    public static void Pose(int pose, Doll doll, string prefix)
    {
        // A doll without `anima` counts as having no poses, so any number is refused with the last
        // message.
        int count = doll.anima?.getMaxPose(prefix) ?? 0;
        if (pose >= 0 && pose < count) return;
        string seat = prefix == "NoVehicle" ? "without a vehicle" : $"on this vehicle ({prefix})";
        throw new ArgumentException(count switch
        {
            > 1 => $"--pose {Text(pose)}: the doll has {Text(count)} poses {seat}: 0 to {Text(count - 1)}",
            1 => $"--pose {Text(pose)}: the doll has one pose {seat}: 0",
            _ => $"--pose {Text(pose)}: the doll has no poses {seat}",
        });
    }

    private static IEnumerable<int> Ids(InstantiateObject[] pool) => pool.Select(p => p.id);

    private static void Id(string option, string kind, int id, IEnumerable<int> ids, bool noneAllowed)
    {
        // `Ranges` needs rising ids without repeats: a double would cut a run in two.
        var known = ids.Distinct().OrderBy(i => i).ToList();
        // -1 passes before the list matters, so "none" works even with an empty pool.
        if ((noneAllowed && id == -1) || known.Contains(id)) return;
        string none = noneAllowed ? ", or -1 for none" : "";
        // Apart from the message below, because `Ranges` gives an empty string for an empty list.
        if (known.Count == 0)
            throw new ArgumentException($"{option} {Text(id)}: the catalogue has no {kind}s yet{(noneAllowed ? "; leave it out or use -1 (none)" : "")}");
        throw new ArgumentException($"{option} {Text(id)}: there is no {kind} {Text(id)}; the {kind}s are {Ranges(known)}{none}");
    }

    /// <summary>"0 to 2", or "0, 3 to 5, 9" for ids with gaps.</summary>
    public static string Ranges(IReadOnlyList<int> sorted)
    {
        var parts = new List<string>();
        for (int i = 0; i < sorted.Count;)
        {
            // From `i`, `j` runs to the end of the unbroken run. For 0, 3, 4, 5, 9 the runs are 0,
            // 3 to 5 and 9. A run of two, such as 1 and 2, is written "1, 2".
            int j = i;
            while (j + 1 < sorted.Count && sorted[j + 1] == sorted[j] + 1) j++;
            parts.Add(j == i ? Text(sorted[i]) : j == i + 1 ? Text(sorted[i]) + ", " + Text(sorted[j]) : Text(sorted[i]) + " to " + Text(sorted[j]));
            i = j + 1;
        }
        return string.Join(", ", parts);
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
