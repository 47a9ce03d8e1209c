using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Ui;

/// <summary>Marks the pause panel; its buttons call the controller directly.</summary>
public sealed class PauseUIController : Component
{
}
