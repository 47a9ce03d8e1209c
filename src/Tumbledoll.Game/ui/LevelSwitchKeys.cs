/*
 * Polls the digit keys every frame and, on a press, hands the level at that list position to the
 * flow and loads the gameplay scene.
 */
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Ui;

/// <summary>Keys 1, 2, 3… open the level with that position in the list (until the menu picks levels).</summary>
public sealed class LevelSwitchKeys : Component
{
    private static readonly KeyCode[] Keys = { KeyCode.Digit1, KeyCode.Digit2, KeyCode.Digit3, KeyCode.Digit4, KeyCode.Digit5, KeyCode.Digit6, KeyCode.Digit7, KeyCode.Digit8, KeyCode.Digit9 };

    protected override void OnUpdate()
    {
        var input = Context.GetService<InputState>();
        var flow = GameFlowData.instance;
        // While a scene load is pending, presses are ignored, so a second digit can't swap
        // levelPrefab under it.
        if (input == null || flow == null || Context.Scenes.Pending != null) return;
        // The shorter list sets the bound: with three levels, keys 4 to 9 do nothing.
        for (int i = 0; i < Keys.Length && i < flow.levelList.Length; i++)
        {
            if (!input.WasKeyPressed(Keys[i])) continue;
            flow.levelPrefab = flow.levelList[i];
            GameTimeManager.instance?.normalTime();
            Context.Scenes.LoadAsync(Scenes.GameplayScene.Name);
            return;
        }
    }
}
