/*
 * Checks that each listed particle effect shows particles after one tick and has removed itself
 * five seconds later.
 */
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Tests.Recipes;

public class EffectRecipesTests
{
    /// <summary>
    /// These must be the names of static methods on EffectRecipes without parameters, since the
    /// test finds them by reflection.
    /// </summary>
    public static TheoryData<string> EffectNames => new() { "Blood", "BloodSpurt", "Dust", "Gears", "Explosion", "SmallExplosion", "MeteorImpact" };

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_template_plays_once_and_is_gone_within_its_slot(string name)
    {
        var template = (SceneObject)typeof(EffectRecipes).GetMethod(name)!.Invoke(null, null)!;
        // A template belongs to no game context; only the copy made below lives in one.
        Assert.Null(template.Context);
        var ctx = new GameContext(seed: 5);
        var copy = ctx.Instantiate(template, new Vector2(1, 1));
        ctx.Tick();
        // An effect may have several emitters, so their live particles are added up.
        Assert.True(copy.GetComponents<ParticleEmitter>().Sum(e => e.AliveCount) > 0);
        // The shortest slot the game gives an effect is 1 s, the longest 5 s.
        ctx.Run(60 * 5);
        Assert.True(copy.IsGone);
    }
}
