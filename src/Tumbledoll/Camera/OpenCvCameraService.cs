using OpenCvSharp;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Platform.Camera;

namespace Tumbledoll.Camera;

/// <summary>
/// The desktop's webcams through OpenCV. OpenCV has no device names, so the list is the device
/// indices that open ("Camera 0", "Camera 1", …); on Linux only indices with a /dev/videoN node
/// are tried, so listing never waits on a device that is not there.
/// </summary>
public sealed class OpenCvCameraService : ICameraService
{
    public const int MaxDevices = 8;
    private const string NamePrefix = "Camera ";
    private readonly GameLog log;

    public OpenCvCameraService(GameLog log) => this.log = log;

    public IReadOnlyList<CameraDevice> ListCameras()
    {
        var list = new List<CameraDevice>();
        if (OpenCvRuntime.Problem is { } why)
        {
            log.Once("camera-runtime", "tumbledoll: no webcams: " + why + ".");
            return list;
        }
        for (int i = 0; i < MaxDevices; i++)
        {
            if (OperatingSystem.IsLinux() && !File.Exists("/dev/video" + i)) continue;
            using var probe = new VideoCapture(i);
            if (probe.IsOpened()) list.Add(new CameraDevice(NamePrefix + i, IsFrontFacing: true));
        }
        return list;
    }

    public ICameraFeed Open(string name, int requestedWidth, int requestedHeight)
    {
        if (!name.StartsWith(NamePrefix, StringComparison.Ordinal) || !int.TryParse(name.AsSpan(NamePrefix.Length), out int index) || index < 0 || index >= MaxDevices)
            throw new ArgumentException($"'{name}' is not one of the listed cameras.", nameof(name));
        return OpenCvCameraFeed.ForDevice(index, name, requestedWidth, requestedHeight, log);
    }
}
