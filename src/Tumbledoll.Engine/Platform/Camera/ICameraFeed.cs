using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Platform.Camera;

/// <summary>
/// A live picture source: a webcam, or a still picture standing in for one. Everything here is
/// called on the main thread; a feed that reads its device elsewhere hands frames over in <see cref="Poll"/>.
/// </summary>
public interface ICameraFeed : IDisposable
{
    string DeviceName { get; }
    /// <summary>The feed's picture; a stopped feed keeps its last frame here.</summary>
    LiveImage Image { get; }
    bool IsPlaying { get; }
    /// <summary>Size of the frames delivered so far (0 before the first).</summary>
    int Width { get; }
    int Height { get; }
    /// <summary>True when the frames arrive upside down and the preview must flip them.</summary>
    bool VerticallyMirrored { get; }
    void Play();
    void Stop();
    /// <summary>Moves the newest frame, if any, into <see cref="Image"/>. Called once per tick.</summary>
    void Poll();
}
