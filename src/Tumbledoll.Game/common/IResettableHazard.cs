namespace Tumbledoll.Game.Common;

/// <summary>
/// A hazard that a new game puts back: a left-over arrow or blade removes itself, a shower or
/// turret re-arms, a glove pulls back, a spent charge comes back. The level's reset calls every one present,
/// lower <see cref="ResetOrder"/> first (arrows 0, blades 1, showers 2, turrets 3, gloves 4,
/// placed bodies and charges 5).
/// </summary>
public interface IResettableHazard
{
    int ResetOrder { get; }

    void ResetForNewGame();
}
