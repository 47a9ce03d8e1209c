namespace Tumbledoll.Engine.Platform.Camera;

/// <summary>The device's cameras. A game with no such service registered has no camera.</summary>
public interface ICameraService
{
    /// <summary>Reads the camera list now (devices come and go).</summary>
    IReadOnlyList<CameraDevice> ListCameras();

    /// <summary>A feed for the named camera asking for frames of about the given size; not started yet.</summary>
    ICameraFeed Open(string name, int requestedWidth, int requestedHeight);
}
