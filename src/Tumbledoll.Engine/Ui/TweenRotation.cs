namespace Tumbledoll.Engine.Ui;

/// <summary>Turns the object; angles in degrees, not wrapped, so 0 to 720 spins twice.</summary>
public sealed class TweenRotation : Tween
{
    public float from;
    public float to;

    protected override void Apply(float value) => Transform.LocalRotation = from + (to - from) * value;
}
