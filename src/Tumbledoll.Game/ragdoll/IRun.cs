using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>
/// The run a doll is launched in, as the doll and the camera see it: whether it is on, where the
/// points go, and the doll's reports (time up, at rest, moving again, let go of its vehicle).
/// The run controller above implements it.
/// </summary>
public interface IRun
{
    bool IsDestroyed { get; }
    GAMESTATE State { get; }
    Score score { get; }
    Doll? currentDoll { get; }
    void endGame();
    void startCountEndGame();
    void stopCountEndgame();

    /// <summary>The doll holds its vehicle no more: ejecting is over.</summary>
    void dollLetGo();

    /// <summary>The doll's kit is gone (a rocket that flew off and blew up): its button goes.</summary>
    void kitSpent();

    /// <summary>The shared source on which charges play their explosion.</summary>
    Tumbledoll.Engine.Audio.AudioSource? explodeAudio { get; }
}
