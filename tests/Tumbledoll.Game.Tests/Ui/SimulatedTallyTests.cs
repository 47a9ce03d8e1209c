/*
 * Runs the scripted simulator and a hand-driven gameplay scene against a settings store, to check
 * how runs use the profile. Two runs with the same seed on one store must add up their coins and
 * share one best score, while a run without a store starts from nothing. The last test counts
 * store reads during a tumble and expects none.
 */
using Tumbledoll.Engine.Storage;
using Tumbledoll.Game.Scenes;

namespace Tumbledoll.Game.Tests.Ui;

public class SimulatedTallyTests
{
    /// <summary>
    /// Content and catalogue are loaded once, on first use; each test wraps them in a GameSetup of
    /// its own, so that only the store differs.
    /// </summary>
    private static readonly Lazy<GameSetup> Shared = new(() => GameSetup.FromContentRoot(null, _ => { }));

    [Fact]
    public void Runs_on_one_profile_store_the_best_and_add_up_the_coins_and_without_one_start_fresh()
    {
        var folder = Directory.CreateTempSubdirectory("tumbledoll-tally-");
        try
        {
            var request = new RunRequest(Level: 1, Power: 1f, Seed: 3);
            RunResult first, second;
            // The store is closed at the end of this block, before the finally deletes the folder
            // holding its database file.
            using (var store = SettingsStore.Open(Path.Combine(folder.FullName, "profile.db"), _ => { }))
            {
                var setup = new GameSetup(Shared.Value.Content, Shared.Value.Catalogue, _ => { }) { Settings = store };
                first = Simulator.Run(request, setup);
                second = Simulator.Run(request, setup);
            }
            Assert.Equal("countdown", first.endedBy);
            Assert.True(first.score.total > 0);
            Assert.True(first.newBest);
            // The profile was empty, so the balance is this run's coins and nothing more.
            Assert.Equal(first.coins, first.balance);
            // The same seed plays the same run: equal to the stored best is not a new best, and no bonus.
            Assert.Equal(first.score, second.score);
            Assert.False(second.newBest);
            // One coin a point holds only up to the coin ceiling; a seed that scored above it
            // would break this line without any fault in the profile.
            Assert.Equal(first.score.total, second.coins);
            Assert.Equal(first.coins + second.coins, second.balance);

            // With no Settings given there is no earlier best, so the same seed earns the new-best
            // bonus again and ends with the first run's balance.
            var fresh = Simulator.Run(request, new GameSetup(Shared.Value.Content, Shared.Value.Catalogue, _ => { }));
            Assert.True(fresh.newBest);
            Assert.Equal(first.coins, fresh.balance);
        }
        finally { folder.Delete(recursive: true); }
    }

    [Fact]
    public void A_run_reads_the_profile_a_few_times_not_at_every_hit()
    {
        using var store = SettingsStore.OpenInMemory(_ => { });
        var setup = new GameSetup(Shared.Value.Content, Shared.Value.Catalogue, _ => { }) { Settings = store };
        var ctx = setup.CreateContext(1);
        using var scope = ctx.Enter();
        var flow = Tumbledoll.Game.Flow.GameFlowData.instance!;
        flow.levelPrefab = flow.levelList[0];
        ctx.Scenes.Load(GameplayScene.Name);
        ctx.Run(2);
        var gc = Tumbledoll.Game.Flow.GameController.instance!;
        gc.startSimulate(1f);
        // Taken after the launch, so reads made while loading the scene or starting the run do not
        // count.
        long before = store.ReadCount;
        // The first seven seconds of the tumble: dozens of hits and score changes, each of which
        // read the sound option or the best score from the database once.
        ctx.Run(420);
        // The run must not have ended yet: the tally works with the stored best and is no part of
        // what is measured.
        Assert.Equal(Tumbledoll.Game.Common.GAMESTATE.SIMULATING, gc.State);
        // Without hits that scored, zero reads would prove nothing.
        Assert.True(gc.score.damageScore > 0, $"damage {gc.score.damageScore}, air {gc.score.airScore}");
        Assert.Equal(0, store.ReadCount - before);
    }
}
