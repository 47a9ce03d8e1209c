namespace Tumbledoll.Game.Scenes;

/// <summary>A replay file that is damaged, foreign or cannot be played; the message names what is wrong.</summary>
public sealed class ReplayException(string message) : Exception(message);
