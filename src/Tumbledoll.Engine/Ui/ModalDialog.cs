using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Ui;

/// <summary>
/// A panel that takes all input while it is shown: buttons behind it neither click nor take
/// focus. The screen behind it is dimmed by <see cref="dimColor"/>.
/// </summary>
public sealed class ModalDialog : Panel
{
    public Color dimColor = new(0, 0, 0, 140);
}
