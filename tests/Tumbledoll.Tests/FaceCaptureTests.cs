/*
 * Drives the face panel of the gameplay scene from opening to the captured picture on the doll,
 * and checks what happens with cameras, without one, and with dropped or typed picture files. Game
 * builds a context, loads the first level and offers shortcuts; its Open shows the panel and Act
 * calls it inside the context. Cameras replaces the device list, so a test decides which cameras
 * exist and what each one delivers. The video clip is shared by the tests of the class, and each
 * feed opens it anew.
 */
using OpenCvSharp;
using Tumbledoll.Camera;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Platform.Camera;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Tests;

/// <summary>
/// The face panel on the real gameplay scene, fed by the real camera library reading a video
/// file as its device, and by picture files.
/// </summary>
public sealed class FaceCaptureTests : IClassFixture<FaceCaptureTests.Video>
{
    private readonly Video video;

    public FaceCaptureTests(Video video) => this.video = video;

    /// <summary>A 1280×720 MJPG clip of 30 frames, each a different grey, made once with the library itself.</summary>
    public sealed class Video : IDisposable
    {
        public Video()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"tumbledoll-feed-{Guid.NewGuid():N}.avi");
            // Fails with the library's own account of the problem if it cannot be used, before the
            // first call that needs it.
            Assert.Null(OpenCvRuntime.Problem);
            using var writer = new VideoWriter(Path, FourCC.MJPG, 30, new Size(1280, 720));
            Assert.True(writer.IsOpened(), "the camera library cannot write the test clip");
            for (int i = 0; i < 30; i++)
            {
                // Mat takes rows first, so height comes before width, the reverse of Size above.
                // The changing channels run from 40 up to 214 and from 200 down to 84, within a
                // byte, so no two frames are alike.
                using var frame = new Mat(720, 1280, MatType.CV_8UC3, new Scalar(40 + i * 6, 90, 200 - i * 4));
                writer.Write(frame);
            }
        }

        public string Path { get; }
        public void Dispose() => File.Delete(Path);
    }

    /// <summary>A device list of the test's choosing; every listed camera is the clip, or a given picture feed.</summary>
    private sealed class Cameras(IReadOnlyList<CameraDevice> list, Func<string, ICameraFeed> open) : ICameraService
    {
        public List<string> Opened { get; } = new();
        public IReadOnlyList<CameraDevice> ListCameras() => list;
        public ICameraFeed Open(string name, int requestedWidth, int requestedHeight)
        {
            // Noted before the feed is made, so an attempt shows up in Opened even if open throws.
            // The rear camera test relies on that.
            Opened.Add(name);
            return open(name);
        }
    }

    /// <summary>A picture that reports upside-down frames, as some webcams do.</summary>
    private sealed class MirroredFeed(PictureFeed inner) : ICameraFeed
    {
        public string DeviceName => inner.DeviceName;
        public LiveImage Image => inner.Image;
        public bool IsPlaying => inner.IsPlaying;
        public int Width => inner.Width;
        public int Height => inner.Height;
        /// <summary>
        /// The one answer that differs from the wrapped picture; the panel has to react to this
        /// flag alone.
        /// </summary>
        public bool VerticallyMirrored => true;
        public void Play() => inner.Play();
        public void Stop() => inner.Stop();
        public void Poll() { }
        public void Dispose() => inner.Dispose();
    }

    private static string Picture(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "pictures", name);

    private sealed class Game
    {
        public readonly List<string> Log = new();
        public readonly GameContext Context;

        public Game(ICameraService? cameras)
        {
            var setup = GameSetup.FromContentRoot(null, Log.Add);
            Context = setup.CreateContext(1);
            // Set before the scene loads, so the panel's first look for cameras already meets the
            // test's list.
            if (cameras != null) Context.SetService(cameras);
            using (Context.Enter())
            {
                var flow = GameFlowData.instance!;
                // The level is chosen before the load, because the gameplay scene is entered here
                // without the menus that would otherwise pick one.
                flow.levelPrefab = flow.levelList[0];
                Context.Scenes.Load(GameplayScene.Name);
            }
            Context.Tick();
        }

        public GameController Controller => Context.GetSingleton<GameController>()!;
        public CameraCapture Panel => Context.FindObjectOfType<IngameUIController>()!.capturer!;

        public void Open()
        {
            using (Context.Enter()) Context.FindObjectOfType<IngameUIController>()!.FaceCapture();
            Context.Tick();
        }

        public void Run(int frames) => Context.Run(frames);

        /// <summary>
        /// Ticks until the condition holds, for work that depends on real time. The 5 ms sleep lets
        /// the video device deliver: 600 frames give it at least 3 seconds. The last check covers a
        /// condition met by the final tick.
        /// </summary>
        public bool RunUntil(Func<bool> condition, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (condition()) return true;
                Context.Tick();
                Thread.Sleep(5);
            }
            return condition();
        }

        /// <summary>
        /// Panel methods are called with the context entered, as a bare call from the test would
        /// run outside it.
        /// </summary>
        public void Act(Action<CameraCapture> action)
        {
            using (Context.Enter()) action(Panel);
        }
    }

    [Fact]
    public void A_video_device_feeds_the_preview_and_take_puts_its_last_frame_on_the_doll()
    {
        var feeds = new List<OpenCvCameraFeed>();
        var cameras = new Cameras([new("Camera 0", true), new("Camera 1", true), new("Camera 2", false)], name =>
        {
            var f = OpenCvCameraFeed.ForVideoFile(video.Path, new GameLog());
            // Feeds are stored in the order they are opened, so feeds[1] belongs to Camera 1.
            feeds.Add(f);
            return f;
        });
        var game = new Game(cameras);
        game.Open();
        var panel = game.Panel;

        // Both front cameras get a texture, the last one listed wins, the rear one is never opened.
        Assert.Equal(["Camera 0", "Camera 1"], cameras.Opened);
        Assert.True(panel.camAvaiable);
        Assert.Same(feeds[1], panel.frontCam);
        Assert.False(feeds[0].IsPlaying);
        // Width stays 0 until the first frame has arrived, and the ratio checks below need a real
        // size.
        Assert.True(game.RunUntil(() => panel.frontCam!.Width > 0, 600), "no frame arrived from the video device");
        game.Run(1);
        Assert.Equal(1.7777778f, panel.fit!.AspectRatio);
        Assert.Equal(1280f / 720f, panel.background!.size.X / panel.background.size.Y, 4);
        Assert.Equal(1f, panel.background.Transform.LocalScale.Y);

        // Take twice: both hand over the live picture itself; one stop, one hide.
        game.Act(p => { p.TakeFaceImage(); p.TakeFaceImage(); });
        var face = game.Controller.capturedFace;
        Assert.Same(feeds[1].Image, face);
        var dollFace = game.Controller.currentDoll!.dollFace!;
        Assert.True(dollFace.SceneObject.ActiveInHierarchy);
        Assert.Equal(1.7777778f, dollFace.aspectRatio);
        // Stopping and hiding are checked after 30 frames, not straight after the take.
        game.Run(30);
        Assert.False(feeds[1].IsPlaying);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Same(face, game.Controller.capturedFace);

        // The stopped feed's last frame stays, on this doll and on the next one built.
        int version = feeds[1].Image.Version;
        game.Run(30);
        Assert.Equal(version, feeds[1].Image.Version);
        using (game.Context.Enter()) game.Controller.createDoll(1);
        Assert.Same(face, game.Controller.currentDoll!.dollFace!.texture);
        Assert.Equal(1.7777778f, game.Controller.currentDoll.dollFace.aspectRatio);
    }

    [Fact]
    public void Closing_the_panel_stops_the_camera()
    {
        OpenCvCameraFeed? feed = null;
        // The feed is caught when the panel opens the camera, so it is null until game.Open has
        // run.
        var game = new Game(new Cameras([new("Camera 0", true)], _ => feed = OpenCvCameraFeed.ForVideoFile(video.Path, new GameLog())));
        game.Open();
        Assert.True(feed!.IsPlaying);
        game.Act(p => p.HideCapture());
        Assert.False(feed.IsPlaying);
        // Closing is not taking: without TakeFaceImage no face may be left behind.
        Assert.Null(game.Controller.capturedFace);
    }

    [Fact]
    public void A_mirrored_feed_is_flipped_in_the_preview_but_not_on_the_doll()
    {
        var picture = PictureFile.Load(Picture("face-64x36.png")).Image!;
        var game = new Game(new Cameras([new("Camera 0", true)], n => new MirroredFeed(new PictureFeed(n, picture))));
        game.Open();
        Assert.Equal(-1f, game.Panel.background!.Transform.LocalScale.Y);
        game.Act(p => p.TakeFaceImage());
        var dollFace = game.Controller.currentDoll!.dollFace!;
        // The sign is what matters: a negative height scale would turn the face upside down on the
        // doll.
        Assert.True(dollFace.SceneObject.Transform.LocalScale.Y > 0f);
    }

    [Fact]
    public void Without_a_camera_take_does_nothing_and_the_panel_offers_a_picture()
    {
        var game = new Game(null);
        game.Open();
        Assert.Contains("No camera detected.", game.Log);
        Assert.False(game.Panel.camAvaiable);
        Assert.Equal("facenocamera", game.Panel.StatusKey);
        game.Act(p => p.TakeFaceImage());
        // The same 30 frames after which a successful take has hidden the panel, so a wrongly
        // accepted take would show up below.
        game.Run(30);
        Assert.Null(game.Controller.capturedFace);
        Assert.True(game.Panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Cameras_that_are_not_front_facing_are_not_used()
    {
        // Opening the camera would throw, and the empty Opened list also rules out an attempt
        // whose exception was swallowed.
        var cameras = new Cameras([new("Camera 0", false)], _ => throw new InvalidOperationException("a rear camera was opened"));
        var game = new Game(cameras);
        game.Open();
        Assert.Contains("Unable to find front camera.", game.Log);
        Assert.False(game.Panel.camAvaiable);
        Assert.Empty(cameras.Opened);
    }

    /// <summary>
    /// A ratio of 0 marks a file that must be refused; other rows give width over height. The name
    /// notes.png shows that the extension alone does not make a file a picture.
    /// </summary>
    [Theory]
    [InlineData("face-64x36.png", "faceready", 64f / 36f)]
    [InlineData("face-30x40.jpg", "faceready", 30f / 40f)]
    [InlineData("truncated.png", "facedamaged", 0f)]
    [InlineData("notes.png", "facenotpicture", 0f)]
    [InlineData("wide-8193x2.png", "facetoolarge", 0f)]
    [InlineData("nowhere.png", "facenotfound", 0f)]
    public void A_dropped_picture_becomes_the_feed_or_is_refused_with_a_message(string file, string status, float ratio)
    {
        var game = new Game(null);
        game.Open();
        FileDrops.For(game.Context).Push(Picture(file));
        game.Run(2);
        var panel = game.Panel;
        Assert.Equal(status, panel.StatusKey);
        Assert.Equal(ratio > 0f, panel.camAvaiable);
        // A refused file leaves no feed, so there is nothing to take.
        if (ratio == 0f) return;
        Assert.Equal(ratio, panel.fit!.AspectRatio, 4);
        game.Act(p => p.TakeFaceImage());
        game.Run(30);
        Assert.Same(panel.frontCam!.Image, game.Controller.capturedFace);
        Assert.Equal(ratio, game.Controller.currentDoll!.dollFace!.aspectRatio, 4);
        // A doll built later keeps the picture's proportions, whatever the window's shape.
        using (game.Context.Enter()) game.Controller.createDoll(1);
        Assert.Equal(ratio, game.Controller.currentDoll!.dollFace!.aspectRatio, 4);
    }

    [Fact]
    public void A_typed_path_is_used_on_enter_and_the_game_keys_stay_quiet_meanwhile()
    {
        var game = new Game(null);
        game.Open();
        var input = InputState.For(game.Context);
        Assert.Same(game.Panel, input.TextCapture);
        var queue = game.Context.Input;
        long t = queue.NextTick;
        // The whole path and the S key go into one tick, so the key arrives while the panel holds
        // the text capture.
        foreach (var c in Picture("face-64x36.png")) queue.Push(InputEvent.Text(t, c));
        queue.Push(InputEvent.Key(t, KeyCode.S, true));
        game.Run(1);
        Assert.False(input.WasKeyPressed(KeyCode.S));
        // S is released in the next tick along with Enter, so it does not stay held down once
        // typing is over.
        queue.Push(InputEvent.Key(t + 1, KeyCode.S, false));
        queue.Push(InputEvent.Key(t + 1, KeyCode.Enter, true));
        game.Run(1);
        Assert.Equal("faceready", game.Panel.StatusKey);
        Assert.Equal("", game.Panel.TypedPath);
        // The S typed into the path did not hide the HUD.
        Assert.True(game.Controller.UIs!.ActiveSelf);
        game.Act(p => p.HideCapture());
        // Closing must hand the keyboard back, or the game keys would stay silent.
        Assert.Null(input.TextCapture);
    }

    [Fact]
    public void The_face_option_reads_the_picture_before_anything_opens()
    {
        // Parse itself loads the picture, so a bad file is refused like any other bad option, as
        // the second half checks.
        var ok = CommandLine.Parse(["--face", Picture("face-64x36.png")]);
        Assert.Equal(64, ok.Face!.Width);
        var bad = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--face", Picture("notes.png")]));
        Assert.Contains("--face", bad.Message);
        Assert.Contains("not a PNG or JPEG", bad.Message);
    }
}
