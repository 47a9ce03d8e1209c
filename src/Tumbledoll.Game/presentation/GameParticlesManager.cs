using System.Collections;
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Presentation;

/// <summary>
/// The gameplay scene's one spawner of short-lived effects: copies an effect template at a
/// point, keeps it for a fixed game-time life, then removes it; bleeds a torn limb's stump.
/// Keeps every live copy so a new run can wipe them all at once. Plays no sound.
/// </summary>
public sealed class GameParticlesManager : Component, IParticleEffects
{
    public const float BloodLife = 3f;
    public const float DustLife = 2f;
    public const float GearLife = 1f;
    public const float MeteorLife = 1.5f;
    public const float ExplodeLife = 5f;
    public const float ExplodeSmallLife = 1f;

    /// <summary>How long a stump bleeds, how often it spurts and how long each spurt stays.</summary>
    public const float BleedTime = 3f, BleedStep = 0.04f, SpurtLife = 1f;

    /// <summary>The child of a stump part that marks where it bleeds.</summary>
    public const int StumpChild = 2;

    public static GameParticlesManager? instance => GameContext.Current?.GetSingleton<GameParticlesManager>();

    public SceneObject? bloodParticlePrefab;
    public SceneObject? dustParticlePrefab;
    public SceneObject? gearParticlePrefab;
    public SceneObject? meteorParticle;
    public SceneObject? explodeParticle;
    public SceneObject? exploSmallParticle;
    [RuntimeState] public List<SceneObject> instantiatedPaticles = new();

    protected override void OnCreate()
    {
        if (!RegisterSingleton<GameParticlesManager>()) return;
        Context.SetService<IParticleEffects>(this);
        instantiatedPaticles = new List<SceneObject>();
        // A scene that sets no templates gets the game's own.
        bloodParticlePrefab ??= GameEffects.Blood();
        dustParticlePrefab ??= GameEffects.Dust();
        gearParticlePrefab ??= GameEffects.Gears();
        meteorParticle ??= GameEffects.MeteorImpact();
        explodeParticle ??= GameEffects.Explosion();
        exploSmallParticle ??= GameEffects.SmallExplosion();
    }

    public void showParticle(SceneObject particle, Vector2 position, Vector3 euler, SceneObject? parent, float aliveTime)
        => StartRoutine(coroShowParticle(particle, position, euler, parent, aliveTime));

    public IEnumerator coroShowParticle(SceneObject particle, Vector2 position, Vector3 euler, SceneObject? parent, float aliveTime)
    {
        var copy = Context.Instantiate(particle, position, euler.Z);
        instantiatedPaticles.Add(copy);
        if (parent != null) copy.SetParent(parent, keepWorldPose: true);
        yield return new WaitSeconds(aliveTime);
        instantiatedPaticles.Remove(copy);
        Context.Destroy(copy);
    }

    public void showBloodParticle(Vector2 position) => Spawn(bloodParticlePrefab, position, BloodLife);
    public void showDustParticle(Vector2 position) => Spawn(dustParticlePrefab, position, DustLife);
    public void showGearParticle(Vector2 position) => Spawn(gearParticlePrefab, position, GearLife);
    public void showMeteorParticle(Vector2 position) => Spawn(meteorParticle, position, MeteorLife);
    public void showExplodeParticle(Vector2 position) => Spawn(explodeParticle, position, ExplodeLife);
    public void showExplodeSmallParticle(Vector2 position) => Spawn(exploSmallParticle, position, ExplodeSmallLife);

    private void Spawn(SceneObject? template, Vector2 position, float life)
    {
        if (template != null) showParticle(template, position, Vector3.Zero, null, life);
    }

    public void showTearParticle(SceneObject particle, Component part) => StartRoutine(coroShowTear(particle, part));

    /// <summary>The stump bleeds: a spurt every 0.04 s for 3 s, each following the stump as it moves and turns.</summary>
    public IEnumerator coroShowTear(SceneObject particle, Component part)
    {
        float timeRun = 0f, timeStep = BleedStep, bleedTime = BleedTime;
        while (timeRun < bleedTime)
        {
            if (part.IsDestroyed) yield break;
            timeRun += timeStep;
            var so = part.SceneObject;
            var at = so.Children.Count > StumpChild ? so.Children[StumpChild].Transform.Position2 : so.Transform.Position2;
            StartRoutine(coroShowParticle(particle, at, new Vector3(0f, 0f, so.Transform.Rotation), null, SpurtLife));
            yield return new WaitSeconds(timeStep);
        }
        yield return null;
    }

    /// <summary>Wipes every effect: pending lives and running bleedings stop, live copies go.</summary>
    public void ResetParticles()
    {
        StopAllRoutines();
        foreach (var copy in instantiatedPaticles)
            if (!copy.IsDestroyed) Context.Destroy(copy);
        instantiatedPaticles.Clear();
    }
}
