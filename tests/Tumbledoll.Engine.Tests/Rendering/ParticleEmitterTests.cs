/*
 * Checks the life of particles from emission to the removal of their emitter. Most tests set up an
 * emitter on an object outside any scene, instantiate a copy into a context, and tick that
 * context, since emission and ageing happen in its ticks. Randomness comes from the context's
 * seed, which is what lets runs be compared number by number. Expected counts follow from a tick
 * of one 60th of a second.
 */
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns a template that belongs to no scene; tests tick the instantiated copy, never this
    /// one.
    /// </summary>
    private static ParticleEmitter Burst(int count, float minLife = 0.5f, float maxLife = 1f)
    {
        var o = new SceneObject("burst");
        var e = o.AddComponent<ParticleEmitter>();
        e.count = count;
        e.minLifetime = minLife;
        e.maxLifetime = maxLife;
        return e;
    }

    [Fact]
    public void A_burst_emits_its_count_lives_within_its_lifetimes_then_removes_itself()
    {
        var ctx = new GameContext(seed: 3);
        var copy = ctx.Instantiate(Burst(20).SceneObject, new Vector2(5, 2));
        var e = copy.GetComponent<ParticleEmitter>()!;

        // The whole burst comes out in the first tick, after which the emitter has nothing left to
        // emit and no longer counts as playing.
        ctx.Tick();
        Assert.Equal(20, e.AliveCount);
        Assert.False(e.IsPlaying);
        Assert.All(e.Particles, p => Assert.InRange(p.Lifetime, 0.5f, 1f));

        ctx.Run(27); // 0.47 s: younger than the shortest life
        Assert.Equal(20, e.AliveCount);
        ctx.Run(33); // 1.02 s: past the longest
        Assert.Equal(0, e.AliveCount);
        Assert.True(copy.IsGone);
    }

    // Lives end at different times within a burst: each tick the ended ones leave and the rest
    // keep the order they were made in (the order they are drawn in).
    [Theory]
    [InlineData(10)]
    [InlineData(25)]
    [InlineData(40)]
    [InlineData(55)]
    public void Ended_particles_leave_and_the_rest_keep_their_order(int ticks)
    {
        var ctx = new GameContext(seed: 7);
        var e = ctx.Instantiate(Burst(200, minLife: 0.1f, maxLife: 1f).SceneObject, Vector2.Zero).GetComponent<ParticleEmitter>()!;
        ctx.Tick();
        // ToList takes a snapshot of the full burst, to be compared with what remains later.
        var born = e.Particles.ToList();

        ctx.Run(ticks);
        var left = e.Particles.ToList();
        // Ages run from 11/60 to 56/60 of a second, all strictly between the shortest life of 0.1
        // and the longest of 1. Some particles must therefore have ended and some must remain, or
        // the order check would prove little.
        Assert.InRange(left.Count, 1, born.Count - 1);
        float age = left[0].Age;
        // The tick that makes a particle also ages it by one frame, hence the extra one.
        Assert.Equal((ticks + 1) * Frame, age, 3);
        Assert.All(left, p => Assert.Equal(age, p.Age));
        // Seeds identify the particles, and the sequences are compared in order, so a removal that
        // moved the last particle into the gap would fail.
        Assert.Equal(born.Where(p => p.Lifetime > age).Select(p => p.Seed), left.Select(p => p.Seed));
    }

    [Fact]
    public void A_spray_emits_at_its_rate_for_its_duration()
    {
        var ctx = new GameContext();
        var o = new SceneObject("spray");
        var e = o.AddComponent<ParticleEmitter>();
        e.mode = EmissionMode.Spray;
        e.rate = 60f;
        e.duration = 0.5f;
        // Ten seconds outlasts the test, so the number alive equals the number emitted.
        e.minLifetime = e.maxLifetime = 10f;
        var copy = ctx.Instantiate(o, Vector2.Zero).GetComponent<ParticleEmitter>()!;

        ctx.Run(15);
        Assert.True(copy.IsPlaying);
        // Fifteen ticks at one particle per tick give 15; the range allows for one lost to
        // rounding in the running sum.
        Assert.InRange(copy.AliveCount, 14, 15);
        ctx.Run(30);
        Assert.False(copy.IsPlaying);
        // 45 ticks have run, but the half second of emission covers only 30 of them.
        Assert.InRange(copy.AliveCount, 29, 30);

        // Once emission is over, an emitter without particles is removed at its next tick.
        copy.Clear();
        ctx.Tick();
        Assert.True(copy.SceneObject.IsGone);
    }

    [Fact]
    public void Stop_ends_emission_and_a_pause_holds_every_particle()
    {
        var ctx = new GameContext();
        var o = new SceneObject("smoke");
        var e = o.AddComponent<ParticleEmitter>();
        e.mode = EmissionMode.Drift;
        e.rate = 30f;
        e.duration = 5f;
        e.minLifetime = e.maxLifetime = 0.5f;
        e.autoDestroy = false;
        var copy = ctx.Instantiate(o, Vector2.Zero).GetComponent<ParticleEmitter>()!;
        ctx.Run(10);
        int alive = copy.AliveCount;
        Assert.True(alive > 0);

        ctx.Time.TimeScale = 0f;
        // ToArray fixes the positions now; a lazy query would be read after the pause and compare
        // the particles with themselves.
        var before = copy.Particles.Select(p => p.Position).ToArray();
        // Two seconds of ticks, four times the lifetime, so particles that still aged would have
        // gone.
        ctx.Run(120);
        Assert.Equal(before, copy.Particles.Select(p => p.Position));

        ctx.Time.TimeScale = 1f;
        copy.Stop();
        // 40 ticks are 0.67 seconds, enough for the last particle emitted before Stop to reach its
        // 0.5.
        ctx.Run(40);
        Assert.Equal(0, copy.AliveCount);
        Assert.False(copy.SceneObject.IsDestroyed); // autoDestroy off
    }

    [Fact]
    public void The_same_seed_gives_the_same_spray()
    {
        Vector2[] Run(int seed)
        {
            var ctx = new GameContext(seed);
            var e = ctx.Instantiate(Burst(8).SceneObject, Vector2.Zero).GetComponent<ParticleEmitter>()!;
            ctx.Run(10);
            return e.Particles.Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(11), Run(11));
        // A different seed must change the result, otherwise the equality above could hold for
        // positions that ignore the seed.
        Assert.NotEqual(Run(11), Run(12));
    }

    [Fact]
    public void A_copy_readied_while_switched_off_plays_as_one_switched_on_at_once()
    {
        Vector2[] Run(bool readied)
        {
            var ctx = new GameContext(seed: 5);
            var template = Burst(30).SceneObject;
            template.SetActive(false);
            var copy = ctx.Instantiate(template, Vector2.Zero);
            var e = copy.GetComponent<ParticleEmitter>()!;
            // Whatever Ready prepares must not emit anything or change the random numbers the
            // particles get, or the two runs would differ.
            if (readied) e.Ready();
            Assert.Equal(0, e.AliveCount);
            copy.SetActive(true);
            ctx.Run(10);
            Assert.Equal(30, e.AliveCount);
            return e.Particles.Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(false), Run(true));
    }

    [Fact]
    public void Particles_fall_under_gravity_and_change_colour_and_size_over_life()
    {
        var ctx = new GameContext();
        var t = Burst(5, 1f, 1f);
        // With no starting speed only gravity moves the particles, so x stays at 0.
        t.minSpeed = t.maxSpeed = 0f;
        t.sizeVariation = 0f;
        t.startSize = 1f; t.endSize = 0f;
        t.startColor = Color.White; t.endColor = Color.Black;
        var e = ctx.Instantiate(t.SceneObject, new Vector2(0, 10)).GetComponent<ParticleEmitter>()!;
        // Half of the one-second life: size has gone from 1 to about 0.5, and red from 255 to
        // about 127. A fall of one unit in this time takes an acceleration of about 8.
        ctx.Run(30);
        var p = e.Particles[0];
        Assert.True(p.Position.Y < 10f - 1f, $"fell only to {p.Position.Y}");
        Assert.Equal(0f, p.Position.X, 4);
        Assert.InRange(e.SizeOf(p), 0.45f, 0.55f);
        Assert.InRange(e.ColorOf(p).R, 115, 140);
    }

    // A headless game skips the drift but must not drift from the game that is drawn: the same
    // particles live and die on the same ticks, and the capped spray draws the same numbers.
    [Fact]
    public void An_unseen_game_keeps_lives_and_draws_of_a_drawn_one_and_skips_only_the_motion()
    {
        (List<int> alive, float next, Vector2 first) Run(bool unseen)
        {
            var ctx = new GameContext(seed: 11) { Unseen = unseen };
            var o = new SceneObject("spray");
            var e = o.AddComponent<ParticleEmitter>();
            e.mode = EmissionMode.Spray;
            e.rate = 240f;
            e.duration = 1f;
            // Four particles per tick reach this cap by about the tenth tick, since lives end
            // after six ticks at the earliest.
            e.maxParticles = 40;
            e.minLifetime = 0.1f;
            e.maxLifetime = 0.4f;
            e.drag = 0.5f;
            var copy = ctx.Instantiate(o, new Vector2(3, 4)).GetComponent<ParticleEmitter>()!;
            var alive = new List<int>();
            var first = Vector2.Zero;
            for (int i = 0; i < 80; i++)
            {
                ctx.Tick();
                alive.Add(copy.AliveCount);
                // Taken while emission is still running, so there is a first particle to read.
                if (i == 30) first = copy.Particles[0].Position;
            }
            // Drawing one more number compares the state of the two generators: one draw more or
            // less in either run would shift it.
            return (alive, ctx.Random.Value, first);
        }
        var seen = Run(false);
        var unseen = Run(true);
        // Makes sure the cap was really reached, since the comparison is meant to cover emission
        // held back by it.
        Assert.Contains(40, seen.alive);
        Assert.Equal(seen.alive, unseen.alive);
        Assert.Equal(seen.next, unseen.next);
        Assert.NotEqual(seen.first, unseen.first);
    }
}
