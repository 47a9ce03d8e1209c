namespace Tumbledoll.Engine.Platform;

/// <summary>The player's devices as a display frame sees them: what changed since the last poll becomes events.</summary>
public interface IInputDevice
{
    /// <summary>Pushes what changed since the last poll, stamped with <paramref name="tick"/> (the next tick to run).</summary>
    void Poll(InputQueue queue, long tick);
}
