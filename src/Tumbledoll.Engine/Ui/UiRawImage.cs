using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Ui;

/// <summary>
/// A picture drawn straight from its pixels (a camera feed, a dropped photo) across the
/// widget's rectangle, tinted by its colour. A negative y scale on the object flips it.
/// </summary>
public sealed class UiRawImage : Widget
{
    /// <summary>The picture; nothing is drawn while it is null or has no frame yet.</summary>
    [Scene.RuntimeState] public LiveImage? texture;
}
