using System.Collections;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// A scripted session for smoke tests and screenshots: shows the poses, then holds the launch
/// button for one full sweep (full power), lets go and watches the run to its end.
/// </summary>
public sealed class AutoplayDirector : Component
{
    public float poseSeconds = 0.5f;

    protected override void OnStart() => StartRoutine(Play());

    private IEnumerator Play()
    {
        yield return new WaitSeconds(poseSeconds);
        var gc = GameController.instance;
        var bar = Context.FindObjectOfType<PowerBar>();
        if (gc == null || bar == null) yield break;
        gc.nextPose();
        yield return new WaitSeconds(poseSeconds);
        gc.prevPose();
        yield return new WaitSeconds(poseSeconds);
        bar.dismountDown();
        yield return new WaitUntil(() => bar.Value >= 1f);
        bar.dismountUp();
        yield return new WaitUntil(() => gc.State == GAMESTATE.POSTGAME);
    }
}
