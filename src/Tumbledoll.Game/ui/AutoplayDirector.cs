using System.Collections;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// A scripted session for smoke tests and screenshots: steps through the poses, then holds the launch
/// button for one full sweep (full power), lets go and watches the run to its end.
/// </summary>
public sealed class AutoplayDirector : Component
{
    public float poseSeconds = 0.5f;
    public int poseCount = 3;
    /// <summary>Game seconds after launch at which the run pauses itself (for pictures of the pause panel); negative never.</summary>
    public float pauseAfterLaunch = -1f;

    protected override void OnStart() => StartRoutine(Play());

    private IEnumerator Play()
    {
        yield return new WaitSeconds(poseSeconds);
        var gc = GameController.instance;
        var bar = Context.FindObjectOfType<PowerBar>();
        if (gc == null || bar == null) yield break;
        // Every pose once, then back to the first one by wrapping round.
        for (int i = 0; i < poseCount; i++)
        {
            gc.nextPose();
            yield return new WaitSeconds(poseSeconds);
        }
        bar.dismountDown();
        yield return new WaitUntil(() => bar.Value >= 1f);
        bar.dismountUp();
        if (pauseAfterLaunch >= 0f)
        {
            yield return new WaitSeconds(pauseAfterLaunch);
            gc.pauseGame();
            yield break;
        }
        yield return new WaitUntil(() => gc.State == GAMESTATE.POSTGAME);
    }
}
