namespace Tumbledoll.Engine.Audio;

/// <summary>
/// The small kit the built-in sounds are made from: a seeded noise source, filters, and the
/// finishing pass every clip goes through (no DC, soft limiting, fades or a seamless loop).
/// </summary>
public static class Synth
{
    public const int Rate = 44100;
    public const float Tau = MathF.PI * 2f;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>0 → 1 → 0 over the clip's own time: a quick rise, then an exponential fall.</summary>
    public static float Decay(float t, float attack, float decay)
        => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Σ amps[k-1]·sin(kθ), by the Chebyshev recurrence: one multiply-add per harmonic instead of a sine.</summary>
    public static float Harmonics(float theta, ReadOnlySpan<float> amps) => Harmonics(MathF.Sin(theta), MathF.Cos(theta), amps);

    /// <summary>The same, from the fundamental's sine and cosine (a rotating oscillator needs no trigonometry).</summary>
    public static float Harmonics(float sin, float cos, ReadOnlySpan<float> amps)
    {
        float prev = 0f, cur = sin, c2 = 2f * cos, sum = 0f;
        for (int k = 0; k < amps.Length; k++)
        {
            sum += amps[k] * cur;
            float next = c2 * cur - prev;
            prev = cur;
            cur = next;
        }
        return sum;
    }

    /// <summary>
    /// Makes a clip of the buffer: DC removed, peak normalised, soft-limited to <paramref name="peak"/>,
    /// then short fades at both ends (or, for a loop, only the mean taken out so the wrap stays seamless).
    /// </summary>
    public static AudioClip Finish(string name, float[] x, float peak, bool loop = false, float fadeIn = 0.002f, float fadeOut = 0.02f, float drive = 1.6f)
    {
        if (loop) RemoveMean(x);
        else BlockDc(x);
        float max = 0f;
        foreach (var v in x) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            // Higher drive squeezes a spiky sound's body up towards its first crack.
            float norm = 1f / MathF.Tanh(drive);
            for (int i = 0; i < x.Length; i++) x[i] = peak * norm * MathF.Tanh(drive * x[i] / max);
        }
        if (loop) RemoveMean(x);
        else
        {
            int nIn = Math.Min(x.Length / 2, Samples(fadeIn));
            int nOut = Math.Min(x.Length / 2, Samples(fadeOut));
            for (int i = 0; i < nIn; i++) x[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / nIn);
            for (int i = 0; i < nOut; i++) x[x.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / nOut);
        }
        return AudioClip.Adopt(name, x, Rate, loop);
    }

    private static void RemoveMean(float[] x)
    {
        double sum = 0;
        foreach (var v in x) sum += v;
        float mean = (float)(sum / x.Length);
        for (int i = 0; i < x.Length; i++) x[i] -= mean;
    }

    // A first-order high-pass at about 20 Hz, run forwards and backwards so it shifts no phase.
    private static void BlockDc(float[] x)
    {
        float r = 1f - Tau * 20f / Rate;
        float px = 0f, py = 0f;
        for (int i = 0; i < x.Length; i++) { float y = x[i] - px + r * py; px = x[i]; x[i] = py = y; }
        px = py = 0f;
        for (int i = x.Length - 1; i >= 0; i--) { float y = x[i] - px + r * py; px = x[i]; x[i] = py = y; }
    }

    /// <summary>
    /// Turns a buffer of length + overlap into a seamless loop of length samples: its last
    /// <paramref name="overlap"/> samples fade into the first ones.
    /// </summary>
    public static float[] Loop(float[] x, int length)
    {
        int overlap = x.Length - length;
        if (overlap <= 0) return x;
        var y = new float[length];
        Array.Copy(x, y, length);
        for (int i = 0; i < overlap; i++)
        {
            float w = (float)i / overlap;
            y[i] = x[i] * w + x[length + i] * (1f - w);
        }
        return y;
    }
}

/// <summary>Seeded noise (xorshift): the same seed gives the same sound.</summary>
public struct Noise
{
    private uint state;

    public Noise(int seed)
    {
        state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (state == 0) state = 1;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => Next01() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next01();
}

/// <summary>A one-pole low-pass: cheap smoothing of noise and control curves.</summary>
public struct OnePole
{
    private float a, y;

    public OnePole(float cutoff) { a = 0f; y = 0f; SetCutoff(cutoff); }

    public void SetCutoff(float cutoff) => a = 1f - MathF.Exp(-Synth.Tau * MathF.Min(cutoff, Synth.Rate * 0.45f) / Synth.Rate);

    public float Low(float x) => y += a * (x - y);

    public float High(float x) => x - Low(x);
}

/// <summary>A state-variable filter (the trapezoidal form): stable while its cutoff sweeps.</summary>
public struct Svf
{
    private float g, k, a1, a2, a3, ic1, ic2;

    public Svf(float cutoff, float q) { g = k = a1 = a2 = a3 = ic1 = ic2 = 0f; Set(cutoff, q); }

    public void Set(float cutoff, float q)
    {
        g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, Synth.Rate * 0.45f) / Synth.Rate);
        k = 1f / MathF.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Band { get; private set; }
    public float Low { get; private set; }
    public float High { get; private set; }

    public float Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Band = v1;
        Low = v2;
        High = x - k * v1 - v2;
        return v1;
    }
}
