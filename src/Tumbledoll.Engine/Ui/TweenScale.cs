using System.Numerics;

namespace Tumbledoll.Engine.Ui;

/// <summary>Scales the object and everything under it.</summary>
public sealed class TweenScale : Tween
{
    public Vector2 from = Vector2.One;
    public Vector2 to = Vector2.One;

    protected override void Apply(float value) => Transform.LocalScale = Vector2.Lerp(from, to, value);
}
