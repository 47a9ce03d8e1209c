/*
 * Tests AudioSource, and the NullAudioDevice beneath it, by reading the device's Voices and
 * History after each action. NewSource builds the usual arrangement of context, device and source;
 * other tests use a bare device or the one a context supplies. Time moves only through ctx.Tick,
 * which runs one frame, or device.Update with a number of seconds. The tests therefore also fix
 * which changes reach a voice at once and which wait for the next frame.
 */
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The time one ctx.Tick adds, subtracted where a test has to land on an exact moment.
    /// </summary>
    private const float Frame = 1f / 60f;
    private static readonly AudioClip Beep = new("Beep", new float[4410], 44100);   // 0.1 s
    /// <summary>
    /// One second long and loopable, so with loop set it outlasts the tests, while Beep runs out by
    /// itself.
    /// </summary>
    private static readonly AudioClip Hum = new("Hum", new float[44100], 44100, loopable: true);

    /// <summary>
    /// The device is registered before the source exists, so the source plays on the one the test
    /// reads. setup runs before the object joins the scene, so settings such as playOnStart are in
    /// place by its first frame.
    /// </summary>
    private static (GameContext ctx, NullAudioDevice device, AudioSource source) NewSource(Action<AudioSource>? setup = null)
    {
        var ctx = new GameContext();
        var device = new NullAudioDevice();
        ctx.SetService<IAudioDevice>(device);
        var obj = new SceneObject("speaker");
        var source = obj.AddComponent<AudioSource>();
        setup?.Invoke(source);
        ctx.Scenes.CreateEmpty("test").Add(obj);
        return (ctx, device, source);
    }

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0.5f)]
    public void A_source_plays_at_its_channels_volume_and_follows_the_slider_while_it_plays(bool music, float effects)
    {
        // The two channels get different levels, so a source that followed the wrong one would
        // fail. In the music row the effects parameter is not used.
        var (ctx, device, source) = NewSource(s => { s.clip = Hum; s.loop = true; s.volume = 0.8f; s.music = music; });
        var mix = AudioMix.For(ctx);
        mix.Music = 0.25f;
        mix.Effects = 0.5f;
        source.Play();
        // 0.8 × 0.25 = 0.2 for music and 0.8 × 0.5 = 0.4 for effects, compared to four decimals
        // because float products are not exact.
        Assert.Equal(0.8f * (music ? 0.25f : effects), Assert.Single(device.Voices).Volume, 4);
        // The slider moves while the voice sounds: the voice follows within the frame.
        if (music) mix.Music = 1f; else mix.Effects = 1f;
        ctx.Tick();
        Assert.Equal(0.8f, Assert.Single(device.Voices).Volume, 4);
        // A level above 1 is stored as 1.
        mix.Music = 5f;
        Assert.Equal(1f, mix.Music);
    }

    [Fact]
    public void Play_starts_one_main_voice_with_the_sources_settings_and_Stop_ends_it()
    {
        var (_, device, source) = NewSource(s => { s.clip = Hum; s.volume = 0.4f; s.pitch = 1.5f; s.loop = true; });
        source.Play();
        source.Play();   // replaces, never stacks
        var v = Assert.Single(device.Voices);
        Assert.Equal(("Hum", 0.4f, 1.5f, true), (v.Clip.Name, v.Volume, v.Pitch, v.Loop));
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
        // Both calls to Play left an entry: the history keeps voices that were replaced or
        // stopped, while Voices holds only the sounding ones.
        Assert.Equal(2, device.History.Count);
    }

    [Fact]
    public void One_shots_overlap_the_main_voice_follow_live_pitch_and_volume_and_finish_on_their_own()
    {
        var (ctx, device, source) = NewSource(s => { s.clip = Hum; s.loop = true; s.volume = 0.5f; });
        source.Play();
        source.PlayOneShot(Beep, 0.5f);
        source.PlayOneShot(Beep);
        // Voices come in the order they started: the main one at 0.5, the first shot at 0.5 × 0.5
        // = 0.25, and the second at the source's full 0.5.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.5f }, device.Voices.Select(v => v.Volume));

        // The Pitch property reaches the voices without a frame in between, unlike the plain
        // volume field below.
        source.Pitch = 0.75f;
        Assert.All(device.Voices, v => Assert.Equal(0.75f, v.Pitch));
        source.volume = 1f;          // a plain field write reaches the voices within the frame
        ctx.Tick();
        // Each shot keeps its own scale when the source's volume changes: 1 × 0.5 is still half of
        // the others.
        Assert.Equal(new[] { 1f, 0.5f, 1f }, device.Voices.Select(v => v.Volume));

        // 0.1 s at pitch 0.75 lasts 0.133 s of real time (the frame above already ran one
        // frame of it); the looping main voice keeps going.
        device.Update(0.13f - Frame);
        Assert.Equal(3, device.Voices.Count());
        // Brings the total from 0.13 s to 0.14 s, past the 0.133 s at which both shots end.
        device.Update(0.01f);
        Assert.Equal("Hum", Assert.Single(device.Voices).Clip.Name);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Muting_silences_every_voice_and_unmuting_brings_the_volume_back()
    {
        var (_, device, source) = NewSource(s => { s.clip = Hum; s.volume = 0.8f; });
        source.Play();
        source.PlayOneShot(Beep, 0.5f);
        source.Mute = true;
        Assert.All(device.Voices, v => Assert.Equal(0f, v.Volume));
        // A shot fired while muted still becomes a voice, at volume 0, and must remember its real
        // volume for when the mute is lifted.
        source.PlayOneShot(Beep);
        Assert.Equal(0f, device.Voices.Last().Volume);
        source.Mute = false;
        // Restored without a frame: 0.8, then 0.8 × 0.5 = 0.4, then 0.8 for the shot that started
        // muted.
        Assert.Equal(new[] { 0.8f, 0.4f, 0.8f }, device.Voices.Select(v => v.Volume));
    }

    [Fact]
    public void A_clip_named_from_the_games_store_plays_and_an_unknown_name_stays_silent_with_one_log_line()
    {
        var lines = new List<string>();
        var ctx = new GameContext(log: lines.Add);
        // No device was registered here, so the cast also shows that a context supplies a
        // NullAudioDevice by default.
        var device = (NullAudioDevice)ctx.GetAudioDevice();
        ctx.GetClips().Add(new AudioClip("SawActive", new float[441], 44100, loopable: true));
        var scene = ctx.Scenes.CreateEmpty("test");
        var saw = scene.Create("saw").AddComponent<AudioSource>();
        saw.clipName = "SawActive";
        saw.Play();
        Assert.Equal("SawActive", Assert.Single(device.Voices).Clip.Name);

        var odd = scene.Create("odd").AddComponent<AudioSource>();
        odd.clipName = "NoSuchSound";
        odd.Play();
        // Played twice on purpose: the unknown name must be logged once, not at every attempt.
        odd.Play();
        Assert.False(odd.IsPlaying);
        Assert.Single(device.Voices);
        Assert.Single(lines, l => l.Contains("NoSuchSound"));
    }

    [Fact]
    public void Play_on_start_begins_with_the_first_frame_and_restarts_when_enabled_again()
    {
        var (ctx, device, source) = NewSource(s => { s.clip = Hum; s.loop = true; s.playOnStart = true; });
        // Being in a scene is not enough to start; the first frame does it.
        Assert.Empty(device.Voices);
        ctx.Tick();
        Assert.True(source.IsPlaying);

        source.SceneObject.SetActive(false);
        Assert.Empty(device.Voices);
        source.Play();               // an inactive source cannot play
        Assert.Empty(device.Voices);
        // Starts again at once, with no Tick and no call to Play.
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Destroying_the_object_stops_its_voices_at_the_end_of_the_frame()
    {
        var (ctx, device, source) = NewSource(s => { s.clip = Hum; s.loop = true; });
        source.Play();
        source.PlayOneShot(Beep);
        // The removal takes effect in the Tick that follows. One frame is too short for either
        // clip to finish, so only the removal can empty the list.
        ctx.Destroy(source.SceneObject);
        ctx.Tick();
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void A_template_copy_starts_silent_and_keeps_its_settings()
    {
        var (ctx, device, source) = NewSource(s => { s.clip = Hum; s.loop = true; s.pitch = 2f; });
        source.Play();
        var copy = ctx.Instantiate(source.SceneObject, System.Numerics.Vector2.Zero).GetComponent<AudioSource>()!;
        // The original is playing when it is copied, yet the copy has no voice until its own Play;
        // the two then sound side by side.
        Assert.False(copy.IsPlaying);
        copy.Play();
        Assert.Equal(2, device.Voices.Count());
        Assert.All(device.Voices, v => Assert.Equal(2f, v.Pitch));
    }

    /// <summary>
    /// Volume is held between 0 and 1 and pitch between the AudioLimits. NaN has no nearest bound,
    /// so it gives fixed values: silence for volume, normal speed for pitch.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f, 0f, 2f)]
    [InlineData(3f, 0f, 1f, AudioLimits.MinPitch)]
    [InlineData(float.NaN, float.NaN, 0f, 1f)]
    [InlineData(0.5f, 100f, 0.5f, AudioLimits.MaxPitch)]
    public void The_device_keeps_volume_and_pitch_in_range(float volume, float pitch, float heardVolume, float heardPitch)
    {
        var device = new NullAudioDevice();
        var v = device.Voice(device.Play(Beep, volume, pitch, loop: false))!;
        Assert.Equal((heardVolume, heardPitch), (v.Volume, v.Pitch));
    }

    [Fact]
    public void A_voice_that_outlived_the_history_serves_a_new_one_once_stopped_and_comes_back_clean()
    {
        var device = new NullAudioDevice();
        int first = device.Play(Hum, 0.3f, 0.5f, loop: true);
        var outlived = device.Voice(first)!;
        // Exactly enough beeps to push the first hum out of the history while it still sounds.
        for (int i = 0; i < NullAudioDevice.HistoryLength; i++) device.Play(Beep, 1f, 1f, loop: false);
        device.Update(0.5f);   // the beeps end; the hum plays on, out of the history
        Assert.DoesNotContain(outlived, device.History);
        Assert.Single(device.Voices);

        device.Stop(first);
        // A history's worth of voices that play on: each takes the finished voice that leaves the
        // history; the next one takes the stopped hum, with nothing of its past.
        for (int i = 0; i < NullAudioDevice.HistoryLength; i++) device.Play(Hum, 1f, 1f, loop: true);
        int next = device.Play(Beep, 0.8f, 1.25f, loop: false);
        var v = device.Voice(next)!;
        // The very same object is handed out again, so whoever holds on to a stopped voice may
        // find it playing another clip.
        Assert.Same(outlived, v);
        Assert.Equal(("Beep", 0.8f, 1.25f, false, 0f, true), (v.Clip.Name, v.Volume, v.Pitch, v.Loop, v.Position, v.IsPlaying));
        // The object is reused but its id is not, so the old id does not stand for the new voice.
        Assert.NotEqual(first, next);
        Assert.Same(v, device.History[^1]);
        // All the looping hums plus the one beep, each with an id of its own although voice
        // objects were recycled.
        Assert.Equal(NullAudioDevice.HistoryLength + 1, device.Voices.Count());
        Assert.Equal(NullAudioDevice.HistoryLength + 1, device.Voices.Select(x => x.Id).Distinct().Count());
    }

    [Fact]
    public void The_master_switch_is_the_games_device_flag()
    {
        var ctx = new GameContext();
        ctx.SetMuted(true);
        Assert.True(ctx.GetAudioDevice().Muted);
        // Muting also makes the device report itself as not available.
        Assert.False(ctx.GetAudioDevice().IsAvailable);
        ctx.SetMuted(false);
        Assert.False(ctx.GetAudioDevice().Muted);
    }
}
