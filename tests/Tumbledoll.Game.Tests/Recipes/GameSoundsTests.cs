/*
 * Checks the sounds that GameSounds makes from code: their level, how they start and end, that
 * making them is repeatable, and that they reach the game's clip store. Most checks run once for
 * each name in GameSounds.Names, so a new sound is covered as soon as it is listed there. Others
 * look at the menu tune, an unknown name and the WAV encoder.
 */
using System.Buffers.Binary;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Tests.Recipes;

public class GameSoundsTests
{
    /// <summary>
    /// A new looping sound must be added here too: the level test compares this list with Loopable
    /// in both directions.
    /// </summary>
    private static readonly string[] Loops =
    [
        "EngineHum", "SawActive", "MenuMusic", "MotorChain", "MotorTwoStroke", "MotorRattle", "MotorRacer", "MotorSport",
        "MotorDiesel", "MotorTurbine", "SaucerHum", "RocketHiss", "FuseHiss", "Squeak",
    ];

    public static TheoryData<string> AllNames() => new(GameSounds.Names);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_finite_within_full_scale_audible_and_free_of_dc(string name)
    {
        // Single also fails if a name is missing or used twice.
        var clip = GameSounds.Clips.Single(c => c.Name == name);
        var s = clip.Samples;
        // A fiftieth of the sample rate is 20 ms, which is 441 samples at 22050 Hz.
        Assert.True(s.Length > clip.SampleRate / 50, "at least 20 ms long");
        double sum = 0;
        float peak = 0f;
        foreach (var v in s)
        {
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
            sum += v;
        }
        Assert.InRange(peak, 0.3f, 1f);
        // The mean of all samples is the constant offset, which must stay near zero.
        Assert.InRange(Math.Abs(sum / s.Length), 0, 0.01);
        Assert.Equal(Loops.Contains(name), clip.Loopable);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void One_shots_start_and_end_in_silence_and_loops_wrap_without_a_jump(string name)
    {
        var clip = GameSounds.Clips.Single(c => c.Name == name);
        var s = clip.Samples;
        if (!clip.Loopable)
        {
            // A one-shot that began or ended away from zero would click.
            Assert.InRange(MathF.Abs(s[0]), 0f, 0.001f);
            Assert.InRange(MathF.Abs(s[^1]), 0f, 0.001f);
            // The last millisecond is a fade, not a cut.
            int ms = clip.SampleRate / 1000;
            // Counts back from the last sample; at 22050 Hz this covers 22 samples.
            for (int i = 1; i <= ms; i++) Assert.InRange(MathF.Abs(s[^i]), 0f, 0.02f);
            return;
        }
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        float wrap = MathF.Abs(s[0] - s[^1]);
        // Going from the last sample to the first must be no bigger a step than those inside the
        // clip, or the seam would be heard on every round.
        Assert.True(wrap <= largestStep && wrap < 0.05f, $"wrap step {wrap:0.0000}, largest step inside {largestStep:0.0000}");
    }

    [Fact]
    public void The_menu_tune_is_a_loop_of_eight_to_sixteen_seconds()
    {
        var tune = GameSounds.Clips.Single(c => c.Name == "MenuMusic");
        Assert.InRange(tune.Length, 8f, 16f);
    }

    [Fact]
    public void Making_the_sounds_again_gives_the_same_samples()
    {
        // Makes each clip afresh and compares it sample by sample with the stored one, so unseeded
        // random noise would fail.
        foreach (var name in GameSounds.Names)
            Assert.True(GameSounds.Make(name).Samples.SequenceEqual(GameSounds.Clips.Single(c => c.Name == name).Samples), name);
    }

    [Fact]
    public void An_unknown_name_is_refused()
    {
        Assert.Throws<ArgumentException>(() => GameSounds.Make("Kazoo"));
    }

    [Fact]
    public void A_clip_encodes_as_a_mono_16_bit_wav()
    {
        var clip = new AudioClip("t", new[] { 0f, 1f, -1f, 0.5f, 2f }, 22050);
        var wav = WavFile.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // The size of the sample data: 5 samples of 2 bytes are 10. The samples themselves follow
        // from byte 44.
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var pcm = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        // Samples are scaled by 32767, so 0.5 gives 16383.5 and rounds to 16384, while 2 is out of
        // range and is held at 32767.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767 }, pcm);
    }

    [Fact]
    public void The_game_puts_every_one_of_its_sounds_in_the_clip_store()
    {
        var ctx = new GameFixture().Context;
        var store = ctx.GetClips();
        // Equality of the whole lists also shows that the store holds no other clips.
        Assert.Equal(GameSounds.Names.OrderBy(n => n, StringComparer.Ordinal), store.Names);
        Assert.NotNull(store.Get("SawActive"));
        Assert.NotNull(store.Get("Bounce"));
    }
}
