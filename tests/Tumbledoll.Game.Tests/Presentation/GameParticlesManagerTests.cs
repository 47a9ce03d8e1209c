/*
 * Checks how effect copies are spawned, kept for their lifetime, reused and cleared, using a
 * headless Stage whose clock the tests advance by hand. Each test enters the stage's scope, adds a
 * manager, usually runs one frame, then spawns effects and steps time. Two views of the manager
 * carry the checks: instantiatedPaticles lists the copies now showing, and IsShown tells whether a
 * given copy still is. A finished copy can come back as a later effect, so object identity,
 * emitter state and shownCount are checked separately.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Presentation;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Tests.Presentation;

public class GameParticlesManagerTests
{
    private static GameParticlesManager Manager(Stage stage) =>
        stage.Scene.Create("GameParticlesManager").AddComponent<GameParticlesManager>();

    /// <summary>A limb that can bleed: a body, the part, and three children with the stump mark third.</summary>
    private static DollPart Stump(Stage stage, Vector2 at, float rotation)
    {
        // The object is put together detached and joins the scene last, so the scene first sees it
        // with its children and pose complete.
        var o = new SceneObject("Chest");
        var body = o.AddComponent<Rigidbody>();
        // A kinematic body is not pulled down by gravity, so the stump keeps the position and
        // angle the tests compare with.
        body.isKinematic = true;
        o.AddComponent<BoxCollider>().size = new Vector2(0.36f, 0.32f);
        var part = o.AddComponent<DollPart>();
        // The children sit at local heights 0, 0.1 and 0.2, so a spurt taken from the wrong child,
        // or from the body itself, lands measurably elsewhere.
        for (int i = 0; i < 3; i++)
        {
            var child = new SceneObject($"Child{i}");
            child.SetParent(o, keepWorldPose: false);
            child.Transform.LocalPosition = new Vector3(0f, 0.1f * i, 0f);
        }
        o.Transform.Position = new Vector3(at, 0f);
        o.Transform.Rotation = rotation;
        stage.Scene.Add(o);
        return part;
    }

    [Fact]
    public void The_first_manager_wins_and_a_second_removes_itself()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var first = Manager(stage);
        var second = Manager(stage);
        stage.Run(Stage.Frame);
        Assert.Same(first, GameParticlesManager.instance);
        Assert.True(second.SceneObject.IsGone);
        Assert.False(first.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The expected lifetimes are the manager's own constants, so the cases follow a changed
    /// constant, while a new kind of effect needs both a row here and an arm in the switch below.
    /// </summary>
    [Theory]
    [InlineData("dust", GameParticlesManager.DustLife)]
    [InlineData("blood", GameParticlesManager.BloodLife)]
    [InlineData("gear", GameParticlesManager.GearLife)]
    [InlineData("meteor", GameParticlesManager.MeteorLife)]
    [InlineData("explode", GameParticlesManager.ExplodeLife)]
    [InlineData("exploSmall", GameParticlesManager.ExplodeSmallLife)]
    public void Each_fixed_effect_bursts_where_asked_and_lives_exactly_its_lifetime(string which, float life)
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var m = Manager(stage);
        stage.Run(Stage.Frame);
        var at = new Vector2(12f, -3f);
        Action<Vector2> spawn = which switch
        {
            "dust" => m.showDustParticle,
            "blood" => m.showBloodParticle,
            "gear" => m.showGearParticle,
            "meteor" => m.showMeteorParticle,
            "explode" => m.showExplodeParticle,
            _ => m.showExplodeSmallParticle,
        };
        spawn(at);
        var copy = Assert.Single(m.instantiatedPaticles);
        Assert.Equal(at, copy.Transform.Position2);
        // The burst needs a frame to come out. A copy may carry several emitters, and one with
        // live particles is enough.
        stage.Run(Stage.Frame);
        Assert.Contains(copy.GetComponents<ParticleEmitter>(), e => e.AliveCount > 0);

        // With the frame already run, this checks about 0.08 s before the end and the next step
        // about 0.07 s after it. A 2 s dust puff is seen at frames 115 and 124, either side of
        // frame 120.
        stage.Run(life - 0.1f);
        Assert.True(m.IsShown(copy)); // outlives its own particles: the spawner decides
        stage.Run(0.15f);
        Assert.False(m.IsShown(copy));
        // The finished copy must be out of reach of a scene-wide lookup too, not merely off the
        // manager's list.
        Assert.Empty(stage.Context.FindObjectsOfType<ParticleEmitter>());
        Assert.Empty(m.instantiatedPaticles);
    }

    [Fact]
    public void A_copy_whose_life_is_over_plays_the_next_effect_of_its_kind_as_a_fresh_one()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var m = Manager(stage);
        stage.Run(Stage.Frame);
        m.showDustParticle(Vector2.Zero);
        var first = m.instantiatedPaticles[0];
        stage.Run(Stage.Frame);
        // The size of the first burst is the yardstick for the replay: a reused emitter must give
        // the same number again.
        int burst = first.GetComponent<ParticleEmitter>()!.AliveCount;
        stage.Run(GameParticlesManager.DustLife + 0.1f);
        Assert.False(m.IsShown(first));

        var at = new Vector2(30f, 4f);
        m.showDustParticle(at);
        var second = Assert.Single(m.instantiatedPaticles);
        Assert.Same(first, second);
        Assert.Equal(at, second.Transform.Position2);
        var e = second.GetComponent<ParticleEmitter>()!;
        Assert.Equal(0, e.AliveCount); // nothing of the old puff is left over
        stage.Run(Stage.Frame);
        Assert.Equal(burst, e.AliveCount);
        // The first puff was at the origin, some 30 units away, so a particle left at the old
        // place would fail this range.
        Assert.All(e.Particles, p => Assert.InRange(Vector2.Distance(p.Position, at), 0f, 1.5f));
        // Counts showings, not objects: one copy shown twice gives 2.
        Assert.Equal(2, m.shownCount);
    }

    /// <summary>
    /// Spawns ten more than the pool holds within one tick, lets a frame pass for the refill, then
    /// spawns a full reserve and checks that no scene object had to be created.
    /// </summary>
    [Fact]
    public void A_pool_drawn_dry_in_a_tick_is_topped_up_after_it_for_the_next_ticks_hits()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var m = Manager(stage);
        stage.Run(Stage.Frame);
        for (int i = 0; i < GameParticlesManager.GearPool + 10; i++) m.showGearParticle(new Vector2(i, 0f));
        stage.Run(Stage.Frame);
        // This object becomes the newest root after the refill. The spare copies are older than
        // it, so they come last in the roots below only if showing a copy moves it to the end.
        stage.Scene.Create("made since");

        int objects = stage.Scene.Roots.Count;
        for (int i = 0; i < GameParticlesManager.Reserve; i++) m.showGearParticle(new Vector2(i, 5f));
        Assert.Equal(objects, stage.Scene.Roots.Count); // every one a kept copy, none made at the hit
        // Each stands in for a copy made at its hit: it went last among the objects, drawn over them.
        var latest = m.instantiatedPaticles.Skip(m.instantiatedPaticles.Count - GameParticlesManager.Reserve);
        Assert.Equal(latest, stage.Scene.Roots.Skip(objects - GameParticlesManager.Reserve));
        // Distinct proves that no copy still on show was handed out a second time.
        Assert.Equal(GameParticlesManager.GearPool + 10 + GameParticlesManager.Reserve, m.instantiatedPaticles.Distinct().Count());
        Assert.All(m.instantiatedPaticles, c => Assert.True(m.IsShown(c)));
    }

    [Fact]
    public void A_reset_removes_a_live_puff_and_its_pending_lifetime_never_fires()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var m = Manager(stage);
        stage.Run(Stage.Frame);
        m.showDustParticle(Vector2.Zero);
        var puff = m.instantiatedPaticles[0];
        // Stops 0.1 s short of the 2 s life, so the old lifetime is about to run out when the
        // reset comes.
        stage.Run(1.9f);
        Assert.True(m.IsShown(puff));

        m.ResetParticles();
        Assert.False(m.IsShown(puff));
        Assert.Empty(m.instantiatedPaticles);
        // The lifetime routine itself has to be stopped. Left running, it could end a later effect
        // that reuses the same copy.
        Assert.Equal(0, stage.Context.Routines.RunningCount);

        m.showDustParticle(Vector2.One); // a new run's effects are untouched by the old lifetime
        var fresh = m.instantiatedPaticles[0];
        // This passes the old puff's end by 0.9 s while the fresh one is only halfway through its
        // own 2 s.
        stage.Run(1f);
        Assert.True(m.IsShown(fresh));
        Assert.Same(fresh, Assert.Single(m.instantiatedPaticles));
        Assert.Equal(Vector2.One, fresh.Transform.Position2);
    }

    [Theory]
    [InlineData(0.5f, 3.9f, 4.1f)]  // slow motion stretches a 2 s puff to 4 s of real time
    [InlineData(1f, 1.9f, 2.1f)]
    public void An_effect_life_runs_in_game_time(float timeScale, float stillThere, float gone)
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var m = Manager(stage);
        stage.Run(Stage.Frame);
        stage.Context.Time.TimeScale = timeScale;
        m.showDustParticle(Vector2.Zero);
        var puff = m.instantiatedPaticles[0];
        stage.Run(stillThere);
        Assert.True(m.IsShown(puff));
        stage.Run(gone - stillThere);
        Assert.False(m.IsShown(puff));
    }

    [Fact]
    public void A_pause_holds_an_effect()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var m = Manager(stage);
        stage.Run(Stage.Frame);
        m.showDustParticle(Vector2.Zero);
        stage.Context.Time.TimeScale = 0f;
        // Ten real seconds are five times the puff's life, yet add no game time at scale 0.
        stage.Run(10f);
        Assert.True(m.IsShown(m.instantiatedPaticles[0]));
    }

    [Fact]
    public void A_stump_spurts_76_times_from_its_third_child_at_its_angle()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var m = Manager(stage);
        var part = Stump(stage, new Vector2(2f, 5f), 30f);
        stage.Run(Stage.Frame);
        var template = GameEffects.BloodSpurt();
        m.showTearParticle(template, part);

        // Read before another frame runs, so the first spurt has to appear within the call itself.
        var first = m.instantiatedPaticles[0];
        Assert.Equal(part.SceneObject.Children[2].Transform.Position2, first.Transform.Position2);
        Assert.Equal(30f, first.Transform.Rotation, 3);

        // Compares by reference, so the set counts physical copies and a reused one is counted
        // once.
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        int mostAlive = 0;
        // 300 ticks cover the whole bleeding: spurt 76 starts 75 × 3 = 225 frames after the first
        // and ends 60 frames later, at 285.
        for (int i = 0; i < 60 * 5; i++)
        {
            foreach (var o in m.instantiatedPaticles) seen.Add(o);
            mostAlive = Math.Max(mostAlive, m.instantiatedPaticles.Count);
            stage.Context.Tick();
        }
        Assert.Equal(76, m.shownCount);
        // 1 s spurts, one every 0.04 s (three frames at 60 per second): a couple of dozen at once,
        // and no more copies than that: a spurt whose life is over plays a later one.
        Assert.InRange(mostAlive, 18, 26);
        Assert.InRange(seen.Count, mostAlive, mostAlive + 1);
        Assert.Empty(m.instantiatedPaticles);
    }

    [Fact]
    public void A_reset_during_a_bleeding_stops_further_spurts()
    {
        var stage = new Stage();
        using var scope = stage.Enter();
        var m = Manager(stage);
        var part = Stump(stage, Vector2.Zero, 0f);
        stage.Run(Stage.Frame);
        // Started by hand on the manager, so the reset has to stop a routine that keeps spawning
        // as well as remove the copies already out.
        m.StartRoutine(m.coroShowTear(GameEffects.BloodSpurt(), part));
        stage.Run(1f);
        Assert.NotEmpty(m.instantiatedPaticles);
        // A snapshot is needed because the reset empties the manager's list.
        var live = m.instantiatedPaticles.ToList();

        m.ResetParticles();
        stage.Run(Stage.Frame);
        Assert.All(live, o => Assert.False(m.IsShown(o)));
        // This reaches about 3.5 s, before the last spurt would be due at 3.75 s, so a routine
        // that survived the reset would still have live copies here.
        stage.Run(2.5f);
        Assert.Empty(m.instantiatedPaticles);
        Assert.Empty(stage.Context.FindObjectsOfType<ParticleEmitter>());
    }
}
