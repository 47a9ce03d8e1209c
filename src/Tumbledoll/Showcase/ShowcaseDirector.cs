using System.Collections;
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;

namespace Tumbledoll.Showcase;

/// <summary>Runs the show: drops a figure, lets it tumble, sets off effects, and starts over.</summary>
public sealed class ShowcaseDirector : Component
{
    public ShowcaseScene? show;
    public ShowcaseCamera? follow;
    public float roundSeconds = 6f;

    [RuntimeState] private int round;

    protected override void OnStart() => StartRoutine(Rounds());

    private IEnumerator Rounds()
    {
        while (true)
        {
            Drop();
            yield return new WaitSeconds(roundSeconds);
            round++;
        }
    }

    private void Drop()
    {
        if (show == null) return;
        if (show.Figure != null) Context.Destroy(show.Figure);
        var colours = new[] { ShowcaseFigure.Main, new Color(236, 110, 60), new Color(90, 170, 230) };
        show.Figure = ShowcaseFigure.Build(SceneObject.Scene!, new Vector2(-0.4f + round % 3 * 0.4f, 3.2f), -20f, colours[round % colours.Length]);
        if (follow != null) follow.target = show.Figure;
    }
}
