/*
 * Builds particle effects by adding one or more emitters to a new scene object and setting their
 * fields. Simple effects use a single emitter, while the layered ones put two to four on the same
 * object, so code that tunes a template must reach each emitter it wants changed. Some recipes
 * build on others: the spurt edits a finished blood burst, the meteor copies the dust settings,
 * and both explosions go through one scaled builder. Nothing is cached between calls; only the
 * palette colours are shared.
 */
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Common;

/// <summary>
/// The effect templates, built in code: each call returns a fresh template object (not in any
/// scene) that the game copies where the effect happens and may tune first. Short and readable
/// at any zoom, sized for a doll about 1.8 units tall.
/// </summary>
public static class EffectRecipes
{
    /// <summary>
    /// The palette is shared, so one edit can shift several effects: FireYellow and FlashOrange,
    /// for example, colour both the meteor's sparks and the layers of the explosions.
    /// </summary>
    public static readonly Color BloodDark = new(120, 8, 14);
    public static readonly Color BloodBright = new(196, 22, 30);
    public static readonly Color DustPale = new(232, 222, 200, 200);
    public static readonly Color SmokeGrey = new(96, 96, 104, 120);
    public static readonly Color FlashOrange = new(255, 170, 40, 240);
    public static readonly Color FireYellow = new(255, 226, 96);
    public static readonly Color Steel = new(150, 156, 166);

    /// <summary>A burst of dark red drops that fall.</summary>
    public static SceneObject Blood()
    {
        var o = new SceneObject("BloodEffect");
        var e = o.AddComponent<ParticleEmitter>();
        e.shape = ParticleShape.Drop;
        e.count = 14;
        e.minSpeed = 1.5f; e.maxSpeed = 4.5f;
        e.spreadAngle = 140f;
        e.minLifetime = 0.5f; e.maxLifetime = 0.9f;
        // The burst darkens while it fades, because the end colour is the dark red with zero alpha
        // rather than the bright red made transparent.
        e.startColor = BloodBright; e.endColor = BloodDark.WithAlpha((byte)0);
        e.startSize = 0.11f; e.endSize = 0.07f;
        // World y points up here, so a negative value pulls drops down; the dust, fire and smoke
        // use positive values to rise.
        e.gravity = new Vector2(0, -12f);
        e.maxSpin = 0f;
        return o;
    }

    /// <summary>The stream of small spurts of a torn limb's stump.</summary>
    public static SceneObject BloodSpurt()
    {
        // Starts from the full burst and overrides only what differs, so shape, colours,
        // lifetimes, gravity and spin follow any change made to Blood.
        var o = Blood();
        o.Name = "BloodSpurtEffect";
        // Cannot be null, since Blood has just added its one emitter.
        var e = o.GetComponent<ParticleEmitter>()!;
        e.count = 4;
        e.spreadAngle = 35f;
        e.minSpeed = 2f; e.maxSpeed = 3.5f;
        e.startSize = 0.08f; e.endSize = 0.05f;
        return o;
    }

    /// <summary>Pale puffs that spread low and fade: a hard landing.</summary>
    public static SceneObject Dust()
    {
        var o = new SceneObject("DustEffect");
        var e = o.AddComponent<ParticleEmitter>();
        e.shape = ParticleShape.Circle;
        e.count = 10;
        e.minSpeed = 0.6f; e.maxSpeed = 2.2f;
        e.spreadAngle = 150f;
        e.emitRadius = 0.15f;
        e.minLifetime = 0.6f; e.maxLifetime = 1.2f;
        e.startColor = DustPale; e.endColor = DustPale.WithAlpha((byte)0);
        // Puffs grow to more than twice their size while drag slows them, so the cloud swells in
        // place instead of flying apart.
        e.startSize = 0.16f; e.endSize = 0.42f;
        e.gravity = new Vector2(0, 0.4f);
        e.drag = 2.5f;
        e.sortingOrder = 40;
        return o;
    }

