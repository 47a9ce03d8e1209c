using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Ui;

/// <summary>Marks the daily reward panel; the menu controller does its work.</summary>
public sealed class DailyUIController : Component
{
}
