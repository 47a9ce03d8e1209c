namespace Tumbledoll.Engine.Platform.Camera;

/// <summary>One entry of the device's camera list. On a desktop every webcam that delivers frames counts as front-facing.</summary>
public sealed record CameraDevice(string Name, bool IsFrontFacing);
