using System.Numerics;
using Raylib_cs;
using Tumbledoll.Engine;
using Tumbledoll.Audio;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Replays;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Platform;
using Tumbledoll.Rendering;

namespace Tumbledoll;

/// <summary>
/// The desktop window and its display loop: each display frame polls the devices into input
/// events, runs the logic ticks the frame owes (<see cref="FrameLoop"/>), draws the world through
/// the camera and then the UI, and takes the screenshot when it is due. Scripted and screenshot
/// runs show one tick per frame, so a picture does not depend on the machine's speed.
/// </summary>
public sealed class GameWindow
{
    private const string Title = "Tumbledoll";
    private const int ExitNoWindow = 1;
    private const int ExitScreenshotFailed = 3;

    private readonly CommandLine options;
    private readonly GameStart game;
    private readonly GameLog log = new(GameLog.ToStandardError);
    private readonly string contentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A replay to watch instead of playing: the window closes when it is left.</summary>
    public Replay? Watch { get; init; }

    public GameWindow(CommandLine options, GameStart game)
    {
        this.options = options;
        this.game = game;
    }

    public int Run()
    {
        bool scripted = options.Frames != null;
        // Scripted runs leave the player's own profile alone unless one is named.
        using var store = scripted && options.ProfilePath == null
            ? SettingsStore.OpenInMemory(log.Write)
            : SettingsStore.Open(options.ProfilePath, log);
        var settings = WindowSettings.Load(store, log);
        int width = options.Width ?? (scripted ? Screen.ReferenceWidth : settings.Width);
        int height = options.Height ?? (scripted ? Screen.ReferenceHeight : settings.Height);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags((options.Msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("tumbledoll: could not open a window (is there a display? under CI use xvfb-run).");
            return ExitNoWindow;
        }
        Rlgl.DisableBackfaceCulling();
        Raylib.SetWindowMinSize(CommandLine.MinSide, CommandLine.MinSide);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (settings.Fullscreen && !scripted && options.Width == null) Raylib.ToggleBorderlessWindowed();

        var fonts = FontSet.Load(contentFolder, log);
        var textures = new TextureStore(contentFolder, log);
        var world = new WorldRenderer(textures, fonts);
        var ui = new UiRenderer(fonts, textures);
        var ctx = new GameContext(seed: 1, log: log.Write);
        ctx.SetService(store);
        ctx.SetService<ITextMeasurer>(ui);
        var audio = RaylibAudioDevice.TryCreate(log);
        ctx.SetService(audio);
        ctx.SetService<Tumbledoll.Engine.Platform.Camera.ICameraService>(new Camera.OpenCvCameraService(log));
        // Watching a replay, the window's own game does not start: the replay's game is all there is.
        var session = Watch == null ? game.Start(ctx, store) : null;
        // Every finished run is kept beside the profile (not for a throw-away profile in memory).
        var shelf = store.InMemory ? null : ReplayShelf.Beside(options.ProfilePath ?? SettingsStore.DefaultPath, log.Write);
        Replay? lastRun = null;
        if (session != null)
            session.RunEnded += (replay, _) =>
            {
                lastRun = replay;
                if (shelf?.Keep(replay, DateTime.Now) is { } kept) log.Write($"Replay kept: {kept}");
            };
        var loop = new FrameLoop(ctx, new RaylibInput { Drops = FileDrops.For(ctx) }, session);
        // A display faster than the logic draws between the last two ticks; a scripted run shows each tick as it ends.
        var poses = scripted ? null : new PoseHistory();
        if (poses != null) loop.TickStarting += () => poses.Capture(ctx);
        ReplayViewer? viewer = null;
        if (Watch != null)
        {
            try { viewer = ReplayViewer.Open(Watch, game.Setup, audio, ui); viewer.Log += log.Write; }
            catch (Exception e) when (e is ReplayException or ArgumentException)
            {
                Console.Error.WriteLine($"tumbledoll: the replay cannot be played: {e.Message}");
                Raylib.CloseWindow();
                return SimulateCommand.ExitBadReplay;
            }
            log.Write($"Replay opened at its launch in {viewer.OpenTime.TotalMilliseconds:0} ms");
            if (viewer.Difference != null) log.Write($"Replay: the file does not play as recorded: {viewer.Difference}");
        }
        var app = AppWindow.For(ctx);
        app.CanChangeMode = !scripted && options.Width == null;
        int exitCode = 0;
        int targetFps = -1;
        var frameTimes = options.FrameTimesPath is { } timesPath ? new FrameTimes(timesPath) : null;
        // Frames drawn, counted here: while a replay is watched the game's own loop does not run.
        long drawn = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !app.QuitRequested)
            {
                drawn++;
                // The options asked for a change of mode, or F11 made one behind their back.
                bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                if (app.CanChangeMode && app.Fullscreen != full) ToggleFullscreen(settings);
                app.Fullscreen = app.CanChangeMode ? Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) : app.Fullscreen;
                // Scripted runs show one tick per frame, so they need not wait for the clock.
                int fps = scripted ? 0 : options.FrameRate ?? DisplayRate(ctx);
                if (targetFps != fps) Raylib.SetTargetFPS(targetFps = fps);
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    ToggleFullscreen(settings);
                    app.Fullscreen = settings.Fullscreen;
                }

