/*
 * Exercises the reward bridge from request to payout, mostly in a headless ProfileGame with an
 * in-game sponsor break standing between the two. Target puts a probe on a persistent object and
 * allows its type, ShowReward makes that object pending, and the tests then tap the break's
 * buttons and run frames. Outcomes are read from the probe's calls, the bridge's pending objects
 * and the log. Later tests send messages by object and method name through HostBridge, and check
 * which ones take effect.
 */
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Tests.Progression;

namespace Tumbledoll.Game.Tests.Host;

/// <summary>A reward receiver from outside the game's own code: it has to be allowed first.</summary>
public sealed class RewardProbe : Component
{
    /// <summary>
    /// Each overload leaves its own trace, "()" or the word it was given, so one comparison shows
    /// both which overload ran and how often.
    /// </summary>
    public readonly List<string> calls = new();
    [RewardCallback] public void Granted() => calls.Add("()");
    [RewardCallback] public void Granted(string word) => calls.Add(word);
    /// <summary>
    /// Public but without the attribute, so an entry of "unmarked" would mean that a request can
    /// reach any public method.
    /// </summary>
    public void Unmarked() => calls.Add("unmarked");
}

/// <summary>Marked, but never allowed.</summary>
public sealed class StrangerProbe : Component
{
    /// <summary>
    /// Has to stay at 0 even when this component sits on the pending target, because its type is
    /// not passed to AllowRewardReceiver.
    /// </summary>
    public int calls;
    [RewardCallback] public void Granted() => calls++;
}

public sealed class AdManderTests
{
    /// <summary>
    /// Call this before ShowReward: the receiver's type must be allowed by the time the request
    /// comes back as a callback.
    /// </summary>
    private static (SceneObject target, RewardProbe probe) Target(ProfileGame g)
    {
        var o = g.Context.Scenes.Persistent.Create("Shop");
        var probe = o.AddComponent<RewardProbe>();
        g.Bridge.AllowRewardReceiver(typeof(RewardProbe));
        return (o, probe);
    }

    /// <summary>
    /// Looks the break up afresh on each call, so null after a step means that the break has gone.
    /// </summary>
    private static SponsorBreak? Break(ProfileGame g) => g.Context.FindObjectOfType<SponsorBreak>();

    [Fact]
    public void A_watched_break_echoes_the_request_which_rewards_its_target_once()
    {
        using var g = new ProfileGame();
        var (target, probe) = Target(g);
        int id = AdMander.InstanceIdOf(target);
        // The id must be the same on a second call, since the request carries it as text and the
        // callback finds the target by it.
        Assert.Equal(id, AdMander.InstanceIdOf(target));

        g.Bridge.ShowReward("Granted", "RewardProbe", target, null);
        var brk = Break(g)!;
        // Without a parameter the request has three fields: instance id, operation, component
        // type.
        Assert.Equal($"{id},Granted,RewardProbe", brk.request);
        Assert.Equal(new[] { target }, g.Bridge.objects);

        // A paused game does not hold the break up: it plays in real time.
        g.Context.Time.TimeScale = 0f;
        brk.watchButton!.Tap();
        // Stops 0.2 s short of the end, and the next run goes 0.2 s past it. ProfileGame.Run
        // rounds up to whole frames, so the margin keeps that rounding from deciding the result.
        g.Run(DesktopHost.BreakSeconds - 0.2f);
        Assert.Empty(probe.calls);
        g.Run(0.4f);
        Assert.Equal(new[] { "()" }, probe.calls);
        Assert.Empty(g.Bridge.objects);
        Assert.Null(Break(g));
        Assert.Equal(1, g.Count("----视频奖励回调Granted----"));

        // Replays the request that has already paid. Its target left the pending objects with the
        // first payout, so the id finds nothing and the call count stays at one.
        g.Context.GetService<HostBridge>()!.Send("AdMander", "RewardCallBack", brk.request);
        g.Run(0.1f);
        Assert.Single(probe.calls);
        Assert.Equal(1, g.Count($"----no scene object with this instance id can be found: {id}"));
    }

    [Fact]
    public void A_skipped_break_rewards_nothing_and_leaves_the_target_pending()
    {
        using var g = new ProfileGame();
        var (target, probe) = Target(g);
        g.Bridge.ShowReward("Granted", "RewardProbe", target, null);
        var brk = Break(g)!;
        g.Run(0.5f);
        brk.watchButton!.Tap();
        g.Run(1f);
        brk.skipButton!.Tap();
        // Runs for twice the break's length, so a reward that was merely delayed by the skip would
        // show up here.
        g.Run(DesktopHost.BreakSeconds * 2);
        Assert.Empty(probe.calls);
        Assert.Null(Break(g));
        Assert.Equal(new[] { target }, g.Bridge.objects);
        Assert.DoesNotContain(g.Log, l => l.StartsWith("----视频奖励回调"));
    }

    [Theory]
    [InlineData("word", "word")]
    [InlineData("a,b", "()")]   // five fields: no parameter, so the operation without arguments
    [InlineData("", "()")]
    [InlineData(null, "()")]
    public void The_parameter_travels_as_a_fourth_field(string? param, string received)
    {
        using var g = new ProfileGame();
        var (target, probe) = Target(g);
        // Cheating grants inside ShowReward itself, so the probe can be read without tapping a
        // break or running a frame.
        g.Bridge.cheating = true;
        g.Bridge.ShowReward("Granted", "RewardProbe", target, param);
        Assert.Equal(new[] { received }, probe.calls);
    }

