using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// What a watched run's HUD leaves out: its buttons and power bar answer nothing while a replay
/// plays (the replay's own timeline does), so only the scores, the countdown and the tally show.
/// </summary>
public static class ReplayHud
{
    /// <summary>The run's controls in a replayed game: the pose, prop and run buttons, the power bar with its launch and restart buttons, and the pause button.</summary>
    public static IReadOnlyList<SceneObject> Controls(GameContext game)
    {
        var list = new List<SceneObject>();
        foreach (var hud in game.FindObjectsOfType<IngameUIController>(includeInactive: true))
        {
            Add(list, hud.groupBottomPrepare);
            Add(list, hud.groupBottomPropPlacing);
            Add(list, hud.groupBottomSimulating);
            Add(list, hud.pBar?.SceneObject);
            Add(list, hud.simulating?.Find("PauseButton"));
        }
        return list;
    }

    private static void Add(List<SceneObject> list, SceneObject? o)
    {
        if (o != null) list.Add(o);
    }
}
