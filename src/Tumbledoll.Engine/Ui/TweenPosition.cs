using System.Numerics;

namespace Tumbledoll.Engine.Ui;

/// <summary>Moves the object's local position (canvas units for widgets); depth is kept.</summary>
public sealed class TweenPosition : Tween
{
    public Vector2 from;
    public Vector2 to;

    protected override void Apply(float value)
    {
        var p = Vector2.Lerp(from, to, value);
        Transform.LocalPosition = new Vector3(p, Transform.LocalPosition.Z);
    }
}
