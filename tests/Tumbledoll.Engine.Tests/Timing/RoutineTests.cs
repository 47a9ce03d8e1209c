/*
 * Checks routines and calls by name on a component, driven by running the game context a chosen
 * number of ticks, sixty to the second. Host provides the pieces: Waits is a routine that logs its
 * begin, yields one wait and logs its end, while Mark and Tick are the targets of Invoke. A
 * routine's first step runs inside StartRoutine or RestartRoutine, so begin entries appear before
 * a tick has run. The tests then compare the order of log entries, the counters and the handles'
 * IsRunning after each stretch of ticks.
 */
using System.Collections;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;

namespace Tumbledoll.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public List<string> log = new();
        public int ticks;
        public void Tick() => ticks++;
        public void Mark() => log.Add("mark@" + Context.Time.Time.ToString("0.00"));

        /// <summary>
        /// The wait is passed in as an object so one routine serves each kind of wait. A null wait
        /// resumes at the next tick.
        /// </summary>
        public IEnumerator Waits(object wait, string name)
        {
            log.Add(name + ":begin");
            yield return wait;
            log.Add(name + ":end");
        }
    }

    private static (GameContext ctx, Host host) NewHost()
    {
        var ctx = new GameContext();
        var host = ctx.Scenes.CreateEmpty("t").Create("host").AddComponent<Host>();
        return (ctx, host);
    }

    [Fact]
    public void Game_time_waits_stretch_with_the_time_scale_and_freeze_at_zero_while_real_time_waits_do_not()
    {
        var (ctx, host) = NewHost();
        ctx.Time.TimeScale = 0.5f;
        var game = host.StartRoutine(host.Waits(new WaitSeconds(1f), "game"));
        var real = host.StartRoutine(host.Waits(new WaitRealSeconds(1f), "real"));
        Assert.Equal(new[] { "game:begin", "real:begin" }, host.log); // first step runs at once

        // 61 ticks are just over one real second, which ends the real wait, but at half scale only
        // about 0.51 game seconds, so the game wait goes on. The extra tick keeps rounding from
        // deciding the result.
        ctx.Run(61);
        Assert.False(real.IsRunning);
        Assert.True(game.IsRunning);

        ctx.Time.TimeScale = 0f;
        // Ten real seconds pass with game time standing still, so the game wait must not move.
        ctx.Run(600);
        Assert.True(game.IsRunning);

        ctx.Time.TimeScale = 0.5f;
        // Together with the first stretch this makes 122 ticks at half scale, about 1.02 game
        // seconds, enough to end the wait of one second.
        ctx.Run(61);
        Assert.False(game.IsRunning);
        Assert.Equal(new[] { "game:begin", "real:begin", "real:end", "game:end" }, host.log);
    }

    // Many routines wait at once, each on its own kind of wait; at every tick the due ones resume
    // in the order they began waiting, and the others keep theirs for later ticks.
    [Theory]
    [InlineData("frame,t0.045,t0.02,frame,t0.045,t0.09,frame,t0.02")]
    [InlineData("t0.09,t0.09,t0.045,t0.045,frame,frame")]
    [InlineData("t0.02,frame,t0.075,t0.02,t0.075,frame,t0.02,frame")]
    public void Due_routines_resume_in_the_order_they_waited_and_the_rest_keep_theirs(string waits)
    {
        var (ctx, host) = NewHost();
        var kinds = waits.Split(',');
        for (int i = 0; i < kinds.Length; i++)
        {
            // An entry such as t0.045 loses its first letter and is parsed with the invariant
            // culture, so the decimal point reads the same under other regional settings.
            object wait = kinds[i] == "frame" ? null! : new WaitSeconds(float.Parse(kinds[i][1..], System.Globalization.CultureInfo.InvariantCulture));
            host.StartRoutine(host.Waits(wait, i.ToString()));
        }
        // The begin entries were logged while starting the routines. Clearing them leaves only
        // resumptions to compare.
        host.log.Clear();
        var expected = new List<string>();
        var waiting = Enumerable.Range(0, kinds.Length).ToList();
        // Eight ticks reach about 0.133 seconds, past the longest wait of 0.09, which falls due at
        // tick 6.
        for (int tick = 1; tick <= 8; tick++)
        {
            ctx.Tick();
            double now = ctx.Time.Time;
            // The model keeps indexes in starting order, so the due ones come out in the order
            // they must resume. In the first row, tick 1 gives 0, 3, 6, tick 2 gives 2, 7, tick 3
            // gives 1, 4, and tick 6 gives 5. The small tolerance absorbs rounding in the summed
            // time.
            var due = waiting.Where(i => kinds[i] == "frame" || now >= float.Parse(kinds[i][1..], System.Globalization.CultureInfo.InvariantCulture) - 1e-6).ToList();
            expected.AddRange(due.Select(i => i + ":end"));
            waiting.RemoveAll(due.Contains);
            // Comparing the whole log after each tick catches a routine that resumes too early or
            // too late, not just a wrong final order.
            Assert.Equal(expected, host.log);
        }
        Assert.Empty(waiting);
    }

    [Fact]
    public void Frame_and_physics_step_waits_resume_at_their_points()
    {
        var (ctx, host) = NewHost();
        host.StartRoutine(host.Waits(null!, "frame"));
        host.StartRoutine(host.Waits(WaitPhysicsStep.Instance, "step"));
        ctx.Time.TimeScale = 0f; // no physics steps: only the frame wait resumes
        ctx.Tick();
        Assert.Contains("frame:end", host.log);
        Assert.DoesNotContain("step:end", host.log);
        ctx.Time.TimeScale = 1f;
        ctx.Tick();
        Assert.Contains("step:end", host.log);
    }

    [Fact]
    public void A_restarted_routine_reuses_its_handle_stops_what_ran_on_it_and_a_stranger_handle_is_not_taken()
    {
        var (ctx, host) = NewHost();
        // With no handle to reuse, a null argument makes RestartRoutine supply a new one.
        var first = host.RestartRoutine(null, host.Waits(new WaitSeconds(0.5f), "a"));
        ctx.Run(10);
        var again = host.RestartRoutine(first, host.Waits(new WaitSeconds(0.5f), "b"));
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        ctx.Run(25); // past a's end: a was stopped, b waits its own full half second
        Assert.Equal(new[] { "a:begin", "b:begin" }, host.log);
        // Routine b began at tick 10 and waits 30 ticks, so it is due at tick 40. The previous run
        // stopped at tick 35 and this one goes on to 45.
        ctx.Run(10);
        Assert.Equal(new[] { "a:begin", "b:begin", "b:end" }, host.log);
        Assert.False(again.IsRunning);

        // Once finished it can run again; another component's handle is never taken over.
        Assert.Same(first, host.RestartRoutine(first, host.Waits(null!, "c")));
        var other = ctx.Scenes.Active!.Create("other").AddComponent<Host>();
        // The handle belongs to host and still carries routine c. The other component must get a
        // handle of its own, and c must go on running.
        var own = other.RestartRoutine(first, other.Waits(null!, "d"));
        Assert.NotSame(first, own);
        Assert.True(first.IsRunning);
        ctx.Run(1);
        Assert.Contains("c:end", host.log);
        Assert.Contains("d:end", other.log);
    }

    [Fact]
    public void Routines_stop_by_handle_all_at_once_and_with_their_component()
    {
        var (ctx, host) = NewHost();
        var a = host.StartRoutine(host.Waits(new WaitSeconds(0.5f), "a"));
        var b = host.StartRoutine(host.Waits(new WaitSeconds(0.5f), "b"));
        a.Stop();
        // A full second is twice the wait, so a missing a:end means the routine was stopped and
        // not merely late.
        ctx.Run(60);
        Assert.DoesNotContain("a:end", host.log);
        Assert.Contains("b:end", host.log);

        var c = host.StartRoutine(host.Waits(new WaitSeconds(0.5f), "c"));
        var d = host.StartRoutine(host.Waits(new WaitSeconds(0.5f), "d"));
        host.StopAllRoutines();
        Assert.False(c.IsRunning || d.IsRunning);

        var e = host.StartRoutine(host.Waits(new WaitSeconds(0.5f), "e"));
        ctx.Destroy(host.SceneObject);
        ctx.Run(60);
        // The handle is read only after the run, so the test does not demand that it stops at the
        // very moment Destroy is called.
        Assert.False(e.IsRunning);
        Assert.DoesNotContain("e:end", host.log);
    }

    [Fact]
    public void Nested_routines_run_to_completion_before_the_outer_one_resumes()
    {
        var (ctx, host) = NewHost();
        IEnumerator Outer()
        {
            // Yielding another enumerator makes the outer routine wait for it. The inner wait
            // takes 15 ticks, and the 30 run below leave room for both to finish.
            yield return host.Waits(new WaitSeconds(0.25f), "inner");
            host.log.Add("outer:end");
        }
        host.StartRoutine(Outer());
        ctx.Run(30);
        Assert.Equal(new[] { "inner:begin", "inner:end", "outer:end" }, host.log);
    }

    [Fact]
    public void Delayed_and_repeating_calls_by_name_fire_on_game_time_and_cancel()
    {
        var (ctx, host) = NewHost();
        host.Invoke(nameof(Host.Mark), 0.5f);
        host.InvokeRepeating(nameof(Host.Tick), 0.1f, 0.25f);
        Assert.True(host.IsInvoking(nameof(Host.Tick)));

        ctx.Run(60); // one second: the tick at 0.1, 0.35, 0.6, 0.85
        Assert.Single(host.log);
        Assert.Equal(4, host.ticks);

        host.CancelInvoke(nameof(Host.Tick));
        Assert.False(host.IsInvoking(nameof(Host.Tick)));
        // Left uncancelled, the repeating call would fire four more times in this second, at 1.1,
        // 1.35, 1.6 and 1.85.
        ctx.Run(60);
        Assert.Equal(4, host.ticks);

        // An unknown name fails at the Invoke call itself, not a second later when the call would
        // fall due.
        Assert.Throws<MissingMethodException>(() => host.Invoke("NoSuchOperation", 1f));
        host.PrepareInvoke(nameof(Host.Mark));   // looked up ahead, as a hazard does when it is made
        Assert.Throws<MissingMethodException>(() => host.PrepareInvoke("NoSuchOperation"));
    }

    [Fact]
    public void A_call_done_with_serves_a_later_one_that_fires_once_at_its_own_time_for_its_own_owner()
    {
        var (ctx, host) = NewHost();
        var other = ctx.Scenes.Active!.Create("other").AddComponent<Host>();
        const int rounds = 12;   // more than the calls kept spare
        for (int round = 0; round < rounds; round++)
        {
            host.Invoke(nameof(Host.Mark), 0.1f);
            other.Invoke(nameof(Host.Tick), 0.2f);
            host.Invoke(nameof(Host.Tick), 0.05f);
            // The cancelled call was due after 3 ticks, so it would show up in host.ticks if it
            // survived. The other component waits on the same method name and must not be
            // cancelled with it.
            host.CancelInvoke(nameof(Host.Tick));
            // After 7 ticks Mark, due at 6, has fired, while the other component's call, due at
            // 12, is still pending. The next 7 ticks complete it, so each round starts with
            // nothing waiting.
            ctx.Run(7);
            Assert.False(host.IsInvoking(nameof(Host.Mark)));
            Assert.True(other.IsInvoking(nameof(Host.Tick)));
            ctx.Run(7);
            Assert.False(other.IsInvoking(nameof(Host.Tick)));
        }
        Assert.Equal(rounds, host.log.Count);
        Assert.Equal((0, rounds), (host.ticks, other.ticks));
    }

    [Fact]
    public void An_idle_handle_runs_nothing_until_restarted_and_then_runs_as_a_started_routine()
    {
        var (ctx, host) = NewHost();
        var h = host.IdleRoutineHandle();
        Assert.False(h.IsRunning);
        ctx.Run(5);
        Assert.Empty(host.log);
        Assert.Same(h, host.RestartRoutine(h, host.Waits(new WaitSeconds(0.1f), "a")));
        Assert.Equal(new[] { "a:begin" }, host.log);
        ctx.Run(10);
        Assert.Equal(new[] { "a:begin", "a:end" }, host.log);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Calls_by_name_stop_with_the_component()
    {
        var (ctx, host) = NewHost();
        host.InvokeRepeating(nameof(Host.Tick), 0f, 0.1f);
        ctx.Run(10);
        // The count so far is taken as the baseline, since the test needs only that calls were
        // arriving before the component went away.
        int before = host.ticks;
        Assert.True(before > 0);
        ctx.Destroy(host.SceneObject);
        ctx.Run(60);
        Assert.Equal(before, host.ticks);
    }
}
