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
/// The end-of-run tally: settles the run's reward (best score and coins, decided in progression),
/// counts the six category scores and then the coins up label by label, credits the coins when the
/// count is done, and offers to double them once through a rewarded video.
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

    /// <summary>The latest run's reward; settled by <see cref="show"/>, credited when the count-up ends.</summary>
    [RuntimeState] public RunReward? reward;

    /// <summary>Under the coins: why they are what they are (the new-best bonus, the ceiling, the doubling).</summary>
    public Label? lbCoinNote;
    [RuntimeState] public bool capped, doubled;

    /// <summary>True once the latest run's coins have been credited.</summary>
    public bool credited => reward?.credited ?? false;

    /// <summary>Raised with the amount when the count-up credits the coins.</summary>
    public event Action<int>? CoinsCredited;

    // The count-up moves with the physics steps, but its numbers are written to their labels once
    // a tick, after the steps: no text is made inside a step. A hidden tally still counts (play
    // again during the count): the lists have room for every label from the start.
    [RuntimeState] private readonly List<Label> countedLabels = new(CountedLabels);
    [RuntimeState] private readonly List<int> countedValues = new(CountedLabels);

    private const int CountedLabels = 8;

    private void ShowCount(Label label, int value)
    {
        int i = countedLabels.IndexOf(label);
        if (i < 0) { countedLabels.Add(label); countedValues.Add(value); }
        else countedValues[i] = value;
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < countedLabels.Count; i++)
            countedLabels[i].text = countedValues[i].ToString(CultureInfo.InvariantCulture);
        countedLabels.Clear();
        countedValues.Clear();
    }

    public void show(int totalscore, int damagescore, int airscore, int flipscore, int bonescore, int vehiclescore, int dismemberscore)
    {
        // A desktop build has no host that cares; the tally goes on whatever happens.
        AdMander.instance?.CallHostGuarded("ShowEnd");

        x2Button?.SceneObject.SetActive(totalscore > 0);
        highScoreBonus?.SceneObject.SetActive(false);

        var gc = GameController.instance;
        var level = gc?.currentLevel;
        var profile = PlayerPersistentData.instance;
        reward = RunReward.Settle(level?.levelID, totalscore, coinExchangeRate, highScoreExchangeRate, scoreCeilValue,
            Context.Random, profile);
        bestScore = reward.bestScore;
        int coins = reward.coins;
        capped = reward.capped;
        doubled = false;
        coinEarnedAmount = al = coins;
        Context.Log.Write("Coin" + coins);

        var labels = new[] { damage, air, flip, bone, vehicle, dismember, coin };
        var values = new[] { damagescore, airscore, flipscore, bonescore, vehiclescore, dismemberscore, coins };
        countedLabels.Clear();
        countedValues.Clear();
        foreach (var l in labels)
            if (l != null) l.text = "0";
        if (lbCoinNote != null) lbCoinNote.text = "";

        StopAllRoutines();

        var mission = level?.specialUnlock;
        if (mission != null && mission.amount > 0 && !mission.doneFromStart) gc?.pMission?.ShowMission(mission, besideTally: true);

        cRunAnimated = StartRoutine(animateLabels(labels, values, coins));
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
                if (label != null) ShowCount(label, (int)c);
                yield return WaitPhysicsStep.Instance;
            } while (c < target);
        }

        // The credit writes the profile: after this tick's updates, not inside a physics step.
        yield return null;
        reward?.Credit(PlayerPersistentData.instance);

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
        ShowCoinNote();
        CoinsCredited?.Invoke(coinEarnedAmount);
        // Doubled while the count ran: the label goes on up to what the profile got.
        if (doubled) StartRoutine(countCoins(al, this.coinEarnedAmount));
    }

    /// <summary>The coin label counting from one amount to another, as the count-up does.</summary>
    private IEnumerator countCoins(int from, int to)
    {
        float c = from;
        float frame = Context.Time.DeltaTime > 0f ? Context.Time.DeltaTime : Context.Time.FixedDeltaTime;
        float step = Math.Max(1f, frame * (to - from) / timeRun);
        while (c < to)
        {
            c = Math.Min(c + step, to);
            if (coin != null) ShowCount(coin, (int)c);
            yield return WaitPhysicsStep.Instance;
        }
    }

    /// <summary>The note under the coins, in the language in force: what raised or held them.</summary>
    public string CoinNote()
    {
        var flow = GameFlowData.instance;
        string T(string key, string english)
        {
            string t = flow?.LanguageText(key) ?? "";
            return t.Length > 0 ? t : english;
        }
        var parts = new List<string>();
        if (capped) parts.Add(GameAchievement.Format(T("coinnotecap", "Capped at {0}"), scoreCeilValue.ToString("N0", CultureInfo.InvariantCulture)));
        if (bestScore) parts.Add(GameAchievement.Format(T("coinnotebest", "New best +{0}%"), ((int)MathF.Round(highScoreExchangeRate * 100f)).ToString(CultureInfo.InvariantCulture)));
        if (doubled) parts.Add(T("coinnotedoubled", "Doubled ×2"));
        return string.Join(" · ", parts);
    }

    private void ShowCoinNote()
    {
        if (lbCoinNote != null) lbCoinNote.text = CoinNote();
    }

    public void X2Coin() => AdMander.instance?.ShowReward("DoubleVideo_CallBack", nameof(EndgameUIController), SceneObject, null);

    [RewardCallback]
    public void DoubleVideo_CallBack()
    {
        var profile = PlayerPersistentData.instance;
        profile?.AddCoin(al);
        x2Button?.SceneObject.SetActive(false);
        // The tally shows what was paid: the doubled amount, counting up from the first.
        doubled = true;
        coinEarnedAmount = al * 2;
        if (!credited) return;
        ShowCoinNote();
        StartRoutine(countCoins(al, coinEarnedAmount));
    }
}
