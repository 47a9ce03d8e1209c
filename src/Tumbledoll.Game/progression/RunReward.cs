using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Game.Progression;

/// <summary>
/// What a finished run earns, decided the moment it ends: the score stored as the level's best when
/// it beats it, the score turned into coins (a ceiling with a random top-up, a bonus for a new
/// best), and the credit to the profile, paid once. The tally screen counts these numbers up; it
/// does not decide them, so a headless run learns and credits its coins without the animation.
/// </summary>
public sealed class RunReward
{
    /// <summary>Smallest and largest random top-up above the coin ceiling.</summary>
    public const int CeilTopUpMin = 11, CeilTopUpMax = 999;

    public int coins { get; private init; }
    public bool bestScore { get; private init; }

    /// <summary>The score's coins passed the ceiling and were replaced by the ceiling and a top-up.</summary>
    public bool capped { get; private init; }
    public bool credited { get; private set; }

    /// <summary>
    /// Settles a run of <paramref name="totalScore"/> on level <paramref name="levelID"/> (none: no
    /// best score to keep). Draws from <paramref name="random"/> only when the coins pass the ceiling.
    /// </summary>
    public static RunReward Settle(int? levelID, int totalScore, float coinExchangeRate, float highScoreExchangeRate,
        int scoreCeilValue, GameRandom random, PlayerPersistentData? profile)
    {
        bool best = levelID is int id && profile != null && profile.setBestScore(id, totalScore);
        int coins = CoinsFor(totalScore, coinExchangeRate);
        bool capped = coins > scoreCeilValue;
        if (capped) coins = scoreCeilValue + random.Range(CeilTopUpMin, CeilTopUpMax + 1);
        if (best) coins += BestScoreBonus(coins, highScoreExchangeRate);
        return new RunReward { coins = coins, bestScore = best, capped = capped };
    }

    /// <summary>Pays the coins into the profile; a second call pays nothing.</summary>
    public void Credit(PlayerPersistentData? profile)
    {
        if (credited) return;
        profile?.AddCoin(coins);
        credited = true;
    }

    /// <summary>Coins for a score before the ceiling: the integer part of score ÷ rate.</summary>
    public static int CoinsFor(int totalScore, float coinExchangeRate) => (int)(totalScore / coinExchangeRate);

    /// <summary>
    /// The best-score bonus: the integer part of rate × coins, raised to 1 and then held to at most
    /// coins. The lower bound is tested first, so a first run of 0 points still earns 1 coin.
    /// </summary>
    public static int BestScoreBonus(int coins, float rate)
    {
        int bonus = (int)(rate * coins);
        if (bonus < 1) return 1;
        return bonus > coins ? coins : bonus;
    }
}
