namespace Tumbledoll.Engine.Ui;

/// <summary>Fades the widgets of its object, and with them everything under it.</summary>
public sealed class TweenAlpha : Tween
{
    public float from = 1f;
    public float to = 1f;

    protected override void Apply(float value)
    {
        float a = Math.Clamp(from + (to - from) * value, 0f, 1f);
        foreach (var w in SceneObject.GetComponents<Widget>()) w.alpha = a;
    }
}
