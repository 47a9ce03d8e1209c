/*
 * Adds a click to HostDetector's ask-and-hide cycle: the first enabling subscribes Click, which
 * logs the object's name and sends ClickMethod through AdMander, and destruction unsubscribes it.
 */
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Host;

/// <summary>A button whose click asks the host for something; the host decides whether it shows.</summary>
public abstract class HostButtonDetector : HostDetector
{
    [RuntimeState] public bool FirstEnable;

    protected abstract string ClickMethod { get; }

    protected override void AfterAsking()
    {
        // Runs at every enabling; without the flag, a second one would subscribe Click twice and
        // double each host call.
        if (FirstEnable) return;
        FirstEnable = true;
        var button = SceneObject.GetComponent<Button>();
        if (button != null) button.Clicked += Click;
    }

    protected override void OnDestroyed()
    {
        var button = SceneObject.GetComponent<Button>();
        if (button != null) button.Clicked -= Click;
    }

    private void Click(Button b)
    {
        Context.Log.Write(b.SceneObject.Name);
        AdMander.instance?.CallHostGuarded(ClickMethod);
    }
}
