/*
 * Compares the buttons visible on the HUD with the objects that ReplayHud.Controls names as left
 * out of a watched run, both before and after launch. A button counts as left out when it or one
 * of its ancestors is in that list, while the two score labels must not be.
 */
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Tests.Ui;

public class ReplayHudTests
{
    /// <summary>
    /// Starts at the object itself, so a listed root counts as under itself.
    /// </summary>
    private static bool Under(SceneObject o, IReadOnlyList<SceneObject> roots)
    {
        for (var at = o; at != null; at = at.Parent)
            if (roots.Contains(at)) return true;
        return false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_watched_run_leaves_out_every_button_of_its_HUD_and_keeps_the_scores(bool launched)
    {
        var s = new UiScene();
        using var _ = s.Enter();
        if (launched)
        {
            s.Controller.startSimulate(1f);
            s.Steps(30);
            Assert.Equal(GAMESTATE.SIMULATING, s.Controller.State);
        }
        else s.Steps(2);
        var left = ReplayHud.Controls(s.Context);
        // Only buttons active right now matter, and those inside a modal dialog do not belong to
        // the HUD proper.
        var shown = s.Hud.SceneObject.GetComponentsInChildren<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy && b.GetComponentInParent<ModalDialog>() == null)
            .Select(b => b.SceneObject).ToList();
        Assert.NotEmpty(shown);
        var drawn = shown.Where(o => !Under(o, left)).Select(o => o.Name).ToList();
        Assert.Empty(drawn);
        Assert.False(Under(s.Hud.lbScore!.SceneObject, left));
        Assert.False(Under(s.Hud.lbBest!.SceneObject, left));
    }
}
