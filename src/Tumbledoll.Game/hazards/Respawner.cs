using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Hazards;

/// <summary>
/// Holds a level's hazard that a run may use up (a charge that went off, a barrel knocked
/// away): every new game puts a fresh copy where the level stood the first.
/// </summary>
public sealed class Respawner : Component, IResettableHazard
{
    public SceneObject? template;
    [RuntimeState] public SceneObject? current;

    public int ResetOrder => 5;

    protected override void OnCreate() => Spawn();

    public void ResetForNewGame()
    {
        if (current != null && !current.IsDestroyed) Context.Destroy(current);
        Spawn();
    }

    private void Spawn()
    {
        if (template == null) return;
        current = Context.Instantiate(template, Transform.Position2, Transform.Rotation, SceneObject);
    }
}
