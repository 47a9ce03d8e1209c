/*
 * Drives GameController through its states in a real gameplay scene and checks what it reports on
 * the way. A run goes from PREGAME_READY to SIMULATING by startSimulate, and to POSTGAME by the
 * countdown or by endGame. Pausing steps aside from a run, and resetSimulate leads back to the
 * start. The tests listen to the controller's events and read the fixture's log to see that things
 * happen once and in order.
 */
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Tests.Flow;

public class GameControllerTests
{
    [Fact]
    public void The_first_new_game_raises_no_state_event_and_a_reset_from_a_run_raises_exactly_one()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);
        Assert.NotNull(gc.currentDoll);
        Assert.Equal(0, gc.lastDollID);
        Assert.Equal(-1, gc.lastVehicleID);
        Assert.Equal(-1, gc.lastKitID);

        var events = new List<GAMESTATE>();
        gc.OnStateChange += events.Add;
        // Assigning the state it already has must raise no event.
        gc.State = GAMESTATE.PREGAME_READY;
        Assert.Empty(events);

        gc.startSimulate(0.5f);
        f.Run(0.5f);
        gc.resetSimulate();
        Assert.Equal(new[] { GAMESTATE.SIMULATING, GAMESTATE.PREGAME_READY }, events);
        // The log is counted from the fixture's start, so the opening new game is not logged under
        // this action.
        Assert.Equal(1, f.Reports("resetSimulate"));

        events.Clear();
        gc.resetSimulate(); // already ready: a full new game, but no event
        Assert.Empty(events);
    }

    [Fact]
    public void A_countdown_ignores_repeated_starts_and_restarts_from_the_beginning_after_a_stop()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        gc.startSimulate(0f);
        gc.startCountEndGame();
        // Were the countdown merely held by the stop, 2.5 of its seconds would be used up and the
        // run would end too early below.
        f.Run(2.5f);
        gc.startCountEndGame(); // ignored: the running countdown goes on
        Assert.True(gc.counting);
        gc.stopCountEndgame();
        Assert.False(gc.counting);

        gc.startCountEndGame();
        // The restarted countdown takes about four seconds: still running after 3.9, over after
        // 4.1.
        f.Run(3.9f);
        Assert.Equal(GAMESTATE.SIMULATING, gc.State);
        f.Run(0.2f);
        Assert.Equal(GAMESTATE.POSTGAME, gc.State);
        Assert.Equal("countdown", gc.endedBy);
    }

    /// <summary>Ends the run from inside the next physics step, as the doll does past the limit, and notes the reports by then.</summary>
    private sealed class EndsInStep : Component
    {
        public GameController? gc;
        public List<(int id, int amount)>? reports;
        public int reportsByThen = -1;

        protected override void OnPhysicsStep()
        {
            // A set controller arms this component. Clearing it after the first step makes endGame
            // run once, and steps before the test assigns it do nothing.
            if (gc == null) return;
            gc.endGame();
            // Read straight after endGame returns, still within the step, to show that no report
            // has gone out by then.
            reportsByThen = reports!.Count;
            gc = null;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // inside a step: the counts are taken then, the profile written after the tick
    public void The_time_limit_during_a_countdown_ends_the_run_once(bool insideStep)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        var reports = new List<(int id, int amount)>();
        gc.gFData!.AchievementProgress += (id, amount) => { if (id <= 6) reports.Add((id, amount)); }; // 7 is coins, paid by the tally
        var mission = gc.currentLevel!.specialUnlock;

        gc.startSimulate(0f);
        gc.startCountEndGame();
        f.Run(1f);
        if (insideStep)
        {
            var ender = f.Context.Scenes.Active!.Create("ender").AddComponent<EndsInStep>();
            ender.gc = gc;
            ender.reports = reports;
            f.Context.Tick();
            // None during the step and seven once the tick is over: the reports are held back
            // until the physics step is done.
            Assert.Equal(0, ender.reportsByThen);
            Assert.Equal(7, reports.Count);
        }
        else gc.endGame(); // what the doll calls past the limit
        // Five seconds outlast what is left of the countdown started above, so one that was still
        // running would show up as a second ending.
        f.Run(5f);    // the stopped countdown must not end it again

        Assert.Equal(GAMESTATE.POSTGAME, gc.State);
        Assert.Equal("timeLimit", gc.endedBy);
        Assert.Equal(1, f.Reports("endGame"));
        Assert.Equal(7, reports.Count);
        // One report for each id from 0 to 6, in rising order.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, reports.Select(r => r.id));
        Assert.Equal((0, 1), reports[0]);
        Assert.Equal((6, 0), reports[6]); // no vehicle: no vehicle breaks
    }

    [Fact]
    public void The_doll_ends_a_still_run_by_the_countdown()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        gc.startSimulate(0f);
        // The limit keeps a run that never ends from hanging the test: it fails here instead.
        Assert.True(f.Context.RunUntil(() => gc.State == GAMESTATE.POSTGAME, 60 * 20));
        Assert.Equal("countdown", gc.endedBy);
        Assert.InRange(gc.score.totalScore, 0, 499);
    }

    [Fact]
    public void Score_is_frozen_outside_a_run()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        var totals = new List<int>();
        gc.score.OnScoreChange += totals.Add;
        // No run has started yet, so these points are dropped.
        gc.score.addScore(50, SCORE_TYPE.DAMAGE);
        Assert.Equal(0, gc.score.totalScore);

        gc.startSimulate(0f);
        gc.score.addScore(51, SCORE_TYPE.BONEBREAK);
        gc.score.addScore(60, SCORE_TYPE.DAMAGE);
        gc.pauseGame();
        gc.score.addScore(70, SCORE_TYPE.AIR);
        // The event carries the running total, 51 and then 51 + 60 = 111. The 70 points added
        // during the pause neither count nor raise an event.
        Assert.Equal(new[] { 51, 111 }, totals);
        Assert.Equal(51, gc.score.boneBreakScore);
        Assert.Equal(60, gc.score.damageScore);
        Assert.Equal(0, gc.score.airScore);

        gc.resumeGame();
        gc.resetSimulate();
        Assert.Equal(0, gc.score.totalScore);
        // The reset announces the new total of 0 to listeners too.
        Assert.Equal(0, totals[^1]);
    }

    [Fact]
    public void Pause_remembers_the_state_and_resume_restores_it_with_normal_time()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        gc.startSimulate(1f);
        // Slows time before the pause, so the check below can tell normal speed from the speed
        // that held before.
        GameTimeManager.instance!.slowTime(0.5f);
        gc.pauseGame();
        Assert.Equal(GAMESTATE.PAUSE, gc.State);
        Assert.Equal(0f, f.Context.Time.TimeScale);
        // With a time scale of 0 the 30 ticks still run, but none of them may take a physics step.
        long steps = f.Context.Time.PhysicsStepCount;
        f.Context.Run(30);
        Assert.Equal(steps, f.Context.Time.PhysicsStepCount);

        gc.resumeGame();
        Assert.Equal(GAMESTATE.SIMULATING, gc.State);
        Assert.Equal(1f, f.Context.Time.TimeScale);
        // Slow motion shortens the physics step as well as the time scale, so both have to be back
        // to normal.
        Assert.Equal(1f / 60f, f.Context.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void No_kit_hides_the_use_kit_button_and_lookups_take_the_first_entry_with_the_id()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        // The id -1 stands for no kit and leaves currentKit null.
        gc.createKit(-1);
        Assert.Null(gc.currentKit);
        gc.startSimulate(0.2f);
        Assert.False(gc.useKitButton!.ActiveSelf);
        gc.UseKit(); // the keyboard can reach it without a kit: nothing happens

        var pool = gc.gFData!.dollPoolPrefab;
        // The lookup returns the pool's own entry and not a copy, and null for an id the pool does
        // not hold.
        var first = gc.getPrefab(pool, pool[0].id);
        Assert.Same(pool[0], first);
        Assert.Null(gc.getPrefab(pool, 12345));
    }
}
