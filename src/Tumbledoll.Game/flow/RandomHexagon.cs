using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Flow;

/// <summary>A background decoration group: every new game scatters and turns its direct children.</summary>
public sealed class RandomHexagon : Component
{
    public const float MinX = -60f, MaxX = 200f, MinY = -200f, MaxY = 60f;

    public void Reposition()
    {
        var rnd = Context.Random;
        foreach (var child in SceneObject.Children)
        {
            float x = rnd.Range(MinX, MaxX);
            float y = rnd.Range(MinY, MaxY);
            child.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0f);
            child.Transform.LocalRotation = rnd.Range(0f, 360f);
        }
    }
}
