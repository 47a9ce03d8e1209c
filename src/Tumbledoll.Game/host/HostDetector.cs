using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Host;

/// <summary>
/// An element that asks the host whether it is to be shown: when enabled it sends its object's
/// name, its callback and <see cref="TestValue"/>; the answer "-1" hides it.
/// </summary>
public abstract class HostDetector : Component
{
    public const string HideValue = "-1";

    public string TestValue = HideValue;

    protected abstract string HostMethod { get; }
    protected abstract string Callback { get; }

    protected override void OnEnabled()
    {
        Context.GetService<HostBridge>()?.Listen(this);
        AdMander.instance?.CallHostGuarded(HostMethod, SceneObject.Name, Callback, TestValue);
        AfterAsking();
    }

    /// <summary>What a detector does next when it is enabled.</summary>
    protected virtual void AfterAsking() { }

    /// <summary>The host's answer.</summary>
    protected void Answered(string value)
    {
        if (value == HideValue)
        {
            Context.Log.Write(SceneObject.Name + "隐藏");
            SceneObject.SetActive(false);
            return;
        }
        Shown(value);
    }

    protected virtual void Shown(string value) { }
}
