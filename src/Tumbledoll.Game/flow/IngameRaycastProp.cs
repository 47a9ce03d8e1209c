using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Flow;

/// <summary>
/// Picks a prop slot while props are being placed: a click on the play field opens the chooser
/// for the slot under it; Left and Right (or the pad's d-pad) move between the slots and Enter
/// (or A) opens the chosen one.
/// </summary>
public sealed class IngameRaycastProp : Component
{
    /// <summary>How far a click may land from a slot's edge and still choose it (world units).</summary>
    public const float TouchSlack = 0.05f;
    public const float ChosenScale = 1.3f;

    /// <summary>The slot the keys point at, in the level's slot order.</summary>
    [RuntimeState] public int keySlot = -1;

    protected override void OnUpdate()
    {
        var gc = GameController.instance;
        var input = Context.GetService<InputState>();
        if (gc == null || input == null || gc.State != GAMESTATE.PREGAME_PROPS)
        {
            keySlot = -1;
            return;
        }
        if (ChooserOpen(gc)) return;
        if (input.MousePressed && !OverUi(input.MousePosition)) InteractScreen();
        var placers = gc.currentLevel?.placers;
        if (placers == null || placers.Length == 0) return;
        int step = (input.WasKeyPressed(KeyCode.Right) || input.WasPadPressed(PadButton.DpadRight) ? 1 : 0)
                 - (input.WasKeyPressed(KeyCode.Left) || input.WasPadPressed(PadButton.DpadLeft) ? 1 : 0);
        if (step != 0) Mark(placers, keySlot < 0 ? (step > 0 ? 0 : placers.Length - 1) : (keySlot + step + placers.Length) % placers.Length);
        if (keySlot >= 0 && (input.WasKeyPressed(KeyCode.Enter) || input.WasPadPressed(PadButton.A)))
            placers[keySlot].Choose();
    }

    /// <summary>Opens the chooser for the shown slot under the last click (the nearest, where two overlap), if there is one.</summary>
    public void InteractScreen()
    {
        var input = Context.GetService<InputState>();
        var cam = GameCamera.Main(Context);
        var placers = GameController.instance?.currentLevel?.placers;
        if (input == null || cam == null || placers == null) return;
        var world = cam.ScreenToWorld(input.MousePosition, new Vector2(input.ScreenWidth, input.ScreenHeight));
        PropPlacer? chosen = null;
        float best = TouchSlack;
        foreach (var placer in placers)
        {
            if (placer == null || !placer.SceneObject.ActiveInHierarchy) continue;
            float outside = placer.DistanceOutside(world);
            if (outside <= best) { best = outside; chosen = placer; }
        }
        chosen?.Choose();
    }

    private void Mark(PropPlacer[] placers, int slot)
    {
        keySlot = slot;
        for (int i = 0; i < placers.Length; i++)
        {
            float s = i == slot ? ChosenScale : 1f;
            placers[i].Transform.LocalScale = new Vector2(s, s);
        }
    }

    private static bool ChooserOpen(GameController gc) => gc.ingameShopUI is Component { IsDestroyed: false } c && c.SceneObject.ActiveInHierarchy;

    private bool OverUi(Vector2 screen)
    {
        foreach (var canvas in UiCanvas.Active(Context))
            if (canvas.TakesPointer(screen)) return true;
        return false;
    }
}
