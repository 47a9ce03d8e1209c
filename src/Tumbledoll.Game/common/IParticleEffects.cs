using System.Numerics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Common;

/// <summary>The scene's spawner of short-lived effects, as the bodies that cause them see it.</summary>
public interface IParticleEffects
{
    /// <summary>Readies the copies of a new template ahead of its first use, which may come inside a physics step.</summary>
    void Prepare(SceneObject template) { }

    void showParticle(SceneObject particle, Vector2 position, Vector3 euler, SceneObject? parent, float aliveTime);
    void showDustParticle(Vector2 position);
    void showGearParticle(Vector2 position);
    void showExplodeParticle(Vector2 position);
    void showMeteorParticle(Vector2 position);

    /// <summary>Bleeds the stump of a torn limb for a while; <paramref name="part"/> is the limb left behind.</summary>
    void showTearParticle(SceneObject particle, Component part);
}
