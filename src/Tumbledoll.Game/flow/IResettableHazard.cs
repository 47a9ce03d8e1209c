namespace Tumbledoll.Game.Flow;

/// <summary>
/// A hazard that a new game puts back: a left-over arrow or blade removes itself, a shower or
/// turret re-arms, a glove pulls back. <see cref="Level.ResetLevel"/> calls every one present,
/// lower <see cref="ResetOrder"/> first (arrows 0, blades 1, showers 2, turrets 3, gloves 4).
/// </summary>
public interface IResettableHazard
{
    int ResetOrder { get; }

    void ResetForNewGame();
}
