/*
 * Checks the two directions of traffic between the game and its host. Outgoing calls reach the
 * host at once, while incoming messages wait in the bridge until the next tick and are then
 * matched by object name and operation name. Receiver and RecordingHost write down what reaches
 * them, and the context's log shows what was turned away.
 */
using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Tests.Platform;

public class HostBridgeTests
{
    /// <summary>
    /// Mixes marked and unmarked public methods, all writing to one list, so a call that should
    /// have been turned away would show up in got.
    /// </summary>
    private sealed class Receiver : Component
    {
        public List<string> got = new();
        [HostCallback] public void Answer(string value) => got.Add(value);
        [HostCallback] public void Ping() => got.Add("ping");
        public void Unlock() => got.Add("unlocked");
        public void Pay(string amount) => got.Add("paid " + amount);
    }

    private sealed class RecordingHost : IHost
    {
        public List<string> calls = new();
        public void Call(string method, string[] args)
        {
            // Stands for a host that lacks the method; the test expects this exception to reach
            // whoever called the bridge.
            if (method == "Missing") throw new MissingMethodException(method);
            calls.Add(method + "(" + string.Join(",", args) + ")");
        }
    }

    [Fact]
    public void Calls_go_out_by_name_and_answers_arrive_at_the_start_of_the_next_frame()
    {
        var log = new List<string>();
        var ctx = new GameContext(log: log.Add);
        var host = new RecordingHost();
        var bridge = new HostBridge(ctx, host);
        ctx.SetService(bridge);
        var receiver = ctx.Scenes.CreateEmpty("s").Create("Bridge").AddComponent<Receiver>();
        bridge.Listen(receiver);

        bridge.Call("BtnClick", "endGame");
        Assert.Equal(new[] { "BtnClick(endGame)" }, host.calls);
        Assert.Throws<MissingMethodException>(() => bridge.Call("Missing"));

        bridge.Send("Bridge", "Answer", "42");
        bridge.Send("Bridge", "Ping");
        bridge.Send("Nobody", "Answer", "x");
        bridge.Send("Bridge", "NoSuchOperation", "x");
        Assert.Empty(receiver.got); // nothing is delivered in the middle of a frame
        ctx.Tick();
        Assert.Equal(new[] { "42", "ping" }, receiver.got);
        // Neither the unknown object nor the unknown operation throws during the tick; each leaves
        // one line in the log, and the two good messages still arrive in order.
        Assert.Equal(2, log.Count(l => l.Contains("Nobody") || l.Contains("NoSuchOperation")));
    }

    [Fact]
    public void Host_messages_reach_only_marked_operations_of_registered_receivers()
    {
        var log = new List<string>();
        var ctx = new GameContext(log: log.Add);
        var bridge = new HostBridge(ctx, null);
        ctx.SetService(bridge);
        var scene = ctx.Scenes.CreateEmpty("s");
        var listening = scene.Create("Bridge").AddComponent<Receiver>();
        var unregistered = scene.Create("Shop").AddComponent<Receiver>();
        var gone = scene.Create("Gone").AddComponent<Receiver>();
        bridge.Listen(listening);
        bridge.Listen(gone);
        // The tick after Destroy lets the removal take effect before any message is sent, so
        // "Gone" tests a receiver that was registered but no longer exists.
        ctx.Destroy(gone.SceneObject);
        ctx.Tick();

        bridge.Send("Bridge", "Unlock");           // public, not a host callback
        bridge.Send("Bridge", "Pay", "1000");      // public with one text, not a host callback
        bridge.Send("Bridge", "ToString");         // every object has it
        bridge.Send("Shop", "Answer", "free");     // marked, but its object never registered
        bridge.Send("Gone", "Ping");               // registered, then destroyed
        bridge.Send("Bridge", "Answer", "ok");
        ctx.Tick();

        Assert.Equal(new[] { "ok" }, listening.got);
        Assert.Empty(unregistered.got);
        Assert.Empty(gone.got);
        // One line for each of the five refused messages; only the sixth, "Answer" to "Bridge",
        // gets through.
        Assert.Equal(5, log.Count(l => l.Contains("dropped")));
    }

    [Fact]
    public void Without_a_host_a_call_fails_loudly()
    {
        var ctx = new GameContext();
        // A bridge may be built with no host, and still delivers incoming messages; only an
        // outgoing call fails.
        var bridge = new HostBridge(ctx, null);
        Assert.Throws<InvalidOperationException>(() => bridge.Call("GetName", "x"));
    }
}
