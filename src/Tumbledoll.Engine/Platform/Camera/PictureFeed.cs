/*
 * Stands a still picture in for a camera: the frame is there from construction, so Play, Stop and
 * Dispose only switch the IsPlaying flag and Poll has nothing to move.
 */
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Platform.Camera;

/// <summary>A still picture used as a camera: always the same frame, never mirrored.</summary>
public sealed class PictureFeed : ICameraFeed
{
    public PictureFeed(string name, LiveImage picture)
    {
        // An empty picture is refused here because Poll never brings a later frame to fill it.
        if (!picture.HasFrame) throw new ArgumentException("A picture feed needs a picture with pixels.", nameof(picture));
        DeviceName = name;
        Image = picture;
    }

    public string DeviceName { get; }
    public LiveImage Image { get; }
    public bool IsPlaying { get; private set; }
    public int Width => Image.Width;
    public int Height => Image.Height;
    public bool VerticallyMirrored => false;
    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
    public void Poll() { }
    public void Dispose() => IsPlaying = false;
}
