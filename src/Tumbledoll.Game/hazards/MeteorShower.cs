/*
 * Starts a number of repeating schedules, each calling spawnMeteor, which places a meteor at a
 * random x along the line and gives it a random even scale. The schedules tick whether or not a
 * run is on; spawnMeteor does the check on each tick.
 */
using System.Numerics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Hazards;

/// <summary>Drops meteors along a line above the level while a run is on, on several schedules.</summary>
public sealed class MeteorShower : Component
{
    public const float FirstDrop = 1f;
    public const float MinRate = 0.25f, MaxRate = 0.75f;
    public const float MinScale = 0.75f, MaxScale = 1f;

    public SceneObject? meteorPrefab;
    public float boundLeft = -10f;
    public float boundRight = 10f;
    public int numSpawn = 1;

    protected override void OnStart()
    {
        CancelInvoke();
        // Each schedule draws its interval once, here, so several of them drift apart instead of
        // dropping in step.
        for (int i = 0; i < numSpawn; i++)
            InvokeRepeating(nameof(spawnMeteor), FirstDrop, Context.Random.Range(MinRate, MaxRate));
    }

    public void spawnMeteor()
    {
        // With no live IRun the state is null, which also differs from SIMULATING, so nothing
        // drops.
        if (meteorPrefab == null || Context.Live<IRun>()?.State != GAMESTATE.SIMULATING) return;
        var at = Transform.Position2;
        float x = at.X + Context.Random.Range(boundLeft, boundRight);
        var meteor = Context.Instantiate(meteorPrefab, new Vector2(x, at.Y), 0f);
        float s = Context.Random.Range(MinScale, MaxScale);
        meteor.Transform.LocalScale = new Vector2(s, s);
    }
}
