/*
 * Renders vehicle sound effects as audio clips, computing every sample from sines, seeded noise
 * and filters. Make takes a name and picks a renderer; the five piston motors share Motor, and two
 * hisses and two clanks likewise share one method each, differing only in numbers. Looping sounds
 * fill a buffer slightly longer than the loop and pass it through Synth.Loop before Finish, while
 * one-shots go straight to Finish with a fade-out. Nothing is cached here, so each call to Make
 * renders its clip again.
 */
using Tumbledoll.Engine.Audio;
using static Tumbledoll.Engine.Audio.Synth;

namespace Tumbledoll.Game.Common;

/// <summary>
/// The vehicles' sounds: one motor loop per kind of vehicle (played from pitch 1 and ramped up
/// to 5 as the motor runs, so each is pitched low), their clanks and crunches, the cannon's
/// shot and the rocket's hiss.
/// </summary>
public static class VehicleSounds
{
    /// <summary>
    /// Every entry needs a matching case in Make, which throws for a name it does not know. Chain,
    /// Turbine, Saucer, Squeak, CrashLight and CannonShot also repeat their name as a literal for
    /// Finish, so a rename there touches three places.
    /// </summary>
    public static readonly string[] Names =
    [
        "MotorChain", "MotorTwoStroke", "MotorRattle", "MotorRacer", "MotorSport", "MotorDiesel", "MotorTurbine",
        "SaucerHum", "RocketHiss", "FuseHiss", "Squeak", "Clank", "ClankHeavy", "CrashLight", "CannonShot",
    ];

    public static AudioClip Make(string name) => name switch
    {
        // Firing rate, harmonic centre and width, exhaust noise, lope.
        "MotorTwoStroke" => Motor(name, 201, 30f, 520f, 260f, 0.35f, 7f, 0.25f),
        "MotorRattle" => Motor(name, 202, 14f, 200f, 140f, 0.55f, 2f, 0.35f),
        "MotorRacer" => Motor(name, 203, 40f, 900f, 400f, 0.2f, 0f, 0.08f),
        "MotorSport" => Motor(name, 204, 28f, 420f, 220f, 0.25f, 4f, 0.12f),
        "MotorDiesel" => Motor(name, 205, 11f, 150f, 110f, 0.7f, 1.5f, 0.2f),
        "MotorTurbine" => Turbine(),
        "MotorChain" => Chain(),
        "SaucerHum" => Saucer(),
        "RocketHiss" => Hiss(name, 207, 2600f, 0.9f, loopSeconds: 1f, crackle: 0.004f),
        "FuseHiss" => Hiss(name, 208, 3000f, 1.5f, loopSeconds: 0.5f, crackle: 0.004f),
        "Squeak" => Squeak(),
        "Clank" => Clank(name, 211, 1f),
        "ClankHeavy" => Clank(name, 212, 0.45f),
        "CrashLight" => CrashLight(),
        "CannonShot" => CannonShot(),
        _ => throw new ArgumentException($"No vehicle sound named \"{name}\".", nameof(name)),
    };

