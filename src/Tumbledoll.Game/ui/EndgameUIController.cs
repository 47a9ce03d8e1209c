using System.Collections;
using System.Globalization;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// The end-of-run tally: stores the level's best score, turns the score into coins, counts the
/// six category scores and then the coins up label by label, credits the coins when the count is
/// done, and offers to double them once through a rewarded video.
/// </summary>
public sealed class EndgameUIController : Component
{
    [RuntimeState] public int al;
    public Label? coin, damage, air, flip, bone, vehicle, dismember;
    public float coinExchangeRate = 1f;
    public float highScoreExchangeRate = 0.05f;
    public float timeRun = 0.18f;
    [RuntimeState] public RoutineHandle? cRunAnimated;
    [RuntimeState] public int coinEarnedAmount;
    public TweenScale? x2Button;
    public TweenAlpha? highScoreBonus;
    [RuntimeState] public bool bestScore;
    public int scoreCeilValue = 15000;

    /// <summary>Smallest and largest random top-up above the coin ceiling.</summary>
    public const int CeilTopUpMin = 11, CeilTopUpMax = 999;

    /// <summary>True once the count-up of the latest <see cref="show"/> has credited its coins.</summary>
    [RuntimeState] public bool credited;

    /// <summary>Raised with the amount when the count-up credits the coins.</summary>
    public event Action<int>? CoinsCredited;

    public void show(int totalscore, int damagescore, int airscore, int flipscore, int bonescore, int vehiclescore, int dismemberscore)
    {
        // A desktop build has no host that cares; the tally goes on whatever happens.
        AdMander.instance?.CallHostGuarded("ShowEnd");

        x2Button?.SceneObject.SetActive(totalscore > 0);
        highScoreBonus?.SceneObject.SetActive(false);

        var gc = GameController.instance;
        var level = gc?.currentLevel;
        var profile = PlayerPersistentData.instance;
        bestScore = level != null && profile != null && profile.setBestScore(level.levelID, totalscore);

        int coins = CoinsFor(totalscore);
        if (coins > scoreCeilValue) coins = scoreCeilValue + Context.Random.Range(CeilTopUpMin, CeilTopUpMax + 1);
        if (bestScore) coins += BestScoreBonus(coins, highScoreExchangeRate);
        coinEarnedAmount = al = coins;
        Context.Log.Write("Coin" + coins);

        var labels = new[] { damage, air, flip, bone, vehicle, dismember, coin };
        var values = new[] { damagescore, airscore, flipscore, bonescore, vehiclescore, dismemberscore, coins };
        foreach (var l in labels)
            if (l != null) l.text = "0";

        StopAllRoutines();
        credited = false;

        var mission = level?.specialUnlock;
        if (mission != null && mission.amount > 0 && !mission.doneFromStart) gc?.pMission?.ShowMission(mission);

        cRunAnimated = StartRoutine(animateLabels(labels, values, coins));
    }

    /// <summary>Coins for a score before the ceiling: the integer part of score ÷ rate.</summary>
    public int CoinsFor(int totalscore) => (int)(totalscore / coinExchangeRate);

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

    public IEnumerator animateLabels(Label?[] labels, int[] values, int coinEarnedAmount)
    {
        for (int i = 0; i < labels.Length; i++)
        {
            float target = values[i];
            float c = 0f;
            float frame = Context.Time.DeltaTime > 0f ? Context.Time.DeltaTime : Context.Time.FixedDeltaTime;
            float step = frame * target / timeRun;
            do
            {
                c = Math.Clamp(c + step, c, Math.Max(c, target));
                var label = labels[i];
                if (label != null) label.text = ((int)c).ToString(CultureInfo.InvariantCulture);
                yield return WaitPhysicsStep.Instance;
            } while (c < target);
        }

        var profile = PlayerPersistentData.instance;
        profile?.AddCoin(coinEarnedAmount);
        credited = true;

        if (highScoreBonus != null)
        {
            if (bestScore)
            {
                highScoreBonus.SceneObject.SetActive(true);
                highScoreBonus.ResetToBeginning();
                highScoreBonus.PlayForward();
            }
            else
            {
                highScoreBonus.Enabled = false;
                highScoreBonus.SceneObject.SetActive(false);
            }
        }
        CoinsCredited?.Invoke(coinEarnedAmount);
    }

    public void X2Coin() => AdMander.instance?.ShowReward("DoubleVideo_CallBack", nameof(EndgameUIController), SceneObject, null);

    [RewardCallback]
    public void DoubleVideo_CallBack()
    {
        var profile = PlayerPersistentData.instance;
        profile?.AddCoin(al);
        x2Button?.SceneObject.SetActive(false);
    }
}
