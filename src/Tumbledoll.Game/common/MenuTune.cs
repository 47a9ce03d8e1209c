using Tumbledoll.Engine.Audio;
using static Tumbledoll.Engine.Audio.Synth;

namespace Tumbledoll.Game.Common;

/// <summary>
/// The menu's tune: eight bars at 150 beats a minute in C major (C G Am F, twice), a bouncy bass,
/// off-beat chord stabs, a square-ish lead and a small drum kit. Every note is written into a
/// ring the length of the loop, so tails that run past the end sound at the start: the loop is
/// seamless by construction.
/// </summary>
public static class MenuTune
{
    private const int Eighth = Rate * 60 / 150 / 2;     // 8820 samples, exact
    private const int Bars = 8;
    private const int Length = Eighth * 8 * Bars;       // 12.8 s

    private static readonly int[][] Chords = [[48, 52, 55], [43, 47, 50], [45, 48, 52], [41, 45, 48]];

    // (start, length) in eighths and the MIDI note.
    private static readonly (int at, int len, int note)[] Melody =
    [
        (0, 1, 76), (1, 1, 79), (2, 1, 81), (3, 1, 79), (4, 2, 76), (6, 1, 72), (7, 1, 74),
        (8, 2, 74), (10, 1, 71), (11, 1, 74), (12, 3, 79),
        (16, 1, 72), (17, 1, 76), (18, 1, 81), (19, 1, 79), (20, 2, 76), (22, 1, 74), (23, 1, 72),
        (24, 2, 74), (26, 1, 72), (27, 1, 69), (28, 3, 72),
        (32, 2, 79), (34, 1, 76), (35, 1, 79), (36, 2, 84), (38, 1, 83), (39, 1, 81),
        (40, 2, 83), (42, 2, 79), (44, 2, 86), (46, 2, 83),
        (48, 1, 84), (49, 1, 83), (50, 1, 81), (51, 1, 76), (52, 2, 81), (54, 2, 79),
        (56, 1, 81), (57, 1, 79), (58, 1, 77), (59, 1, 74), (60, 3, 76),
    ];

    private static readonly float[] Square = [1f, 0f, 0.33f, 0f, 0.2f, 0f, 0.14f];
    private static readonly float[] Triangle = [1f, 0f, -0.11f, 0f, 0.04f];
    private static readonly float[] Round = [1f, 0.35f, 0.12f];

    public static AudioClip Make(string name)
    {
        var ring = new float[Length];
        var noise = new Noise(121);
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar % 4];
            int barStart = bar * 8 * Eighth;
            for (int e = 0; e < 8; e++)
            {
                int at = barStart + e * Eighth;
                // Bass: root, root, octave, root… a little push on the last eighth.
                int bassNote = chord[0] - 12 + (e == 2 || e == 6 ? 12 : 0) + (e == 7 ? 7 : 0);
                Tone(ring, at, Eighth * 0.9f, MidiToHz(bassNote), Round, 0.55f, 0.004f, 0.12f, 0.03f);
                if (e % 2 == 1)
                    foreach (var n in chord)
                        Tone(ring, at, Eighth * 0.55f, MidiToHz(n + 12), Triangle, 0.13f, 0.003f, 0.06f, 0.02f);
                if (e == 0 || e == 4 || (bar % 4 == 3 && e == 7)) Kick(ring, at, 0.95f);
                if (e == 2 || e == 6 || (bar == Bars - 1 && e == 5)) Snare(ring, at, 0.5f, ref noise);
                Hat(ring, at, e % 2 == 0 ? 0.14f : 0.1f, bar % 4 == 3 && e == 7 ? 0.12f : 0.03f, ref noise);
            }
        }
        foreach (var (at, len, note) in Melody)
            Lead(ring, at * Eighth, len * Eighth - Eighth * 0.15f, MidiToHz(note), 0.3f);
        return Finish(name, ring, 0.6f, loop: true);
    }

    /// <summary>A note of fixed harmonics with attack, exponential decay and a release at its end.</summary>
    private static void Tone(float[] ring, int start, float length, float hz, float[] harmonics, float gain, float attack, float decay, float release)
    {
        int held = (int)length, n = held + Samples(release);
        int rise = Samples(attack);
        var osc = new Rotor(hz);
        float fall = MathF.Exp(-1f / (decay * Rate)), env = 1f, releaseStep = 1f / Samples(release);
        for (int i = 0; i < n; i++)
        {
            float e;
            if (i < rise) e = i / (float)rise;
            else { env *= fall; e = env; }
            if (i > held) e *= MathF.Max(0f, 1f - (i - held) * releaseStep);
            osc.Step();
            ring[(start + i) % ring.Length] += gain * e * Harmonics(osc.Sin, osc.Cos, harmonics);
        }
    }

    /// <summary>The lead: a soft square with a vibrato that comes in as the note is held.</summary>
    private static void Lead(float[] ring, int start, float length, float hz, float gain)
    {
        int held = (int)length, n = held + Samples(0.06f);
        float releaseStep = 1f / Samples(0.06f);
        var osc = new Rotor(hz);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            if (i % 64 == 0) osc.SetFrequency(hz * (1f + 0.006f * MathF.Min(1f, t / 0.25f) * MathF.Sin(Tau * 5.5f * t)));
            float env = MathF.Min(1f, t / 0.006f) * (0.7f + 0.3f * MathF.Exp(-t / 0.08f));
            if (i > held) env *= MathF.Max(0f, 1f - (i - held) * releaseStep);
            osc.Step();
            ring[(start + i) % ring.Length] += gain * env * Harmonics(osc.Sin, osc.Cos, Square);
        }
    }

    /// <summary>A sine oscillator by rotation: exact enough over a note, and no trigonometry per sample.</summary>
    private struct Rotor
    {
        private double c, s, x, y;

        public Rotor(float hz) { x = 1; y = 0; c = s = 0; SetFrequency(hz); }

        public void SetFrequency(float hz)
        {
            double w = 2 * Math.PI * hz / Rate;
            c = Math.Cos(w);
            s = Math.Sin(w);
        }

        public void Step()
        {
            double nx = x * c - y * s;
            y = x * s + y * c;
            x = nx;
        }

        public readonly float Sin => (float)y;
        public readonly float Cos => (float)x;
    }

    private static void Kick(float[] ring, int start, float gain)
    {
        int n = Samples(0.3f);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += Tau * (48f + 110f * MathF.Exp(-t / 0.03f)) / Rate;
            ring[(start + i) % ring.Length] += gain * MathF.Sin(phase) * Decay(t, 0.001f, 0.11f);
        }
    }

    private static void Snare(float[] ring, int start, float gain, ref Noise noise)
    {
        int n = Samples(0.2f);
        var band = new Svf(2200f, 0.7f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float rattle = band.Process(noise.Next()) * Decay(t, 0.001f, 0.05f);
            float body = MathF.Sin(Tau * 185f * t) * Decay(t, 0.001f, 0.04f);
            ring[(start + i) % ring.Length] += gain * (rattle * 1.4f + body * 0.6f);
        }
    }

    private static void Hat(float[] ring, int start, float gain, float decay, ref Noise noise)
    {
        int n = Samples(decay * 6f);
        var band = new Svf(8500f, 0.9f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            band.Process(noise.Next());
            ring[(start + i) % ring.Length] += gain * band.High * Decay(t, 0.0005f, decay);
        }
    }
}
