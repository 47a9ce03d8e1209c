using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Presentation;

/// <summary>
/// The gameplay scene's effect templates: the engine's effects, enlarged for the follow camera
/// (which stands back several times a doll's height and more while the doll races ahead) and kept alive until the effect
/// spawner removes them, so an effect's life is exactly the one its caller asked for.
/// </summary>
public static class GameEffects
{
    public static SceneObject Blood() => Tuned(EffectRecipes.Blood(), scale: 1.5f, countFactor: 1f);

    /// <summary>A spurt of the bleeding stump: small, quick, many of them.</summary>
    public static SceneObject BloodSpurt() => Tuned(EffectRecipes.BloodSpurt(), scale: 1.4f, countFactor: 1f);

    public static SceneObject Dust() => Tuned(EffectRecipes.Dust(), scale: 1.8f, countFactor: 1.2f);

    public static SceneObject Gears() => Tuned(EffectRecipes.Gears(), scale: 1.6f, countFactor: 1.2f);

    public static SceneObject MeteorImpact() => Tuned(EffectRecipes.MeteorImpact(), scale: 1.5f, countFactor: 1.2f);

    public static SceneObject Explosion() => Tuned(EffectRecipes.Explosion(), scale: 1.4f, countFactor: 1.3f);

    public static SceneObject SmallExplosion() => Tuned(EffectRecipes.SmallExplosion(), scale: 1.4f, countFactor: 1.2f);

    /// <summary>
    /// Grows an effect uniformly: sizes, speeds, spread radius and gravity together, so it keeps
    /// its shape and timing and only reads bigger.
    /// </summary>
    public static SceneObject Tuned(SceneObject effect, float scale, float countFactor)
    {
        foreach (var e in effect.GetComponents<ParticleEmitter>())
        {
            e.startSize *= scale;
            e.endSize *= scale;
            e.minSpeed *= scale;
            e.maxSpeed *= scale;
            e.emitRadius *= scale;
            e.gravity *= scale;
            e.outlineWidth *= scale;
            e.count = Math.Max(1, (int)MathF.Round(e.count * countFactor));
            e.rate *= countFactor;
            e.autoDestroy = false;
        }
        return effect;
    }
}
