using System.Runtime.InteropServices;
using System.Numerics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Rendering;

/// <summary>
/// Short-lived particles of simple shapes, simulated in game time every frame (slow motion slows
/// them, a pause holds them) and drawn by the world renderer. Particles live in world space: once
/// out, they do not follow the emitter. Random draws come from the game's seeded source, so the
/// same seed gives the same spray.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public EmissionMode mode = EmissionMode.Burst;
    public ParticleShape shape = ParticleShape.Circle;
    /// <summary>Particles of a burst.</summary>
    public int count = 12;
    /// <summary>Particles a second of a spray or drift.</summary>
    public float rate = 30f;
    /// <summary>Seconds a spray or drift keeps emitting.</summary>
    public float duration = 1f;
    public float minLifetime = 0.4f;
    public float maxLifetime = 0.8f;
    public float minSpeed = 1f;
    public float maxSpeed = 3f;
    /// <summary>Direction of emission in degrees, relative to the object's rotation (90 = up).</summary>
    public float direction = 90f;
    /// <summary>Full opening angle of the cone in degrees; 360 for all around.</summary>
    public float spreadAngle = 360f;
    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float emitRadius;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha((byte)0);
    public float startSize = 0.2f;
    public float endSize = 0.05f;
    /// <summary>Size varies per particle by up to this fraction.</summary>
    public float sizeVariation = 0.3f;
    /// <summary>World units per second squared (negative y falls; smoke rises with positive y).</summary>
    public Vector2 gravity = new(0f, -9.81f);
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    public float maxSpin = 360f;
    /// <summary>Dark edge of each particle, in world units; 0 for none.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.Ink;
    public int sortingOrder = 50;
    public bool playOnCreate = true;
    /// <summary>Removes the object once emission has ended and the last particle of every emitter on it has died.</summary>
    public bool autoDestroy = true;
    public int maxParticles = 512;

    [RuntimeState] private List<Particle>? particles;
    [RuntimeState] private bool playing;
    [RuntimeState] private float elapsed;
    [RuntimeState] private float emitDebt;
    [RuntimeState] private bool everPlayed;

    public bool IsPlaying => playing;
    public int AliveCount => particles?.Count ?? 0;
    public IReadOnlyList<Particle> Particles => (IReadOnlyList<Particle>?)particles ?? Array.Empty<Particle>();

    protected internal override void OnCreate() => particles ??= new List<Particle>();

    // Played at start rather than at creation: by then a copy has its final pose and parent.
    protected internal override void OnStart()
    {
        if (playOnCreate && !everPlayed) Play();
    }

    /// <summary>Starts emitting from now; a burst comes out at once.</summary>
    public void Play()
    {
        UpdateIdle = false;
        particles ??= new List<Particle>();
        playing = true;
        everPlayed = true;
        elapsed = 0f;
        emitDebt = 0f;
        if (mode == EmissionMode.Burst)
        {
            for (int i = 0; i < count; i++) Emit();
            playing = false;
        }
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>
    /// Makes a used emitter as good as a fresh copy while its object is switched off: no
    /// particles, and when the object is next switched on it starts, and plays, again.
    /// </summary>
    public void Rearm()
    {
        particles?.Clear();
        playing = false;
        everPlayed = false;
        elapsed = 0f;
        emitDebt = 0f;
        started = false;
    }

    /// <summary>Makes the particle list of a copy kept switched off for later, so its first play makes none.</summary>
    public void Ready() => particles ??= new List<Particle>(Math.Min(Math.Max(count, 0), maxParticles));

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => particles?.Clear();

    protected internal override void OnUpdate()
    {
        float dt = Context.Time.FrameDeltaTime;
        if (dt <= 0f) return;
        if (playing)
        {
            float span = MathF.Min(dt, MathF.Max(duration - elapsed, 0f));
            emitDebt += span * rate;
            while (emitDebt >= 1f) { Emit(); emitDebt -= 1f; }
            elapsed += dt;
            if (elapsed >= duration) playing = false;
        }
        Simulate(dt);
        if (autoDestroy && IsFinished && !SceneObject.IsDestroyed && AllEmittersFinished()) Context.Destroy(SceneObject);
        // Played out with nothing left to move and nothing to remove: idle until played again.
        // A self-removing one that has played stays awake, waiting on the emitters beside it.
        else if (!playing && particles!.Count == 0 && (!autoDestroy || !everPlayed)) UpdateIdle = true;
    }

    /// <summary>Played, no longer emitting, and every particle gone.</summary>
    public bool IsFinished => everPlayed && !playing && AliveCount == 0;

    // An effect may stack several emitters on one object (flash, fire, smoke): the last one to end removes it.
    private bool AllEmittersFinished()
    {
        foreach (var c in SceneObject.Components)
            if (c is ParticleEmitter e && e != this && !e.IsDestroyed && !e.IsFinished) return false;
        return true;
    }

    // Thousands of particles on a busy level: moved in place, and the ones whose life is over
    // closed up in one pass (the survivors keep their order) rather than removed one at a time.
    private void Simulate(float dt)
    {
        var list = particles!;
        if (list.Count == 0) return;
        float damp = MathF.Max(0f, 1f - drag * dt);
        // Unseen, only lives matter: how many are out caps what the next emission draws.
        bool move = !Context.Unseen;
        var span = CollectionsMarshal.AsSpan(list);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            if (move) Move(ref p, dt, damp);
            if (kept != i) span[kept] = p;
            kept++;
        }
        if (kept < span.Length) list.RemoveRange(kept, span.Length - kept);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Move(ref Particle p, float dt, float damp)
    {
        p.Velocity = (p.Velocity + gravity * dt) * damp;
        p.Position += p.Velocity * dt;
        p.Rotation += p.AngularVelocity * dt;
    }

    private void Emit()
    {
        var list = particles!;
        if (list.Count >= maxParticles) return;
        var rnd = Context.Random;
        float angle = Transform.Rotation + direction + rnd.Range(-0.5f, 0.5f) * spreadAngle;
        var dir = Transform.Direction(angle);
        var origin = Transform.Position2;
        if (emitRadius > 0f) origin += Transform.Direction(rnd.Range(0f, 360f)) * (emitRadius * MathF.Sqrt(rnd.Value));
        list.Add(new Particle
        {
            Position = origin,
            Velocity = dir * rnd.Range(minSpeed, maxSpeed),
            Rotation = rnd.Range(0f, 360f),
            AngularVelocity = rnd.Range(-maxSpin, maxSpin),
            Lifetime = rnd.Range(minLifetime, maxLifetime),
            Seed = rnd.Value,
        });
    }

    /// <summary>The particle's size now, after its growth over life and its own variation.</summary>
    public float SizeOf(in Particle p)
        => (startSize + (endSize - startSize) * p.Life01) * (1f + sizeVariation * (p.Seed * 2f - 1f));

    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.Life01);
}