    /// <summary>Small grey cogs and bolts thrown out of a breaking vehicle part.</summary>
    public static SceneObject Gears()
    {
        var o = new SceneObject("GearEffect");
        var e = o.AddComponent<ParticleEmitter>();
        e.shape = ParticleShape.Cog;
        e.count = 7;
        e.minSpeed = 2.5f; e.maxSpeed = 5.5f;
        e.spreadAngle = 160f;
        e.minLifetime = 0.6f; e.maxLifetime = 1f;
        e.startColor = Steel; e.endColor = Steel.WithAlpha((byte)0);
        e.startSize = 0.18f; e.endSize = 0.16f;
        e.gravity = new Vector2(0, -12f);
        e.maxSpin = 720f;
        e.outlineWidth = 0.02f;
        // A second emitter is needed because shape, size and spin are set per emitter; a single
        // GetComponent call on this template does not reach both.
        var bolts = o.AddComponent<ParticleEmitter>();
        bolts.shape = ParticleShape.Square;
        bolts.count = 6;
        bolts.minSpeed = 2f; bolts.maxSpeed = 6f;
        bolts.spreadAngle = 180f;
        bolts.minLifetime = 0.4f; bolts.maxLifetime = 0.9f;
        bolts.startColor = Color.DarkGrey; bolts.endColor = Color.DarkGrey.WithAlpha((byte)0);
        bolts.startSize = 0.07f; bolts.endSize = 0.06f;
        bolts.gravity = new Vector2(0, -12f);
        bolts.maxSpin = 900f;
        return o;
    }

    /// <summary>An orange flash, flying fire, sparks and a column of smoke.</summary>
    public static SceneObject Explosion() => Blast("ExplosionEffect", 1f);

    /// <summary>A quarter-size blast.</summary>
    public static SceneObject SmallExplosion() => Blast("SmallExplosionEffect", 0.45f);

    /// <summary>A meteor striking: hot sparks and rock dust flung upward.</summary>
    public static SceneObject MeteorImpact()
    {
        var o = new SceneObject("MeteorImpactEffect");
        var sparks = o.AddComponent<ParticleEmitter>();
        sparks.shape = ParticleShape.Spark;
        sparks.count = 22;
        sparks.minSpeed = 5f; sparks.maxSpeed = 11f;
        sparks.spreadAngle = 150f;
        sparks.minLifetime = 0.3f; sparks.maxLifetime = 0.7f;
        sparks.startColor = FireYellow; sparks.endColor = FlashOrange.WithAlpha((byte)0);
        sparks.startSize = 0.06f; sparks.endSize = 0.03f;
        sparks.gravity = new Vector2(0, -9.81f);
        var rocks = o.AddComponent<ParticleEmitter>();
        rocks.shape = ParticleShape.Square;
        rocks.count = 10;
        rocks.minSpeed = 3f; rocks.maxSpeed = 7f;
        rocks.spreadAngle = 120f;
        rocks.minLifetime = 0.6f; rocks.maxLifetime = 1.2f;
        rocks.startColor = new Color(110, 84, 70); rocks.endColor = new Color(110, 84, 70, 0);
        rocks.startSize = 0.16f; rocks.endSize = 0.1f;
        rocks.gravity = new Vector2(0, -14f);
        rocks.outlineWidth = 0.02f;
        // The dust object serves only as a source of settings and is dropped afterwards; its
        // emitter is not moved to the new object.
        var dust = Dust().GetComponent<ParticleEmitter>()!;
        var d = o.AddComponent<ParticleEmitter>();
        CopySettings(dust, d);
        // These overrides must follow the copy, which would otherwise overwrite them. Settings not
        // named here, such as the minimum speed of 0.6 and the sorting order of 40, stay as Dust
        // set them.
        d.count = 14; d.maxSpeed = 3.5f; d.startSize = 0.3f; d.endSize = 0.8f;
        return o;
    }