    /// <summary>
    /// The {0} is filled with the target's real id, so an id of 42 gives "42,Unmarked,RewardProbe".
    /// The "12x" row has no placeholder and goes through as it is, an id that is not a number; the
    /// last row is one field short.
    /// </summary>
    [Theory]
    [InlineData("{0},Unmarked,RewardProbe", "not a reward operation")]
    [InlineData("{0},Missing,RewardProbe", "not a reward operation")]
    [InlineData("{0},Granted,StrangerProbe", "not a reward operation")]
    [InlineData("{0},Granted,Transform", "no scene object")]
    [InlineData("12x,Granted,RewardProbe", "no scene object")]
    [InlineData("{0},Granted", "not a reward request")]
    public void A_callback_invokes_only_a_marked_operation_of_a_known_type_on_a_pending_target(string request, string logged)
    {
        using var g = new ProfileGame();
        var (target, probe) = Target(g);
        // With the component really on the target, its row can only be refused because the type
        // was not allowed, not because nothing was found.
        var stranger = target.AddComponent<StrangerProbe>();
        // Makes the target pending first; otherwise the rows that expect "not a reward operation"
        // could fail earlier, on the lookup of the object.
        g.Bridge.ShowReward("Granted", "RewardProbe", target, null);
        g.Bridge.RewardCallBack(string.Format(request, AdMander.InstanceIdOf(target)));
        Assert.Empty(probe.calls);
        Assert.Equal(0, stranger.calls);
        Assert.Contains(g.Log, l => l.Contains(logged));
    }

    [Fact]
    public void Cheating_grants_at_once_and_calls_no_host_method()
    {
        using var g = new ProfileGame();
        var (target, probe) = Target(g);
        g.Bridge.cheating = true;
        g.Bridge.ShowReward("Granted", "RewardProbe", target, null);
        g.Bridge.BtnClick("More");
        Assert.Equal(new[] { "()" }, probe.calls);
        Assert.Null(Break(g));
        Assert.Equal(1, g.Count("----观看奖励视频----"));
        Assert.Equal(1, g.Count("------点击按钮: More------"));
        Assert.DoesNotContain(g.Log, l => l.StartsWith("host:"));
    }

    [Fact]
    public void The_desktop_is_the_platform_and_the_privacy_page_and_age_text_come_from_the_settings()
    {
        // The store is filled before the game context is created, so both settings are there from
        // the start.
        using var g = new ProfileGame(store =>
        {
            store.SetString(HostSettings.PrivacyAddressKey, "https://tumbledoll.example/privacy");
            store.SetString(HostSettings.AgeTextKey, "Ages 12 and up");
        });
        var platforms = new List<string>();
        var ages = new List<string>();
        AdMander.platformChangeAction += platforms.Add;
        AdMander.ageTextAction += ages.Add;
        Assert.Equal("https://tumbledoll.example/privacy", AdMander.PAURL);

        g.Bridge.ChangePlatform();
        g.Bridge.ChangePA();
        g.Bridge.BtnClick("ChangeAgeText");
        g.Run(0.05f);
        Assert.Equal(new[] { "desktop" }, platforms);
        Assert.Equal("desktop", AdMander.platformString);
        Assert.Equal("desktop", g.Bridge.platform);
        Assert.Equal(new[] { "Ages 12 and up" }, ages);

        // Swaps the address for one with a file scheme; PA must then log a refusal.
        g.Bridge.PAChangeCallBack("file:///etc/passwd");
        g.Bridge.PA();
        Assert.Contains(g.Log, l => l.Contains("\"file:///etc/passwd\" is not an http or https address"));
    }

    [Fact]
    public void The_video_offer_is_answered_on_the_game_controller()
    {
        using var g = new ProfileGame();
        g.LoadGameplay();
        var gc = g.Controller;
        // Set before startNewGame, which is expected to leave the button showing.
        gc.videoBtn = g.Context.Scenes.Active!.Create("VideoButton");
        gc.startNewGame();
        Assert.True(gc.videoBtn.ActiveSelf);
        gc.VideoClick();
        g.Run(0.05f);
        Assert.False(gc.videoBtn.ActiveSelf);
    }

    [Fact]
    public void Direct_host_messages_reach_only_the_host_callbacks_so_a_host_cannot_pay_or_unlock()
    {
        using var g = new ProfileGame();
        g.LoadGameplay();
        var host = g.Context.GetService<HostBridge>()!;
        var video = new SceneObject("VideoButton");
        g.Controller.videoBtn = video;
        video.SetParent(g.Controller.SceneObject, keepWorldPose: false);
        // Taken before any message is sent, so an unwanted payout shows as a difference.
        int coins = g.Profile.Coin;

        host.Send("Endgame", "DoubleVideo_CallBack");          // the tally's reward, only for a watched video
        host.Send("PlayerPersistentData", "unlockItem", "LEVEL2");
        host.Send("GameController", "startSimulate");
        host.Send("AdMander", "BtnClick", "endGame");
        host.Send("AdMander", "PlatformChangeCallBack", "oppo"); // a host callback: delivered
        host.Send("GameController", "VideoResetAD_CallBack");  // likewise
        g.Run(0.1f);

        Assert.Equal(coins, g.Profile.Coin);
        Assert.False(g.Profile.hasShopItem("LEVEL2", 2));
        Assert.Equal(Common.GAMESTATE.PREGAME_READY, g.Controller.State);
        Assert.Equal(0, g.Count("------点击按钮: endGame------"));
        Assert.Equal("oppo", AdMander.platformString);
        Assert.False(video.ActiveSelf);
        // One log line for each of the first four messages; the two delivered callbacks add none.
        Assert.Equal(4, g.Log.Count(l => l.StartsWith("host message", StringComparison.Ordinal)));
    }
}
