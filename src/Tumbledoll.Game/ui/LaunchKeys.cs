using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// The keyboard's launch: Space or Enter holds the dismount button from the first frame (no focus
/// needed) and letting go launches; Left and Right step through the poses. Only while a launch is
/// being set up and no dialog is open: a pause, the tally and the chooser have their own keys.
/// </summary>
public sealed class LaunchKeys : Component
{
    [RuntimeState] private Button? holding;

    /// <summary>The in-game chooser, whose items take the arrows and Enter while it is open.</summary>
    public IngameShopUI? chooser;

    protected override void OnUpdate()
    {
        var input = Context.GetService<InputState>();
        var gc = GameController.instance;
        var bar = Context.FindObjectOfType<IngameUIController>()?.pBar;
        if (input == null || gc == null || bar == null) return;
        // The chooser's items take the arrows and Enter while it is open.
        if (chooser?.HoldsKeys ?? false) return;
        bool keyDown = input.IsKeyDown(KeyCode.Space) || input.IsKeyDown(KeyCode.Enter);

        if (holding != null && !keyDown)
        {
            var b = holding;
            holding = null;
            // Let go where the launch is still possible, it launches; otherwise (paused, hidden) it cancels.
            b.Release(click: b.IsActiveAndEnabled && gc.State == GAMESTATE.PREGAME_READY);
        }

        if (gc.State != GAMESTATE.PREGAME_READY) return;
        // Any other dialog (the key list, a sponsor break) has the keys while it is open too.
        foreach (var canvas in UiCanvas.Active(Context))
            if (canvas.ShowsDialog) return;
        var dismount = bar.dismount?.GetComponent<Button>();
        if (holding == null && dismount is { IsActiveAndEnabled: true, interactable: true, IsPressed: false }
            && (input.WasKeyPressed(KeyCode.Space) || input.WasKeyPressed(KeyCode.Enter)))
        {
            holding = dismount;
            dismount.Press();
        }
        if (holding != null) return;
        if (input.WasKeyPressed(KeyCode.Left)) gc.prevPose();
        if (input.WasKeyPressed(KeyCode.Right)) gc.nextPose();
    }
}
