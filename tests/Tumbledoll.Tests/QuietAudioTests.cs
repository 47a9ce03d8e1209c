using Tumbledoll.Engine.Audio;
using Tumbledoll.Replays;

namespace Tumbledoll.Tests;

public class QuietAudioTests
{
    private static readonly AudioClip Clip = new("hum", new float[4800], 48000, loopable: true);

    [Fact]
    public void Voices_started_while_a_replay_plays_forward_are_silent_and_loops_come_up_after()
    {
        var card = new NullAudioDevice();
        var audio = new QuietAudio(card) { Quiet = true };
        int loop = audio.Play(Clip, 0.8f, 1f, loop: true);
        audio.SetVolume(loop, 0.6f);
        Assert.Equal(0f, card.Voice(loop)!.Volume);

        audio.Quiet = false;
        Assert.Equal(0.6f, card.Voice(loop)!.Volume);
        int shot = audio.Play(Clip, 0.5f, 1f, loop: false);
        Assert.Equal(0.5f, card.Voice(shot)!.Volume);

        // The game's own mute is the card's, untouched by the quiet.
        audio.Muted = true;
        Assert.True(card.Muted);

        // Leaving the replayed game ends all its voices, and none of anyone else's.
        int other = card.Play(Clip, 1f, 1f, loop: true);
        audio.StopAll();
        Assert.False(card.IsPlaying(loop));
        Assert.False(card.IsPlaying(shot));
        Assert.True(card.IsPlaying(other));
    }
}
