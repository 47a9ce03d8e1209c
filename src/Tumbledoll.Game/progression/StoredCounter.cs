namespace Tumbledoll.Game.Progression;

/// <summary>
/// Arithmetic on stored counts (coins, achievement progress, mission runs): they never go below
/// zero and stop at the largest int instead of wrapping round to a negative balance.
/// </summary>
public static class StoredCounter
{
    public static int Add(int count, int amount) => (int)Math.Clamp((long)count + amount, 0L, int.MaxValue);
}
