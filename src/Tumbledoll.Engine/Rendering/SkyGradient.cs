using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Rendering;

/// <summary>
/// A vertical gradient behind the world, fixed to the screen. When a scene has one, it replaces
/// the camera's flat background colour.
/// </summary>
public sealed class SkyGradient : Component
{
    public Color top = new(96, 168, 232);
    public Color bottom = new(214, 236, 248);
}
