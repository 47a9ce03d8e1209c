namespace Tumbledoll.Game.Common;

/// <summary>
/// Short notices over every screen, which outlive a scene change (an achievement completed, a
/// sponsor break that closed with its level). The HUD layer provides them.
/// </summary>
public interface INotices
{
    /// <summary>Shows <paramref name="text"/> for a few seconds, after the notices already waiting.</summary>
    void Show(string text);
}