    /// <summary>
    /// Scale multiplies sizes, speeds, emission radii and amounts, but not lifetimes, gravity or
    /// drag, so a small blast lasts as long as a large one. The four layers take sorting orders 60
    /// to 63: smoke, fire, flash, sparks.
    /// </summary>
    private static SceneObject Blast(string name, float scale)
    {
        var o = new SceneObject(name);
        var flash = o.AddComponent<ParticleEmitter>();
        flash.shape = ParticleShape.Circle;
        flash.count = 3;
        flash.minSpeed = 0f; flash.maxSpeed = 0.3f * scale;
        flash.minLifetime = 0.12f; flash.maxLifetime = 0.22f;
        flash.startColor = new Color(255, 244, 200, 250); flash.endColor = FlashOrange.WithAlpha((byte)0);
        flash.startSize = 1.6f * scale; flash.endSize = 3.2f * scale;
        flash.sizeVariation = 0.1f;
        // Set explicitly so the flash stays where it bursts, whatever gravity a new emitter starts
        // with.
        flash.gravity = Vector2.Zero;
        flash.sortingOrder = 62;

        var fire = o.AddComponent<ParticleEmitter>();
        fire.shape = ParticleShape.Circle;
        // The cast drops the fraction and the floor of 6 keeps small blasts from looking empty:
        // scale 1 gives 26, and 0.45 gives 11.7, hence 11.
        fire.count = (int)MathF.Max(6, 26 * scale);
        fire.minSpeed = 2f * scale; fire.maxSpeed = 7f * scale;
        fire.emitRadius = 0.3f * scale;
        fire.minLifetime = 0.25f; fire.maxLifetime = 0.55f;
        fire.startColor = FireYellow; fire.endColor = new Color(230, 70, 20, 0);
        fire.startSize = 0.55f * scale; fire.endSize = 0.2f * scale;
        fire.gravity = new Vector2(0, 2f);
        fire.drag = 3f;
        fire.sortingOrder = 61;

        var sparks = o.AddComponent<ParticleEmitter>();
        sparks.shape = ParticleShape.Spark;
        // The same floor applies: 18 sparks at full scale, and 8 at 0.45 (8.1 cut down).
        sparks.count = (int)MathF.Max(6, 18 * scale);
        sparks.minSpeed = 7f * scale; sparks.maxSpeed = 14f * scale;
        sparks.minLifetime = 0.25f; sparks.maxLifetime = 0.6f;
        sparks.startColor = FireYellow; sparks.endColor = FlashOrange.WithAlpha((byte)0);
        // Spark size is left unscaled, so sparks of a small blast are as thick as those of a large
        // one.
        sparks.startSize = 0.07f; sparks.endSize = 0.03f;
        sparks.gravity = new Vector2(0, -9.81f);
        sparks.sortingOrder = 63;

        var smoke = o.AddComponent<ParticleEmitter>();
        // The only layer that sets a mode, rate and duration in place of a count, so smoke keeps
        // coming for 0.6 after the burst layers have fired.
        smoke.mode = EmissionMode.Drift;
        smoke.shape = ParticleShape.Circle;
        smoke.rate = 40f * scale;
        smoke.duration = 0.6f;
        // Only the maximum is scaled: 0.45 gives 0.54, still above the minimum of 0.3. A scale
        // below 0.25 would put the maximum under the minimum.
        smoke.minSpeed = 0.3f; smoke.maxSpeed = 1.2f * scale;
        smoke.emitRadius = 0.6f * scale;
        smoke.minLifetime = 1.4f; smoke.maxLifetime = 2.4f;
        smoke.startColor = SmokeGrey; smoke.endColor = SmokeGrey.WithAlpha((byte)0);
        smoke.startSize = 0.45f * scale; smoke.endSize = 1.1f * scale;
        smoke.gravity = new Vector2(0, 1.6f);
        smoke.drag = 1.2f;
        smoke.sortingOrder = 60;
        return o;
    }

    /// <summary>
    /// Overwrites the target's public fields, inherited ones included, so call it before any tuning
    /// of the target. Properties and private fields are not carried over, and a field of a
    /// reference type would end up shared by both emitters.
    /// </summary>
    private static void CopySettings(ParticleEmitter from, ParticleEmitter to)
    {
        // Every setting is a public value field: copying them copies the look.
        foreach (var f in typeof(ParticleEmitter).GetFields())
            f.SetValue(to, f.GetValue(from));
    }
}
