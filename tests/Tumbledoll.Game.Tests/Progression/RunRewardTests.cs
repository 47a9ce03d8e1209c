using Tumbledoll.Engine.Platform;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Tests.Progression;

public class RunRewardTests
{
    [Theory]
    // level, score, stored best before, coins, new best
    [InlineData(3, 0, null, 1, true)]              // a first run of nothing on a new level still earns the bonus coin
    [InlineData(0, 0, null, 0, false)]             // level 0 starts with a stored best of 0
    [InlineData(0, 1000, null, 1050, true)]        // 1000 coins and 5 % for the new best
    [InlineData(0, 1000, 1000, 1000, false)]       // equalling the best is no new best
    [InlineData(0, 900, 1000, 900, false)]
    [InlineData(0, 1001, 1000, 1051, true)]
    public void A_settled_run_pays_its_coins_and_keeps_the_best_score(int level, int score, int? before, int coins, bool best)
    {
        using var g = new ProfileGame();
        if (before is int b) g.Profile.setBestScore(level, b);
        var reward = RunReward.Settle(level, score, 1f, 0.05f, 15000, new GameRandom(1), g.Profile);
        Assert.Equal((coins, best, false), (reward.coins, reward.bestScore, reward.capped));
        Assert.Equal(Math.Max(score, before ?? 0), g.Profile.getBestScore(level));
        Assert.Equal(0, g.Profile.Coin);
        reward.Credit(g.Profile);
        reward.Credit(g.Profile);
        Assert.Equal(coins, g.Profile.Coin);
    }

    [Fact]
    public void Coins_past_the_ceiling_are_the_ceiling_and_a_random_top_up()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var reward = RunReward.Settle(null, 40000, 1f, 0.05f, 15000, new GameRandom(seed), profile: null);
            Assert.InRange(reward.coins, 15000 + RunReward.CeilTopUpMin, 15000 + RunReward.CeilTopUpMax);
            Assert.False(reward.bestScore);
            Assert.True(reward.capped);
        }
    }
}
