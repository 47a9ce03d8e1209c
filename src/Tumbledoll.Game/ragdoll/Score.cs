/*
 * Adds awarded points, such as those for air time and flips, to the total and one category, then
 * tells listeners the new total; awards outside a simulating run are dropped without an event.
 */
using Tumbledoll.Engine;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>The current run's score: a total and six category subtotals, counted only while simulating.</summary>
public sealed class Score
{
    private readonly Func<GAMESTATE?> state;

    /// <param name="state">Reads the run's state; points are kept only while it is SIMULATING.</param>
    public Score(Func<GAMESTATE?>? state = null)
    {
        // The default looks up the live run at each award, not here, so a score can exist before
        // its run; with no run the state is null and addScore keeps nothing.
        this.state = state ?? (() => GameContext.Current.Live<IRun>()?.State);
    }

    public event Action<int>? OnScoreChange;

    public int totalScore;
    public int damageScore;
    public int airScore;
    public int flipScore;
    public int boneBreakScore;
    public int vehicleScore;
    public int dismemberScore;

    public void addScore(int amount, SCORE_TYPE type)
    {
        if (state() != GAMESTATE.SIMULATING) return;
        totalScore += amount;
        // A type without a case would raise only the total, so a new category needs a case here
        // and a place in reset.
        switch (type)
        {
            case SCORE_TYPE.DAMAGE: damageScore += amount; break;
            case SCORE_TYPE.AIR: airScore += amount; break;
            case SCORE_TYPE.FLIP: flipScore += amount; break;
            case SCORE_TYPE.BONEBREAK: boneBreakScore += amount; break;
            case SCORE_TYPE.VEHICLE: vehicleScore += amount; break;
            case SCORE_TYPE.DISMEMBER: dismemberScore += amount; break;
        }
        OnScoreChange?.Invoke(totalScore);
    }

    public void reset()
    {
        totalScore = damageScore = airScore = flipScore = boneBreakScore = vehicleScore = dismemberScore = 0;
        OnScoreChange?.Invoke(0);
    }
}
