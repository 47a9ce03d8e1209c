namespace Tumbledoll.Game.Common;

/// <summary>The gameplay camera as an explosion sees it.</summary>
public interface ICameraShake
{
    void Shake(float duration, float strength);
}
