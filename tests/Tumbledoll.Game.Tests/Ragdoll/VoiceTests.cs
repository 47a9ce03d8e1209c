/*
 * Checks which sounds a doll makes when hit, when screaming, in slow motion and when muted.
 * Running starts a run and sets damage limits that suit the tests, and Played lists the names of
 * the clips the silent audio device was asked to play. The tests call Damage or Scream and then
 * compare that history, or the state of the audio sources.
 */
using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Tests.Ragdoll;

public class VoiceTests
{
    /// <summary>
    /// The history also keeps clips that have ended, so it shows whether a sound was ever started,
    /// and how often.
    /// </summary>
    private static List<string> Played(GameFixture f) => ((NullAudioDevice)f.Context.GetAudioDevice()).History.Select(v => v.Clip.Name).ToList();

    /// <summary>
    /// Leaves the fixture's context again before returning, so each test has to enter it itself.
    /// </summary>
    private static (GameFixture f, Doll doll) Running()
    {
        var f = new GameFixture();
        using (f.Enter()) f.Controller.startSimulate(0f);
        var doll = f.Controller.currentDoll!;
        // With limits of 40 and 1000, the damage of 50 used below counts as a hit but breaks no
        // bone.
        doll.minDamage = 40;
        doll.partBreakForce = 1000;
        return (f, doll);
    }

    [Theory]
    [InlineData("Head", true)]
    [InlineData("Chest", true)]
    [InlineData("Spine", false)]
    [InlineData("RightHand", false)]
    public void Only_hits_on_head_and_chest_say_ouch(string part, bool ouch)
    {
        var (f, doll) = Running();
        using var _ = f.Enter();
        doll.getPart(part).Damage(50, Vector2.Zero);
        var played = Played(f);
        Assert.Contains(doll.getPart(part).hitAudio!.Clip!.Name, played);
        Assert.Equal(ouch, played.Contains(doll.ouchClip));
    }

    [Fact]
    public void A_scream_is_not_restarted_and_a_headless_doll_never_screams()
    {
        var (f, doll) = Running();
        using var _ = f.Enter();
        doll.Scream(1f);
        doll.Scream(1f);
        Assert.True(doll.scream!.IsPlaying);
        // Two calls gave one entry: the second found the scream still playing.
        Assert.Single(Played(f), doll.screamClip);

        // Without its hinge the head is off the body. The ticks below let the doll notice and stop
        // the scream.
        f.Context.Destroy(doll.getPart("Head").partHingeJoint!);
        f.Context.Tick();
        f.Context.Tick();
        Assert.False(doll.scream.IsPlaying);
        doll.Scream(1f);
        Assert.False(doll.scream.IsPlaying);
        // Still one entry, so the refused scream was never sent to the device.
        Assert.Single(Played(f), doll.screamClip);
    }

    [Fact]
    public void Slow_motion_lowers_every_doll_voice_and_normal_time_restores_it()
    {
        var (f, doll) = Running();
        using var _ = f.Enter();
        // Lowered below the damage of 60, so the hit breaks a bone and brings on slow motion.
        doll.partBreakForce = 45;
        doll.getPart("Hip").Damage(60, Vector2.Zero);
        Assert.Equal(0.75f, doll.scream!.Pitch);
        Assert.Equal(0.75f, doll.ouch!.Pitch);
        Assert.All(doll.parts.Values, p => Assert.Equal((0.75f, 0.75f), (p.hitAudio!.Pitch, p.boneBreakAudio!.Pitch)));
        // Slow motion is over within this time, and the pitch returns without any further call.
        f.Run(0.6f);
        Assert.Equal(1f, doll.scream.Pitch);
        Assert.Equal(1f, doll.getPart("LeftFoot").boneBreakAudio!.Pitch);
    }

    [Fact]
    public void A_doll_without_sound_stays_silent()
    {
        var (f, doll) = Running();
        using var _ = f.Enter();
        doll.allowSound = false;
        doll.getPart("Chest").Damage(50, Vector2.Zero);
        doll.Scream(1f);
        Assert.DoesNotContain(Played(f), n => n == doll.ouchClip || n == doll.screamClip || n.StartsWith("Hit"));
    }
}
