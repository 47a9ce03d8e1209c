namespace Tumbledoll.Game.Common;

/// <summary>The run's clock as the bodies in it see it: a core bone break asks for slow motion, voices follow the time scale.</summary>
public interface IGameTime
{
    event Action<float>? OnGameTimeChange;
    void slowTime(float time);

    /// <summary>The player's slow-motion option: a stuck blade slows the world only while it is on.</summary>
    bool slowOption { get; }
}