    /// <summary>
    /// A combustion engine: a pulse train of <paramref name="rate"/> firings a second whose
    /// harmonics peak around <paramref name="centre"/>, exhaust noise, and a slow lope.
    /// </summary>
    private static AudioClip Motor(string name, int seed, float rate, float centre, float width, float exhaustLevel, float lopeHz, float lopeDepth)
    {
        const float loop = 1f;
        // The extra tenth of a second continues the same signal past the loop's end, giving
        // Synth.Loop material to work with at the seam.
        int length = Samples(loop), overlap = Samples(0.1f);
        var x = new float[length + overlap];
        var noise = new Noise(seed);
        var exhaust = new Svf(centre * 0.8f, 0.9f);
        // Keeps harmonics at or below 4000 Hz and to 60 at most. The present motors all reach the
        // cap of 60: at 30 firings a second 4000 / 30 allows 133, so the top harmonic is 60 * 30 =
        // 1800 Hz. A rate above 4000 would leave none.
        int count = Math.Min(60, (int)(4000f / rate));
        var amps = new float[count];
        for (int k = 1; k <= count; k++)
        {
            float f = rate * k;
            // A resonance curve: 1 at the centre and half that one width away. The 0.25 / k term
            // adds weight to the lowest harmonics, which lie far from the centre. Harmonic k is
            // stored at index k - 1.
            amps[k - 1] = 1f / (1f + MathF.Pow((f - centre) / width, 2f)) + 0.25f / k;
        }
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float tone = Harmonics(Tau * rate * t + 0.7f, amps);
            // Swings between 1 - lopeDepth and 1, so a depth of 0.25 dips to 0.75. With lopeHz 0
            // the sine stays at zero and the lope is a constant 1 - lopeDepth / 2, 0.96 for the
            // racer.
            float lope = 1f - lopeDepth * 0.5f * (1f + MathF.Sin(Tau * lopeHz * t));
            // Uneven firings: each pulse a little louder or softer.
            float jitter = 0.9f + 0.2f * MathF.Sin(Tau * rate * 0.5f * t + 1.3f);
            x[i] = tone * lope * jitter + exhaust.Process(noise.Next()) * exhaustLevel;
        }
        return Finish(name, Synth.Loop(x, length), 0.45f, loop: true);
    }

    /// <summary>A bicycle: the freewheel's ticks and the chain's soft whirr.</summary>
    private static AudioClip Chain()
    {
        const float loop = 1f;
        int length = Samples(loop), overlap = Samples(0.1f);
        var x = new float[length + overlap];
        var noise = new Noise(206);
        var whirr = new Svf(900f, 1.2f);
        var tick = new Svf(4200f, 4f);
        const float ticks = 12f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // Runs from 0 to 1 twelve times a second. The click's decay below is in units of this
            // phase, so 0.006 of a twelfth of a second is about 0.5 ms. Twelve whole ticks fit the
            // loop, which keeps the rhythm even across the seam.
            float phase = t * ticks % 1f;
            float click = tick.Process(noise.Next() * MathF.Exp(-phase / 0.006f));
            float chain = whirr.Process(noise.Next()) * (0.6f + 0.4f * MathF.Sin(Tau * 2f * t));
            x[i] = click * 1.4f + chain * 0.3f;
        }
        return Finish("MotorChain", Synth.Loop(x, length), 0.35f, loop: true);
    }

    /// <summary>An armoured car's turbine: a steady whine over a deep rumble.</summary>
    private static AudioClip Turbine()
    {
        const float loop = 1f;
        int length = Samples(loop), overlap = Samples(0.1f);
        var x = new float[length + overlap];
        var noise = new Noise(209);
        var rumble = new OnePole(120f);
        var air = new Svf(1800f, 2f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // 310, 620 and the 18 Hz throb below are whole numbers of cycles in the one-second
            // loop, so the sines end where they began; a fractional frequency would not.
            float whine = MathF.Sin(Tau * 310f * t) * 0.35f + MathF.Sin(Tau * 620f * t + 0.4f) * 0.15f;
            float low = rumble.Low(noise.Next()) * 6f;
            x[i] = whine + low + air.Process(noise.Next()) * 0.2f + MathF.Sin(Tau * 18f * t) * 0.4f;
        }
        return Finish("MotorTurbine", Synth.Loop(x, length), 0.45f, loop: true);
    }

    /// <summary>A saucer: two close sines beating, warbled by a slow vibrato.</summary>
    private static AudioClip Saucer()
    {
        // Two seconds let both tones close: 180 Hz makes 360 cycles and 181.5 Hz makes 363, with
        // three beats between them. In one second the second tone would stop half a cycle out.
        const float loop = 2f;
        int length = Samples(loop), overlap = Samples(0.1f);
        var x = new float[length + overlap];
        float p1 = 0f, p2 = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float vib = 1f + 0.03f * MathF.Sin(Tau * 3f * t);
            // Phase is summed step by step because the frequency moves; multiplying a changing
            // frequency by t would make the pitch swing grow with time.
            p1 += Tau * 180f * vib / Rate;
            p2 += Tau * 181.5f * vib / Rate;
            x[i] = MathF.Sin(p1) + 0.8f * MathF.Sin(p2) + 0.2f * MathF.Sin(2f * p1);
        }
        return Finish("SaucerHum", Synth.Loop(x, length), 0.35f, loop: true);
    }

    /// <summary>A hiss of band-passed noise with sparks: a rocket's burn or a fuse.</summary>
    private static AudioClip Hiss(string name, int seed, float centre, float q, float loopSeconds, float crackle)
    {
        int length = Samples(loopSeconds), overlap = Samples(0.08f);
        var x = new float[length + overlap];
        var noise = new Noise(seed);
        var band = new Svf(centre, q);
        var roar = new OnePole(300f);
        for (int i = 0; i < x.Length; i++)
        {
            float n = noise.Next();
            // Sparks skip both filters and last a single sample, so they stay sharp clicks. A
            // chance of 0.004 per sample at 44100 samples a second gives about 176 a second.
            float spark = noise.Next01() < crackle ? noise.Next() * 2.5f : 0f;
            x[i] = band.Process(n) + roar.Low(n) * 2f + spark;
        }
        return Finish(name, Synth.Loop(x, length), 0.35f, loop: true);
    }

    /// <summary>A rubber ball's stretch: a slow, soft wobbling tone.</summary>
    private static AudioClip Squeak()
    {
        const float loop = 1f;
        int length = Samples(loop), overlap = Samples(0.1f);
        var x = new float[length + overlap];
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch wobbles between 83 and 107 Hz but averages 95 over whole wobbles, so the
            // summed phase completes 95 cycles by the loop's end.
            phase += Tau * (95f + 12f * MathF.Sin(Tau * 2f * t)) / Rate;
            x[i] = MathF.Sin(phase) * (0.6f + 0.4f * MathF.Sin(Tau * 1f * t));
        }
        return Finish("Squeak", Synth.Loop(x, length), 0.4f, loop: true);
    }

    /// <summary>Sheet metal struck: a few inharmonic partials, lower and longer for heavier metal.</summary>
    private static AudioClip Clank(string name, int seed, float brightness)
    {
        // Brightness 1 gives 0.25 s on a 800 Hz base; 0.45 gives 0.415 s on 525 Hz.
        float len = 0.25f + 0.3f * (1f - brightness);
        var x = new float[Samples(len)];
        var noise = new Noise(seed);
        float[] ratios = [1f, 1.52f, 2.31f, 3.07f, 4.2f];
        float f0 = 300f + 500f * brightness;
        var bands = ratios.Select(r => new Svf(f0 * r, 22f)).ToArray();
        var thud = new OnePole(200f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // A burst of a few milliseconds strikes the narrow bands, which then ring on by
            // themselves; the ringing comes from the filters, not from a longer excitation.
            float excite = noise.Next() * Decay(t, 0.0005f, 0.004f);
            float ring = 0f;
            for (int k = 0; k < bands.Length; k++) ring += bands[k].Process(excite) * (1f - 0.15f * k);
            x[i] = ring * 4f + thud.Low(noise.Next()) * Decay(t, 0.001f, 0.03f) * 3f;
        }
        return Finish(name, x, 0.6f, fadeOut: 0.05f, drive: 2f);
    }

    /// <summary>A small part snapping off: a short bright crunch.</summary>
    private static AudioClip CrashLight()
    {
        var x = new float[Samples(0.35f)];
        var noise = new Noise(213);
        var grit = new Svf(2600f, 0.9f);
        var ping = new Svf(1900f, 20f);
        float next = 0f, grain = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // Starts a new grain at once, as next is 0, then every 4 to 20 ms, each weaker on
            // average as t grows. Between starts the 0.998 per sample wears a grain down to about
            // 0.7 after 4 ms and 0.17 after 20 ms.
            if (t >= next) { grain = noise.Range(0.4f, 1f) * MathF.Exp(-t / 0.1f); next = t + noise.Range(0.004f, 0.02f); }
            grain *= 0.998f;
            float n = noise.Next();
            x[i] = grit.Process(n) * grain + ping.Process(n * Decay(t, 0.001f, 0.01f)) * 2f;
        }
        return Finish("CrashLight", x, 0.7f, fadeOut: 0.05f, drive: 2.5f);
    }

    /// <summary>A cannon: a sharp crack, a low boom and the whoosh of the shot leaving.</summary>
    private static AudioClip CannonShot()
    {
        var x = new float[Samples(1.1f)];
        var noise = new Noise(214);
        var body = new Svf(1500f, 0.8f);
        var boom = new OnePole(110f);
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            // Sweeps the filter from 2800 Hz down towards 200 Hz, so the blast dulls as it fades.
            // Updating every 16 samples, about 0.36 ms, spares an exponential per sample; sample 0
            // already replaces the 1500 Hz set above.
            if (i % 16 == 0) body.Set(200f + 2600f * MathF.Exp(-t / 0.05f), 0.8f);
            float crack = n * Decay(t, 0.0005f, 0.008f);
            // The boom's pitch drops from 125 Hz towards 45 Hz, and the phase is summed so that it
            // glides without jumps.
            phase += Tau * (45f + 80f * MathF.Exp(-t / 0.08f)) / Rate;
            float sub = MathF.Sin(phase) * Decay(t, 0.003f, 0.25f);
            x[i] = crack * 2f + body.Process(n) * Decay(t, 0.002f, 0.18f) + sub * 1.2f + boom.Low(n) * Decay(t, 0.02f, 0.4f) * 5f;
        }
        return Finish("CannonShot", x, 0.9f, fadeOut: 0.2f, drive: 2.2f);
    }
}
