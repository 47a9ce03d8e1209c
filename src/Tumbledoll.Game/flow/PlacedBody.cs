using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Flow;

/// <summary>A loose body a level placed: every new game puts it back where the level stood it, at rest.</summary>
public sealed class PlacedBody : Component, IResettableHazard
{
    [RuntimeState] private Vector2 startPosition;
    [RuntimeState] private float startRotation;

    public int ResetOrder => 5;

    protected override void OnCreate()
    {
        startPosition = SceneObject.Transform.Position2;
        startRotation = SceneObject.Transform.Rotation;
    }

    public void ResetForNewGame()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.Position = startPosition;
        body.Rotation = startRotation;
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
    }
}