                frameTimes?.BeginFrame();
                float frameSeconds = scripted ? GameTime.TickSeconds : Raylib.GetFrameTime();
                int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
                if (viewer != null)
                {
                    viewer.Frame(frameSeconds, w, h);
                    if (viewer.Closed)
                    {
                        viewer.Dispose();
                        viewer = null;
                        // Back to the tally, untouched; a replay opened from the command line closes the window.
                        if (Watch != null) break;
                    }
                }
                else
                {
                    loop.Frame(frameSeconds);
                    // The instant replay: the tally's replay button or V watches the run just played.
                    bool asked = app.TakeReplayRequest() | Raylib.IsKeyPressed(KeyboardKey.V);
                    if (asked && lastRun != null && ctx.GetSingleton<Tumbledoll.Game.Flow.GameController>()?.State == Tumbledoll.Game.Common.GAMESTATE.POSTGAME)
                    {
                        viewer = ReplayViewer.Open(lastRun, game.Setup, audio, ui);
                        viewer.Log += log.Write;
                        log.Write($"Instant replay opened at its launch in {viewer.OpenTime.TotalMilliseconds:0} ms");
                    }
                }
                frameTimes?.UpdateDone();

                var shown = viewer?.Game ?? ctx;
                Raylib.BeginDrawing();
                world.Draw(shown, viewer?.Camera, viewer != null ? viewer.Poses : poses, viewer?.Blend ?? loop.Blend);
                // Timed frames flush raylib's batch per stage, so each stage carries its own drawing.
                if (frameTimes != null) { Rlgl.DrawRenderBatchActive(); frameTimes.WorldDone(); }
                // A watched run's own buttons and power bar are dead: its timeline takes the bottom.
                ui.Draw(shown, viewer?.HudLeftOut);
                viewer?.DrawOverlay(fonts, w, h);
                if (frameTimes != null) { Rlgl.DrawRenderBatchActive(); frameTimes.UiDone(); }
                bool last = options.Frames is int n && drawn >= n;
                if (last && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath)) exitCode = ExitScreenshotFailed;
                Raylib.EndDrawing();
                textures.EndFrame();
                frameTimes?.PresentDone();
                if (last) break;
            }
            if (!scripted && options.Width == null && options.Height == null)
            {
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                {
                    settings.Width = Raylib.GetScreenWidth();
                    settings.Height = Raylib.GetScreenHeight();
                }
                settings.Save(store);
            }
        }
        finally
        {
            viewer?.Dispose();
            frameTimes?.Save();
            (audio as IDisposable)?.Dispose();
            textures.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Frames per second to draw: the monitor's refresh rate, or what the game asks for when it is unknown.</summary>
    private static int DisplayRate(GameContext ctx)
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz > 0 ? hz : ctx.Time.TargetFrameRate;
    }

    private static void ToggleFullscreen(WindowSettings settings)
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            settings.Width = Raylib.GetScreenWidth();
            settings.Height = Raylib.GetScreenHeight();
        }
        Raylib.ToggleBorderlessWindowed();
        settings.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    /// <summary>Saves the frame being drawn (the back buffer, before it is shown).</summary>
    private bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tumbledoll: cannot write screenshot '{path}': {e.Message}");
            return false;
        }
        // Reading the screen does not flush raylib's batch: what is still queued would be missing.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"tumbledoll: could not save screenshot '{path}' (use a .png name).");
        return ok;
    }
}
