/*
 * Fixes how ClipStore looks up clips: by exact, case-sensitive name, with a later clip replacing
 * an earlier namesake and a missing one giving null and a log line. It also covers a context's
 * default store and the arguments AudioClip refuses.
 */
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Engine.Tests.Audio;

public class ClipStoreTests
{
    [Fact]
    public void Clips_are_found_by_exact_name_and_a_later_clip_replaces_one_of_the_same_name()
    {
        var lines = new List<string>();
        var store = new ClipStore(new GameLog(lines.Add));
        var first = new AudioClip("Bounce", new float[] { 0f, 0.5f }, 22050);
        var second = new AudioClip("Bounce", new float[] { 0f }, 22050);
        store.Add(first);
        Assert.Same(first, store.Get("Bounce"));
        store.Add(second);
        Assert.Same(second, store.Get("Bounce"));
        Assert.Equal(1, store.Count);

        Assert.Null(store.Get("bounce"));
        Assert.Null(store.Get("bounce"));
        Assert.Null(store.Get("Missing"));
        // Three failed lookups but two lines: the repeated "bounce" is logged only the first time.
        Assert.Equal(2, lines.Count);
        Assert.Contains("\"bounce\"", lines[0]);
    }

    [Fact]
    public void A_game_without_its_own_store_gets_an_empty_one_that_stays()
    {
        var ctx = new GameContext();
        var store = ctx.GetClips();
        Assert.Same(store, ctx.GetClips());
        // The engine has no sounds of its own: the game adds its clips.
        Assert.Equal(0, store.Count);
        Assert.Null(store.Get("SawActive"));
    }

    [Theory]
    [InlineData("", 44100)]
    [InlineData("Hit", 0)]
    public void A_clip_needs_a_name_and_a_positive_rate(string name, int rate)
    {
        // Each row breaks one rule only. ThrowsAny also accepts subclasses of ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip(name, new float[1], rate));
    }
}
