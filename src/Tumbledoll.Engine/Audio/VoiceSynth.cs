namespace Tumbledoll.Engine.Audio;

/// <summary>
/// A cartoon voice: a phase-locked stack of harmonics (a glottal buzz) shaped by three formant
/// resonances that glide between vowels, with vibrato, a little pitch jitter and breath noise.
/// Harmonics above the formants' reach are left out, so nothing aliases.
/// </summary>
public static class VoiceSynth
{
    /// <summary>Formant centres (Hz) of a vowel; the voice is a small cartoon figure, so they sit high.</summary>
    public readonly record struct Vowel(float F1, float F2, float F3)
    {
        public static readonly Vowel A = new(900, 1350, 2900);
        public static readonly Vowel Ah = new(780, 1250, 2750);
        public static readonly Vowel E = new(620, 1950, 2750);
        public static readonly Vowel I = new(360, 2450, 3200);
        public static readonly Vowel O = new(560, 950, 2700);
        public static readonly Vowel U = new(400, 820, 2600);

        public static Vowel Lerp(Vowel a, Vowel b, float t)
            => new(a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t);
    }

    /// <summary>One utterance: curves over its own time in seconds.</summary>
    public sealed class Line
    {
        public float Duration;
        public required Func<float, float> Pitch;      // Hz
        public required Func<float, Vowel> Vowel;
        public required Func<float, float> Loudness;   // 0..1
        public float VibratoRate = 6f;
        public Func<float, float> VibratoDepth = _ => 0.02f; // fraction of the pitch
        public float Jitter = 0.01f;                    // slow random pitch wander, fraction
        public float Breath = 0.08f;                    // noise share
        public float Brightness = 1f;                   // lower is brighter (harmonic roll-off exponent)
    }

    private const int Block = 32;
    private const int MaxHarmonics = 48;
    private const float TopFrequency = 7500f;

    public static void Render(float[] dst, int start, Line line, int seed)
    {
        var noise = new Noise(seed);
        var wander = new OnePole(6f);
        var breathBand = new Svf(2500f, 0.8f);
        var breathSmooth = new Svf(2500f, 0.8f);
        Span<float> amp = stackalloc float[MaxHarmonics + 1];
        int n = Synth.Samples(line.Duration);
        double phase = 0;
        float vibPhase = 0f;
        int harmonics = 0;
        float loud = 0f, loudTarget = 0f, f0 = 0f;

        for (int i = 0; i < n && start + i < dst.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            if (i % Block == 0)
            {
                var v = line.Vowel(t);
                loudTarget = Math.Clamp(line.Loudness(t), 0f, 1f);
                f0 = MathF.Max(60f, line.Pitch(t));
                harmonics = Math.Min(MaxHarmonics, (int)(TopFrequency / f0));
                for (int k = 1; k <= harmonics; k++)
                {
                    float fk = k * f0;
                    float env = Resonance(fk, v.F1, 110f + 0.15f * f0) + 0.55f * Resonance(fk, v.F2, 140f + 0.15f * f0)
                              + 0.22f * Resonance(fk, v.F3, 220f) + 0.02f;
                    amp[k] = env / MathF.Pow(k, line.Brightness);
                }
                breathBand.Set(v.F2, 1.5f);
                breathSmooth.Set(v.F2, 1.5f);
            }
            loud += (loudTarget - loud) * 0.01f;

            float jitter = wander.Low(noise.Next()) * 4f * line.Jitter;
            vibPhase += Synth.Tau * line.VibratoRate / Synth.Rate;
            float f = f0 * (1f + line.VibratoDepth(t) * MathF.Sin(vibPhase) + jitter);
            phase += Synth.Tau * f / Synth.Rate;
            if (phase > Math.PI * 2) phase -= Math.PI * 2;

            // sin(kθ) by the Chebyshev recurrence: one multiply-add per harmonic.
            float th = (float)phase;
            float s1 = MathF.Sin(th), c2 = 2f * MathF.Cos(th);
            float prev = 0f, cur = s1, sum = 0f;
            for (int k = 1; k <= harmonics; k++)
            {
                sum += amp[k] * cur;
                float next = c2 * cur - prev;
                prev = cur;
                cur = next;
            }
            // Two band-passes in a row keep the breath near the formants instead of hissing across the top.
            float breath = breathSmooth.Process(breathBand.Process(noise.Next())) * line.Breath * 1.2f;
            dst[start + i] += loud * (sum + breath);
        }
    }

    private static float Resonance(float f, float centre, float bandwidth)
    {
        float d = (f - centre) / (0.5f * bandwidth);
        return 1f / (1f + d * d);
    }
}
