using System.Diagnostics;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Platform.Camera;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Camera;

/// <summary>
/// One camera (or a video file standing in for one) read on a background thread, because a
/// read blocks until the device has the next frame. The thread converts into one reused
/// buffer; <see cref="Poll"/> hands the newest frame to the game on the main thread.
/// </summary>
public sealed class OpenCvCameraFeed : ICameraFeed
{
    private readonly int deviceIndex;
    private readonly string? filePath;
    private readonly int requestedWidth, requestedHeight;
    private readonly GameLog log;
    private readonly object gate = new();

    private Thread? reader;
    private volatile bool running;
    private VideoCapture? capture;
    private byte[] pending = [];
    private int pendingWidth, pendingHeight, pendingVersion, takenVersion;

    private OpenCvCameraFeed(int deviceIndex, string? filePath, string name, int requestedWidth, int requestedHeight, GameLog log)
    {
        this.deviceIndex = deviceIndex;
        this.filePath = filePath;
        DeviceName = name;
        this.requestedWidth = requestedWidth;
        this.requestedHeight = requestedHeight;
        this.log = log;
    }

    public static OpenCvCameraFeed ForDevice(int index, string name, int requestedWidth, int requestedHeight, GameLog log)
        => new(index, null, name, requestedWidth, requestedHeight, log);

    /// <summary>A video file played as if it were a camera, at its own frame rate; the last frame stays when it ends.</summary>
    public static OpenCvCameraFeed ForVideoFile(string path, GameLog log)
        => new(-1, path, Path.GetFileName(path), 0, 0, log);

    public string DeviceName { get; }
    public LiveImage Image { get; } = new();
    public bool IsPlaying => running;
    public int Width => Image.Width;
    public int Height => Image.Height;
    /// <summary>OpenCV delivers rows top to bottom on every platform.</summary>
    public bool VerticallyMirrored => false;

    public void Play()
    {
        if (running) return;
        if (OpenCvRuntime.Problem is { } why) { log.Once("camera-runtime", "tumbledoll: no webcams: " + why + "."); return; }
        var cap = filePath != null ? new VideoCapture(filePath) : new VideoCapture(deviceIndex);
        if (!cap.IsOpened())
        {
            cap.Dispose();
            log.Write($"tumbledoll: camera '{DeviceName}' could not be opened.");
            return;
        }
        if (filePath == null && requestedWidth > 0 && requestedHeight > 0)
        {
            cap.Set(VideoCaptureProperties.FrameWidth, requestedWidth);
            cap.Set(VideoCaptureProperties.FrameHeight, requestedHeight);
        }
        capture = cap;
        running = true;
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "camera " + DeviceName };
        reader.Start();
    }

    public void Stop()
    {
        if (!running && reader == null) return;
        running = false;
        reader?.Join();
        reader = null;
        capture?.Release();
        capture?.Dispose();
        capture = null;
        // The frame read last before stopping still belongs on screen.
        Poll();
    }

    public void Poll()
    {
        lock (gate)
        {
            if (pendingVersion == takenVersion || pendingWidth <= 0) return;
            var target = Image.BeginFrame(pendingWidth, pendingHeight);
            pending.AsSpan(0, target.Length).CopyTo(target);
            Image.CommitFrame();
            takenVersion = pendingVersion;
        }
    }

    public void Dispose() => Stop();

    private void ReadLoop()
    {
        var cap = capture!;
        using var frame = new Mat();
        using var rgba = new Mat();
        double fps = filePath != null ? cap.Get(VideoCaptureProperties.Fps) : 0;
        var frameTime = fps > 0 && double.IsFinite(fps) ? TimeSpan.FromSeconds(1.0 / fps) : TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        int misses = 0;
        while (running)
        {
            if (!cap.Read(frame) || frame.Empty())
            {
                // A file has simply ended; a camera may drop a frame now and then.
                if (filePath != null || ++misses > 30) break;
                Thread.Sleep(10);
                continue;
            }
            misses = 0;
            Cv2.CvtColor(frame, rgba, frame.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
            Publish(rgba);
            if (frameTime > TimeSpan.Zero)
            {
                var wait = frameTime - clock.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                clock.Restart();
            }
        }
        running = false;
    }

    private void Publish(Mat rgba)
    {
        int w = rgba.Cols, h = rgba.Rows;
        int bytes = w * h * 4;
        lock (gate)
        {
            if (pending.Length < bytes) pending = new byte[bytes];
            if (rgba.IsContinuous()) Marshal.Copy(rgba.Data, pending, 0, bytes);
            else
                for (int y = 0; y < h; y++) Marshal.Copy(rgba.Ptr(y), pending, y * w * 4, w * 4);
            pendingWidth = w;
            pendingHeight = h;
            pendingVersion++;
        }
    }
}
