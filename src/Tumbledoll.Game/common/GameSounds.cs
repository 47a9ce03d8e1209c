using Tumbledoll.Engine;
using Tumbledoll.Engine.Audio;
using Vowel = Tumbledoll.Engine.Audio.VoiceSynth.Vowel;
using static Tumbledoll.Engine.Audio.Synth;

namespace Tumbledoll.Game.Common;

/// <summary>
/// The game's built-in sounds, synthesised at start-up from fixed seeds, so every machine hears
/// the same clips and nothing has to ship as a file. Each recipe is short: a few voices, then
/// <see cref="Synth.Finish"/> (no DC, soft limit, click-free ends).
/// </summary>
public static class GameSounds
{
    /// <summary>Every built-in clip name, in the order they are made.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "Hit1", "Hit2", "Hit3", "BoneCrack", "Scream1", "Scream2", "Ouch1", "Ouch2", "Ouch3",
        "EngineHum", "Crash", "Explosion", "SawActive", "Bounce", "ArrowShot", "ArrowHit",
        "Click", "ClickBack", "Coin", "Whoosh", "MenuMusic",
        .. VehicleSounds.Names,
    ];

    private static readonly Lazy<IReadOnlyList<AudioClip>> Built = new(() => Names.Select(Make).ToArray());

    /// <summary>The built-in clips, made once per process (they are immutable).</summary>
    public static IReadOnlyList<AudioClip> Clips => Built.Value;

    public static void RegisterAll(ClipStore store)
    {
        foreach (var clip in Clips) store.Add(clip);
    }

    /// <summary>Puts the game's sounds into the context's clip store (made once per process).</summary>
    public static void Install(GameContext ctx) => RegisterAll(ctx.GetClips());

    /// <summary>Synthesises one clip afresh.</summary>
    public static AudioClip Make(string name) => name switch
    {
        "Hit1" => Hit(name, seed: 11, weight: 0f),
        "Hit2" => Hit(name, seed: 12, weight: 0.5f),
        "Hit3" => Hit(name, seed: 13, weight: 1f),
        "BoneCrack" => BoneCrack(),
        "Scream1" => Scream1(),
        "Scream2" => Scream2(),
        "Ouch1" => Ouch1(),
        "Ouch2" => Ouch2(),
        "Ouch3" => Ouch3(),
        "EngineHum" => EngineHum(),
        "Crash" => Crash(),
        "Explosion" => Explosion(),
        "SawActive" => SawActive(),
        "Bounce" => Bounce(),
        "ArrowShot" => ArrowShot(),
        "ArrowHit" => ArrowHit(),
        "Click" => Blip(name, 1400f, 900f, 0.045f, 0.45f),
        "ClickBack" => Blip(name, 820f, 480f, 0.06f, 0.42f),
        "Coin" => Coin(),
        "Whoosh" => Whoosh(),
        "MenuMusic" => MenuTune.Make(name),
        _ when VehicleSounds.Names.Contains(name) => VehicleSounds.Make(name),
        _ => throw new ArgumentException($"No built-in sound named \"{name}\".", nameof(name)),
    };

    // ---- impacts ------------------------------------------------------------------

    /// <summary>A body thud: a falling low tone for the weight, a muffled slap for the skin.</summary>
    private static AudioClip Hit(string name, int seed, float weight)
    {
        float len = 0.22f + 0.2f * weight;
        var x = new float[Samples(len)];
        var noise = new Noise(seed);
        var slap = new Svf(1400f - 700f * weight, 0.9f);
        var muffle = new OnePole(2500f - 1200f * weight);
        float startHz = 170f - 70f * weight, endHz = 62f - 22f * weight;
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = endHz + (startHz - endHz) * MathF.Exp(-t / 0.035f);
            phase += Tau * hz / Rate;
            float body = MathF.Sin(phase) * Decay(t, 0.002f, 0.07f + 0.08f * weight);
            float skin = muffle.Low(slap.Process(noise.Next())) * Decay(t, 0.001f, 0.018f + 0.01f * weight);
            x[i] = body * (0.8f + 0.4f * weight) + skin * (1.6f - 0.6f * weight);
        }
        return Finish(name, x, 0.8f, fadeOut: 0.03f);
    }

    /// <summary>A dry snap: a few sharp crackles over a short knock.</summary>
    private static AudioClip BoneCrack()
    {
        var x = new float[Samples(0.3f)];
        var noise = new Noise(21);
        var band = new Svf(2600f, 1.6f);
        float[] at = [0f, 0.012f, 0.021f, 0.037f, 0.055f];
        float[] gain = [1f, 0.7f, 0.85f, 0.5f, 0.3f];
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float crackle = 0f;
            for (int k = 0; k < at.Length; k++)
                if (t >= at[k]) crackle += gain[k] * MathF.Exp(-(t - at[k]) / 0.004f);
            float snap = band.Process(noise.Next()) * crackle;
            phase += Tau * (420f - 200f * MathF.Min(1f, t / 0.05f)) / Rate;
            float knock = MathF.Sin(phase) * Decay(t, 0.001f, 0.03f);
            x[i] = snap * 1.8f + knock * 0.7f;
        }
        return Finish("BoneCrack", x, 0.75f, fadeOut: 0.04f, drive: 2.2f);
    }

    /// <summary>Metal crunch: struck, inharmonic plate partials under a gritty scrape.</summary>
    private static AudioClip Crash()
    {
        var x = new float[Samples(0.75f)];
        var noise = new Noise(31);
        float[] partials = [410f, 687f, 1130f, 1605f, 2290f, 3120f, 3940f];
        var bands = partials.Select(f => new Svf(f, 18f)).ToArray();
        var grit = new Svf(3000f, 0.7f);
        var thump = new Svf(160f, 0.8f);
        float nextGrain = 0f, grain = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            // Crunch: random little impacts that thin out as the wreck settles.
            if (t >= nextGrain)
            {
                grain = noise.Range(0.3f, 1f) * MathF.Exp(-t / 0.25f);
                nextGrain = t + noise.Range(0.006f, 0.03f) * (1f + 3f * t);
            }
            grain *= 0.9985f;
            float excite = n * (Decay(t, 0.001f, 0.02f) + grain * 0.6f);
            float ring = 0f;
            for (int k = 0; k < bands.Length; k++) ring += bands[k].Process(excite) * (1f - 0.08f * k);
            float scrape = grit.Process(n) * grain * 0.5f;
            float low = thump.Process(n * Decay(t, 0.002f, 0.06f)) * 3f;
            x[i] = ring * 0.6f + scrape + low;
        }
        return Finish("Crash", x, 0.8f, fadeOut: 0.08f, drive: 3.5f);
    }

    /// <summary>A boom: a darkening noise burst over a falling sub tone, with a little crackle.</summary>
    private static AudioClip Explosion()
    {
        var x = new float[Samples(1.8f)];
        var noise = new Noise(41);
        var body = new Svf(2000f, 0.7f);
        var rumble = new OnePole(90f);
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            if (i % 16 == 0) body.Set(120f + 3200f * MathF.Exp(-t / 0.12f), 0.75f);
            float blast = body.Process(n) * Decay(t, 0.004f, 0.35f);
            phase += Tau * (28f + 55f * MathF.Exp(-t / 0.18f)) / Rate;
            float sub = MathF.Sin(phase) * Decay(t, 0.01f, 0.45f);
            float crackle = noise.Next01() > 0.9975f - 0.004f * MathF.Exp(-t / 0.3f) ? noise.Next() * MathF.Exp(-t / 0.5f) : 0f;
            float roll = rumble.Low(n) * Decay(t, 0.05f, 0.7f) * 4f;
            x[i] = blast * 1.2f + sub * 0.9f + crackle * 0.5f + roll;
        }
        return Finish("Explosion", x, 0.9f, fadeOut: 0.3f);
    }

    // ---- hazards and toys -----------------------------------------------------------

    /// <summary>
    /// A spinning blade: motor harmonics, a high whine and a tooth rasp, swelling once per turn.
    /// The swell falls to silence at the loop point, so the clip loops seamlessly and also plays
    /// cleanly as a one-shot.
    /// </summary>
    private static readonly float[] SawMotor = Enumerable.Range(1, 12).Select(k => 1f / k).ToArray();

    private static AudioClip SawActive()
    {
        const float turn = 0.5f;       // every frequency below is a whole number of cycles per turn
        var x = new float[Samples(turn)];
        var noise = new Noise(51);
        var rasp = new Svf(3200f, 1.4f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float motor = Harmonics(Tau * 120f * t, SawMotor);
            float whine = MathF.Sin(Tau * 2400f * t) * 0.25f + MathF.Sin(Tau * 3610f * t) * 0.12f;
            float teeth = 0.5f + 0.5f * MathF.Sin(Tau * 80f * t);
            float grit = rasp.Process(noise.Next()) * teeth * teeth * 0.8f;
            float swell = MathF.Sqrt(MathF.Sin(MathF.PI * t / turn));
            x[i] = swell * (motor * 0.35f + whine + grit);
        }
        x[^1] = 0f;
        return Finish("SawActive", x, 0.55f, loop: true);
    }

    /// <summary>A springy boing: a bright tone that drops and wobbles like a spring.</summary>
    private static AudioClip Bounce()
    {
        var x = new float[Samples(0.55f)];
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float wobble = 0.12f * MathF.Exp(-t / 0.18f) * MathF.Sin(Tau * 14f * t);
            float hz = 190f * (1f + 1.1f * MathF.Exp(-t / 0.03f) + wobble) + 40f * t;
            phase += Tau * hz / Rate;
            float tone = MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase) + 0.1f * MathF.Sin(3f * phase);
            x[i] = tone * Decay(t, 0.003f, 0.16f);
        }
        return Finish("Bounce", x, 0.7f, fadeOut: 0.05f);
    }

    /// <summary>The bowstring's twang (a plucked string) and the arrow's swish.</summary>
    private static AudioClip ArrowShot()
    {
        var x = new float[Samples(0.4f)];
        var noise = new Noise(61);
        // Karplus–Strong string at about 150 Hz.
        int period = Rate / 150;
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = noise.Next();
        var swish = new Svf(1500f, 1.1f);
        var swish2 = new Svf(1500f, 1.1f);
        int p = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            int q = (p + 1) % period;
            float s = line[p];
            line[p] = 0.5f * (line[p] + line[q]) * 0.994f;
            p = q;
            if (i % 16 == 0)
            {
                float centre = 900f + 1800f * MathF.Min(1f, t / 0.12f);
                swish.Set(centre, 1.2f);
                swish2.Set(centre, 1.2f);
            }
            float air = swish2.Process(swish.Process(noise.Next())) * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.25f)) * 0.8f;
            x[i] = s * Decay(t, 0.001f, 0.09f) + air;
        }
        return Finish("ArrowShot", x, 0.6f, fadeOut: 0.05f);
    }

    /// <summary>A thunk into wood with the shaft quivering after.</summary>
    private static AudioClip ArrowHit()
    {
        var x = new float[Samples(0.4f)];
        var noise = new Noise(71);
        var wood = new Svf(650f, 5f);
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            phase += Tau * (110f + 90f * MathF.Exp(-t / 0.015f)) / Rate;
            float thud = MathF.Sin(phase) * Decay(t, 0.001f, 0.045f);
            float knock = wood.Process(noise.Next() * Decay(t, 0.0005f, 0.006f)) * 4f;
            float quiver = MathF.Sin(Tau * 310f * t) * (0.5f + 0.5f * MathF.Sin(Tau * 28f * t)) * Decay(t, 0.02f, 0.09f) * 0.35f;
            x[i] = thud + knock + quiver;
        }
        return Finish("ArrowHit", x, 0.7f, fadeOut: 0.05f, drive: 2.5f);
    }

    // ---- voices -----------------------------------------------------------------------

    private static float Ramp(float t, float from, float to) => Math.Clamp((t - from) / (to - from), 0f, 1f);

    private static float Ends(float t, float duration, float rise, float fall)
        => MathF.Min(Ramp(t, 0f, rise), 1f - Ramp(t, duration - fall, duration));

    /// <summary>"Aaaaah!": a long open vowel that leaps up and sags, vibrato widening.</summary>
    private static AudioClip Scream1()
    {
        const float d = 1.35f;
        var x = new float[Samples(d)];
        VoiceSynth.Render(x, 0, new VoiceSynth.Line
        {
            Duration = d,
            Pitch = t => 470f + 170f * Ramp(t, 0f, 0.15f) - 90f * Ramp(t, 0.5f, d),
            Vowel = t => Vowel.Lerp(Vowel.Ah, Vowel.A, Ramp(t, 0f, 0.2f)),
            Loudness = t => Ends(t, d, 0.06f, 0.35f) * (1f - 0.2f * Ramp(t, 0.3f, d)),
            VibratoRate = 6.5f,
            VibratoDepth = t => 0.015f + 0.035f * Ramp(t, 0.2f, 1f),
            Jitter = 0.012f,
            Breath = 0.12f,
            Brightness = 0.85f,
        }, seed: 81);
        return Finish("Scream1", x, 0.7f, fadeOut: 0.08f);
    }

    /// <summary>"Waaah-ah-ah!": a wail that tumbles, pitch and loudness bouncing.</summary>
    private static AudioClip Scream2()
    {
        const float d = 1.5f;
        var x = new float[Samples(d)];
        VoiceSynth.Render(x, 0, new VoiceSynth.Line
        {
            Duration = d,
            Pitch = t => 540f + 120f * Ramp(t, 0f, 0.12f) - 160f * Ramp(t, 0.3f, d) + 55f * MathF.Sin(Tau * 7f * MathF.Max(0f, t - 0.35f)) * Ramp(t, 0.35f, 0.5f),
            Vowel = t => t < 0.12f ? Vowel.Lerp(Vowel.U, Vowel.A, t / 0.12f) : Vowel.Lerp(Vowel.A, Vowel.Ah, Ramp(t, 0.8f, d)),
            Loudness = t => Ends(t, d, 0.05f, 0.3f) * (t < 0.35f ? 1f : 0.7f + 0.3f * MathF.Cos(Tau * 7f * (t - 0.35f))),
            VibratoRate = 5.5f,
            VibratoDepth = _ => 0.012f,
            Jitter = 0.015f,
            Breath = 0.15f,
            Brightness = 0.8f,
        }, seed: 82);
        return Finish("Scream2", x, 0.7f, fadeOut: 0.08f);
    }

    /// <summary>"Ow!": an open vowel closing to "oo", pitch falling.</summary>
    private static AudioClip Ouch1()
    {
        const float d = 0.34f;
        var x = new float[Samples(d)];
        VoiceSynth.Render(x, 0, new VoiceSynth.Line
        {
            Duration = d,
            Pitch = t => 430f - 150f * Ramp(t, 0.03f, d),
            Vowel = t => Vowel.Lerp(Vowel.A, Vowel.U, Ramp(t, 0.08f, 0.3f)),
            Loudness = t => Ends(t, d, 0.02f, 0.12f),
            VibratoDepth = _ => 0.01f,
            Breath = 0.06f,
        }, seed: 91);
        return Finish("Ouch1", x, 0.7f, fadeOut: 0.04f);
    }

    /// <summary>"Ouch!": "ow" cut off by a hissed "ch".</summary>
    private static AudioClip Ouch2()
    {
        const float voiced = 0.26f, d = 0.38f;
        var x = new float[Samples(d)];
        VoiceSynth.Render(x, 0, new VoiceSynth.Line
        {
            Duration = voiced,
            Pitch = t => 390f + 40f * Ramp(t, 0f, 0.04f) - 120f * Ramp(t, 0.05f, voiced),
            Vowel = t => Vowel.Lerp(Vowel.Ah, Vowel.U, Ramp(t, 0.06f, 0.22f)),
            Loudness = t => Ends(t, voiced, 0.015f, 0.05f),
            VibratoDepth = _ => 0.008f,
            Breath = 0.07f,
        }, seed: 92);
        var noise = new Noise(93);
        var hiss = new Svf(4200f, 1.3f);
        int from = Samples(voiced - 0.02f);
        for (int i = from; i < x.Length; i++)
        {
            float t = (i - from) / (float)Rate;
            x[i] += hiss.Process(noise.Next()) * Ends(t, d - voiced + 0.02f, 0.01f, 0.07f) * 0.3f;
        }
        return Finish("Ouch2", x, 0.7f, fadeOut: 0.03f);
    }

    /// <summary>"Oof!": a low, short grunt pushed out of the chest.</summary>
    private static AudioClip Ouch3()
    {
        const float d = 0.3f;
        var x = new float[Samples(d)];
        VoiceSynth.Render(x, 0, new VoiceSynth.Line
        {
            Duration = d,
            Pitch = t => 300f + 30f * Ramp(t, 0f, 0.03f) - 90f * Ramp(t, 0.04f, d),
            Vowel = t => Vowel.Lerp(Vowel.O, Vowel.U, Ramp(t, 0.05f, 0.2f)),
            Loudness = t => Ends(t, d, 0.012f, 0.14f),
            VibratoDepth = _ => 0.006f,
            Breath = 0.14f,
            Brightness = 1.15f,
        }, seed: 94);
        return Finish("Ouch3", x, 0.7f, fadeOut: 0.04f);
    }

    // ---- machines ---------------------------------------------------------------------

    /// <summary>
    /// A motor idling at 24 firings a second: pulse-like harmonics (all in whole cycles per loop)
    /// through a body resonance, a slow lope, and a breath of exhaust noise faded across the wrap.
    /// The vehicle raises its pitch up to 5 times as it drives.
    /// </summary>
    private static AudioClip EngineHum()
    {
        const float loop = 1f;
        int length = Samples(loop), overlap = Samples(0.1f);
        var x = new float[length + overlap];
        var noise = new Noise(101);
        var exhaust = new Svf(380f, 0.9f);
        var amps = new float[40];
        for (int k = 1; k <= amps.Length; k++)
        {
            float f = 24f * k;
            amps[k - 1] = 1f / (1f + MathF.Pow((f - 260f) / 180f, 2f)) + 0.3f / k;
        }
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // The phase offset spreads the harmonics so the pulses are not needle-sharp.
            float tone = Harmonics(Tau * 24f * t + 0.7f, amps);
            float lope = 0.85f + 0.15f * MathF.Sin(Tau * 3f * t);
            x[i] = tone * lope + exhaust.Process(noise.Next()) * 0.6f;
        }
        return Finish("EngineHum", Synth.Loop(x, length), 0.5f, loop: true);
    }

    // ---- interface ----------------------------------------------------------------------

    /// <summary>A short, soft pitch drop: the menus' tap.</summary>
    private static AudioClip Blip(string name, float fromHz, float toHz, float length, float peak)
    {
        var x = new float[Samples(length)];
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = toHz + (fromHz - toHz) * MathF.Exp(-t / (length * 0.3f));
            phase += Tau * hz / Rate;
            x[i] = (MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase)) * Decay(t, 0.001f, length * 0.3f);
        }
        return Finish(name, x, peak, fadeIn: 0.001f, fadeOut: 0.01f);
    }

    /// <summary>Two bright notes, the second ringing: money.</summary>
    private static AudioClip Coin()
    {
        var x = new float[Samples(0.45f)];
        float first = MidiToHz(83), second = MidiToHz(88);
        const float step = 0.075f;
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            bool high = t >= step;
            phase += Tau * (high ? second : first) / Rate;
            // A soft square: a few odd harmonics.
            float tone = MathF.Sin(phase) + MathF.Sin(3f * phase) / 3f * 0.6f + MathF.Sin(5f * phase) / 5f * 0.3f;
            float env = high ? Decay(t - step, 0.002f, 0.12f) : Decay(t, 0.002f, 0.5f) * 0.8f;
            x[i] = tone * env;
        }
        return Finish("Coin", x, 0.5f, fadeOut: 0.04f);
    }

    /// <summary>Air rushing past: noise through a band that sweeps up and back.</summary>
    private static AudioClip Whoosh()
    {
        const float d = 0.45f;
        var x = new float[Samples(d)];
        var noise = new Noise(111);
        var band = new Svf(500f, 1.4f);
        var smooth = new Svf(500f, 1.4f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float u = t / d;
            if (i % 16 == 0)
            {
                float centre = 400f + 1600f * MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f));
                band.Set(centre, 1.4f);
                smooth.Set(centre, 1.4f);
            }
            // Two band-passes in a row: a soft rush of air rather than a hiss.
            x[i] = smooth.Process(band.Process(noise.Next())) * MathF.Pow(MathF.Sin(MathF.PI * u), 1.5f);
        }
        return Finish("Whoosh", x, 0.6f, fadeOut: 0.03f);
    }
}
