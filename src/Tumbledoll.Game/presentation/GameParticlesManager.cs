using System.Collections;
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Presentation;

/// <summary>
/// The gameplay scene's one spawner of short-lived effects: a fresh copy of an effect template
/// at a point for every hit, kept for a fixed game-time life, then taken away; bleeds a torn
/// limb's stump. Keeps every live copy so a new run can wipe them all at once. Plays no sound.
///
/// Under the hood a copy whose life is over goes back to a pool of its template rather than
/// away, and the next effect of that template takes it: moved, switched on and re-armed, it
/// plays exactly as a new copy would (its particles come out at the next start, in the same
/// order), without a copy of the template being made in the middle of a physics step.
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

    /// <summary>Effects shown so far (each hit's own, pooled copy or not).</summary>
    [RuntimeState] public int shownCount;

    private readonly record struct Life(SceneObject Copy, SceneObject? Template, double Until);

    [RuntimeState] private readonly List<Life> lives = new();
    /// <summary>Pools by recipe: two templates with the same settings make the same copies (a new doll's blood is the last one's).</summary>
    [RuntimeState] private readonly Dictionary<string, Stack<SceneObject>> pools = new(StringComparer.Ordinal);
    [RuntimeState] private readonly Dictionary<SceneObject, string> recipes = new(ReferenceEqualityComparer.Instance);
    /// <summary>Each template's pool, found by the object: a recipe is a long text, and hashing it at every drop of blood of a cut cost more than the drop.</summary>
    [RuntimeState] private readonly Dictionary<SceneObject, Stack<SceneObject>> templatePools = new(ReferenceEqualityComparer.Instance);
    private static readonly WaitSeconds BleedWait = new(BleedStep);

    /// <summary>Copies of each of the scene's own effects made while the scene loads, so hits need not make them.</summary>
    public const int BloodPool = 12, DustPool = 16, GearPool = 6, MeteorPool = 10, ExplodePool = 6, ExplodeSmallPool = 3;

    /// <summary>Copies a template handed in by others starts with: a doll on a saw keeps a couple of hundred bleeding at once.</summary>
    public const int HandedInPool = 256;

    /// <summary>Most copies kept of one template; more go away when their life is over.</summary>
    public const int MaxPooled = 256;

    /// <summary>Effects expected alive at once at most: a doll on a saw keeps a couple of hundred drops.</summary>
    private const int LiveCapacity = 2 * MaxPooled;

    /// <summary>Spare copies a pool that was drawn on gets after the tick, ready for the next tick's hits.</summary>
    public const int Reserve = 32;

    /// <summary>Templates whose pools fell below the reserve this tick (noted inside steps: room for several from the start).</summary>
    [RuntimeState] private readonly List<SceneObject> drawn = new(8);

    /// <summary>
    /// Spare copies by recipe, made after a tick for an emptied pool: one stands in for a copy
    /// that would have been made at the hit, so it goes last among the scene's objects when taken,
    /// where that copy would have been added (and drawn, over the ones before it). They are kept
    /// apart from the pool, which fills and empties exactly as before.
    /// </summary>
    [RuntimeState] private readonly Dictionary<string, Stack<SceneObject>> spares = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        if (!RegisterSingleton<GameParticlesManager>()) return;
        Context.SetService<IParticleEffects>(this);
        // Sized for a violent run's effects up front: they are noted inside physics steps.
        instantiatedPaticles = new List<SceneObject>(LiveCapacity);
        lives.Capacity = LiveCapacity;
        // A scene that sets no templates gets the game's own.
        bloodParticlePrefab ??= GameEffects.Blood();
        dustParticlePrefab ??= GameEffects.Dust();
        gearParticlePrefab ??= GameEffects.Gears();
        meteorParticle ??= GameEffects.MeteorImpact();
        explodeParticle ??= GameEffects.Explosion();
        exploSmallParticle ??= GameEffects.SmallExplosion();
        Prewarm(bloodParticlePrefab, BloodPool);
        Prewarm(dustParticlePrefab, DustPool);
        Prewarm(gearParticlePrefab, GearPool);
        Prewarm(meteorParticle, MeteorPool);
        Prewarm(explodeParticle, ExplodePool);
        Prewarm(exploSmallParticle, ExplodeSmallPool);
    }

    /// <summary>
    /// Puts switched-off copies of a template in its pool. They are copied switched off, so they
    /// neither start nor draw a random number until an effect takes them, exactly like a copy
    /// made at the hit.
    /// </summary>
    private void Prewarm(SceneObject? template, int count)
    {
        if (template == null || count <= 0) return;
        var pool = PoolOf(template);
        bool active = template.ActiveSelf;
        template.SetActive(false);
        try
        {
            for (int i = 0; i < count; i++) pool.Push(KeepForPool(Context.Instantiate(template, Vector2.Zero, 0f)));
        }
        finally { template.SetActive(active); }
        Context.ReserveHandlers(count * ComponentsOf(template));
    }

    private static int ComponentsOf(SceneObject template)
    {
        int n = template.Components.Count;
        var children = template.Children;
        for (int i = 0; i < children.Count; i++) n += ComponentsOf(children[i]);
        return n;
    }

    private bool IsOwnTemplate(SceneObject t)
        => t == bloodParticlePrefab || t == dustParticlePrefab || t == gearParticlePrefab
        || t == meteorParticle || t == explodeParticle || t == exploSmallParticle;

    private Stack<SceneObject> PoolOf(SceneObject template)
    {
        if (templatePools.TryGetValue(template, out var known)) return known;
        if (!recipes.TryGetValue(template, out var recipe)) recipes[template] = recipe = Recipe(template);
        if (!pools.TryGetValue(recipe, out var pool)) pools[recipe] = pool = new Stack<SceneObject>();
        templatePools[template] = pool;
        return pool;
    }

    /// <summary>What makes a copy look as it does: the template's name, and every setting of every component, children included.</summary>
    private static string Recipe(SceneObject template)
    {
        var b = new System.Text.StringBuilder();
        foreach (var o in template.SelfAndDescendants())
        {
            b.Append(o.Name).Append('|').Append(o.ActiveSelf).Append('|').Append(o.Transform.LocalPosition).Append(o.Transform.LocalRotation).Append(o.Transform.LocalScale).Append('{');
            foreach (var c in o.Components)
            {
                b.Append(c.GetType().FullName).Append('(');
                foreach (var f in c.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
                    b.Append(f.Name).Append('=').Append(System.Convert.ToString(f.GetValue(c), System.Globalization.CultureInfo.InvariantCulture)).Append(';');
                b.Append(')');
            }
            b.Append('}');
        }
        return b.ToString();
    }

    /// <summary>
    /// A template handed in by others (a doll's blood) gets its recipe and enough switched-off
    /// copies for a violent run while the doll is made, not at its first hits inside a step.
    /// </summary>
    public void Prepare(SceneObject template) => Prewarm(template, HandedInPool - PoolOf(template).Count);

    public void showParticle(SceneObject particle, Vector2 position, Vector3 euler, SceneObject? parent, float aliveTime)
    {
        var copy = Take(particle, position, euler.Z);
        instantiatedPaticles.Add(copy);
        shownCount++;
        if (parent != null) copy.SetParent(parent, keepWorldPose: true);
        lives.Add(new Life(copy, parent == null ? particle : null, Context.Time.Time + aliveTime));
    }

    /// <summary>Shows an effect for a while, as a routine others can wait on.</summary>
    public IEnumerator coroShowParticle(SceneObject particle, Vector2 position, Vector3 euler, SceneObject? parent, float aliveTime)
    {
        showParticle(particle, position, euler, parent, aliveTime);
        yield return new WaitSeconds(aliveTime);
    }

    private SceneObject Take(SceneObject template, Vector2 position, float rotation)
    {
        var pool = PoolOf(template);
        if (pool.Count <= Reserve && !drawn.Contains(template)) drawn.Add(template);
        while (pool.Count > 0)
        {
            var copy = pool.Pop();
            if (copy.IsDestroyed) continue;
            return Replay(copy, template, position, rotation);
        }
        if (spares.TryGetValue(recipes[template], out var spare))
            while (spare.Count > 0)
            {
                var copy = spare.Pop();
                if (copy.IsDestroyed) continue;
                copy.Scene?.MoveToEnd(copy);
                return Replay(copy, template, position, rotation);
            }
        return KeepForPool(Context.Instantiate(template, position, rotation));
    }

    /// <summary>A kept copy, moved and re-armed, switched on to play as a new one.</summary>
    private static SceneObject Replay(SceneObject copy, SceneObject template, Vector2 position, float rotation)
    {
        var z = template.Transform.LocalPosition.Z;
        copy.Transform.Position = new Vector3(position, z);
        copy.Transform.Rotation = rotation;
        var components = copy.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleEmitter e) e.Rearm();
        copy.SetActive(template.ActiveSelf);
        return copy;
    }

    /// <summary>
    /// The spawner decides when a copy goes, so its emitters do not remove it when their particles
    /// are out (nothing shows either way): it can go back to the pool instead.
    /// </summary>
    private SceneObject KeepForPool(SceneObject copy)
    {
        var components = copy.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleEmitter e)
            {
                e.autoDestroy = false;
                // A kept copy wakes at a hit, inside a physics step: what it needs then is made now.
                if (!copy.ActiveSelf) e.Ready();
            }
        return copy;
    }

    /// <summary>Takes an effect whose life is over off the screen and keeps it for the next of its kind.</summary>
    private void Retire(in Life life)
    {
        instantiatedPaticles.Remove(life.Copy);
        var copy = life.Copy;
        // A copy that was hung on a moving object, or that removed itself, is not reused.
        if (life.Template == null || copy.IsDestroyed) { Context.Destroy(copy); return; }
        var pool = PoolOf(life.Template);
        if (pool.Count >= MaxPooled) { Context.Destroy(copy); return; }
        copy.SetActive(false);
        pool.Push(copy);
    }

    // After the tick's updates, where a routine's wait for the same game time would have ended.
    protected override void OnLateUpdate()
    {
        RetireEnded();
        // Copies are made here, after the steps, rather than at a hit inside one: a saw keeps
        // hundreds of drops alive, and a shower of meteors more blasts than a pool starts with.
        if (drawn.Count == 0) return;
        for (int i = 0; i < drawn.Count; i++)
            if (!drawn[i].IsDestroyed) MakeSpares(drawn[i]);
        drawn.Clear();
    }

    /// <summary>Tops a template's spares up so that, with its pool, a reserve's worth of copies is ready.</summary>
    private void MakeSpares(SceneObject template)
    {
        var pool = PoolOf(template);
        var recipe = recipes[template];
        if (!spares.TryGetValue(recipe, out var spare)) spares[recipe] = spare = new Stack<SceneObject>();
        int count = Reserve - pool.Count - spare.Count;
        if (count <= 0) return;
        bool active = template.ActiveSelf;
        template.SetActive(false);
        try
        {
            for (int i = 0; i < count; i++) spare.Push(KeepForPool(Context.Instantiate(template, Vector2.Zero, 0f)));
        }
        finally { template.SetActive(active); }
        Context.ReserveHandlers(count * ComponentsOf(template));
    }

    private void RetireEnded()
    {
        if (lives.Count == 0) return;
        double now = Context.Time.Time;
        int kept = 0;
        for (int i = 0; i < lives.Count; i++)
        {
            var life = lives[i];
            if (now >= life.Until - 1e-9) Retire(life);
            else lives[kept++] = life;
        }
        lives.RemoveRange(kept, lives.Count - kept);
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
            showParticle(particle, at, new Vector3(0f, 0f, so.Transform.Rotation), null, SpurtLife);
            yield return BleedWait;
        }
        yield return null;
    }

    /// <summary>Wipes every effect: pending lives and running bleedings stop, live copies go.</summary>
    public void ResetParticles()
    {
        StopAllRoutines();
        foreach (var life in lives) Retire(life);
        lives.Clear();
        foreach (var copy in instantiatedPaticles)
            if (!copy.IsDestroyed) Context.Destroy(copy);
        instantiatedPaticles.Clear();
        // Templates handed in by others (a doll's blood) come new with each doll: the pools stay
        // (a new doll's blood has the same recipe), the note of which object had which recipe goes.
        foreach (var template in recipes.Keys.ToArray())
            if (!IsOwnTemplate(template))
            {
                recipes.Remove(template);
                templatePools.Remove(template);
            }
        drawn.Clear();
    }

    /// <summary>Whether an effect copy is on screen: live, switched on, not yet taken away.</summary>
    public bool IsShown(SceneObject copy) => !copy.IsDestroyed && copy.ActiveSelf && instantiatedPaticles.Contains(copy);

    protected override void OnDestroyed()
    {
        pools.Clear();
        spares.Clear();
        lives.Clear();
    }
}
