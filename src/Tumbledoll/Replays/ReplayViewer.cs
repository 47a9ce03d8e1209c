using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Rendering;
using EColor = Tumbledoll.Engine.Rendering.Color;

namespace Tumbledoll.Replays;

/// <summary>
/// Watching a run again in the window, from its launch, with its own camera, effects and sounds.
/// Space pauses, "," and "." step a tick back and on, Left and Right jump a second (Home and End to
/// the launch and the end), 1 to 4 set the
/// speed (1/4, 1/2, 1, 2), C switches to a free camera (drag to pan, wheel to zoom), the timeline
/// bar scrubs with the mouse, Esc leaves. The replayed game is a game of its own on a throw-away
/// profile: it never scores for the player, pays or touches the profile. Going back rebuilds it
/// silently and plays it forward at full speed to the moment (a run simulates hundreds of times
/// faster than real time).
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    /// <summary>Ticks shown after the run ends: the first moments of the tally.</summary>
    private const int TailTicks = 120;
    private const int JumpTicks = 60;
    private const float Margin = 40f, BarHeight = 14f;
    private static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f };
    private static readonly string[] SpeedNames = { "×1/4", "×1/2", "×1", "×2" };
    private static readonly EColor Accent = new(255, 140, 40);

    private readonly Replay replay;
    private readonly GameSetup setup;
    private readonly IAudioDevice device;
    private readonly ITextMeasurer measurer;
    private ReplayGame game;
    private QuietAudio audio;
    private FrameLoop loop;
    private int speed = 2;
    private bool scrubbing, panning;
    private Vector2 panFrom;
    private readonly GameCamera free = new SceneObject("FreeCamera").AddComponent<GameCamera>();

    private ReplayViewer(Replay replay, GameSetup setup, IAudioDevice device, ITextMeasurer measurer)
    {
        this.replay = replay;
        this.setup = setup;
        this.device = device;
        this.measurer = measurer;
        (game, audio, loop) = Build();
    }

    /// <summary>Opens a replay at its launch; throws <see cref="ReplayException"/> or <see cref="ArgumentException"/> when it cannot be played.</summary>
    public static ReplayViewer Open(Replay replay, GameSetup setup, IAudioDevice device, ITextMeasurer measurer)
    {
        var watch = Stopwatch.StartNew();
        var viewer = new ReplayViewer(replay, setup, device, measurer);
        viewer.StartTick = viewer.FindLaunch();
        viewer.JumpTo(viewer.StartTick);
        viewer.OpenTime = watch.Elapsed;
        return viewer;
    }

    public GameContext Game => game.Game;
    public long StartTick { get; private set; }
    public long EndTick => replay.endTick + TailTicks;
    public long Tick => Game.Time.TickCount;
    public bool Paused { get; set; }
    public bool Closed { get; private set; }
    public bool FreeView { get; private set; }
    /// <summary>The free camera while it is on: the renderer draws through it instead of the game's.</summary>
    public GameCamera? Camera => FreeView ? free : null;
    public TimeSpan OpenTime { get; private set; }
    /// <summary>The replayed HUD's controls, which the window leaves undrawn.</summary>
    public IReadOnlyList<SceneObject> HudLeftOut => Tumbledoll.Game.Ui.ReplayHud.Controls(Game);
    /// <summary>How long the last jump took, and how many ticks it played.</summary>
    public TimeSpan LastJump { get; private set; }

    private (ReplayGame, QuietAudio, FrameLoop) Build()
    {
        var quiet = new QuietAudio(device) { Quiet = true };
        var built = ReplayGame.Build(replay, setup, ctx =>
        {
            ctx.SetService<IAudioDevice>(quiet);
            ctx.SetService(measurer);
        });
        var frames = new FrameLoop(built.Game, device: null, script: built.Player);
        frames.TickStarting += () => Poses.Capture(built.Game);
        return (built, quiet, frames);
    }

    /// <summary>The replayed bodies' poses at the last tick's start: a slow replay is drawn between ticks.</summary>
    public PoseHistory Poses { get; } = new();

    /// <summary>How far between the last two ticks to draw: all the way while paused or scrubbing.</summary>
    public float Blend => Paused || scrubbing ? 1f : loop.Blend;

    /// <summary>
    /// The tick the run was launched in: plays the replay through once, silently, and on the way
    /// checks that it comes to the result the file stores.
    /// </summary>
    private long FindLaunch()
    {
        long launch = -1;
        var last = GAMESTATE.PREGAME_READY;
        var check = new ReplaySession.RunWatch();
        while (Tick <= replay.endTick + 1)
        {
            check.BeforeTick(Game);
            loop.Frame(GameTime.TickSeconds);
            var gc = Game.GetSingleton<Game.Flow.GameController>();
            if (gc == null) continue;
            if (gc.State == GAMESTATE.SIMULATING && last is not (GAMESTATE.SIMULATING or GAMESTATE.PAUSE)) launch = Tick - 1;
            last = gc.State;
        }
        if (check.Ended is { } run && run.endTick == replay.endTick)
        {
            Difference = replay.result.DifferenceFrom(ReplayResult.Of(run.result));
            if (Difference != null)
                ShortDifference = run.result.score.total != replay.result.score.total
                    ? $"{run.result.score.total} points, the file says {replay.result.score.total}"
                    : "other broken or torn parts than the file says";
        }
        else Difference = ShortDifference = "the run does not end where the file says";
        return Math.Max(0, launch);
    }

    /// <summary>Null when the replay plays to the result its file stores; otherwise how it differs (in full, and short for the screen).</summary>
    public string? Difference { get; private set; }
    public string? ShortDifference { get; private set; }

    /// <summary>Shows the game as it was at the start of a tick: played on to it, or rebuilt and played to it.</summary>
    public void JumpTo(long tick)
    {
        tick = Math.Clamp(tick, StartTick, EndTick);
        if (tick == Tick) return;
        var watch = Stopwatch.StartNew();
        long played = 0;
        if (tick < Tick)
        {
            audio.StopAll();
            game.Dispose();
            (game, audio, loop) = Build();
        }
        audio.Quiet = true;
        while (Tick < tick) { loop.Frame(GameTime.TickSeconds); played++; }
        audio.Quiet = false;
        LastJump = watch.Elapsed;
        JumpedTicks = played;
    }

    public long JumpedTicks { get; private set; }

    /// <summary>Said in the log after a jump to either end: how long going back or on to it takes.</summary>
    public event Action<string>? Log;

    private void Report(long tick)
    {
        long from = Tick;
        JumpTo(tick);
        Log?.Invoke($"Replay: jump from {Seconds(from - StartTick)} to {Seconds(Tick - StartTick)} in {LastJump.TotalMilliseconds:0.0} ms ({JumpedTicks} ticks played{(tick < from ? ", rebuilt" : "")})");
    }

    /// <summary>One display frame: the viewer's keys and mouse, then the replay's time.</summary>
    public void Frame(float realSeconds, int width, int height)
    {
        // Raylib's queue of presses also holds a key pressed and let go between two frames.
        pressed.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressed.Add((KeyboardKey)k);
        if (pressed.Contains(KeyboardKey.Escape)) { Closed = true; return; }
        if (pressed.Contains(KeyboardKey.Space)) Paused = !Paused;
        if (pressed.Contains(KeyboardKey.C)) ToggleFree();
        for (int i = 0; i < Speeds.Length; i++)
            if (pressed.Contains(KeyboardKey.One + i)) speed = i;
        if (Pressed(KeyboardKey.Period)) { Paused = true; JumpTo(Tick + 1); }
        if (Pressed(KeyboardKey.Comma)) { Paused = true; JumpTo(Tick - 1); }
        if (Pressed(KeyboardKey.Right)) JumpTo(Tick + JumpTicks);
        if (Pressed(KeyboardKey.Left)) JumpTo(Tick - JumpTicks);
        if (pressed.Contains(KeyboardKey.Home)) Report(StartTick);
        if (pressed.Contains(KeyboardKey.End)) Report(EndTick);
        Mouse(width, height);

        if (!Paused && !scrubbing)
        {
            loop.Frame(realSeconds * Speeds[speed]);
            if (Tick >= EndTick) Paused = true;
        }
    }

    private readonly HashSet<KeyboardKey> pressed = new();

    private bool Pressed(KeyboardKey key) => pressed.Contains(key) || Raylib.IsKeyPressedRepeat(key);

    private void Mouse(int width, int height)
    {
        var at = Raylib.GetMousePosition();
        var bar = BarRect(width, height);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            if (Grows(bar, 12f).Contains(at)) scrubbing = true;
            else if (FreeView) { panning = true; panFrom = at; }
        }
        if (!down) scrubbing = panning = false;
        if (scrubbing)
        {
            float t = Math.Clamp((at.X - bar.X) / bar.Width, 0f, 1f);
            JumpTo(StartTick + (long)MathF.Round(t * (EndTick - StartTick)));
        }
        if (panning && FreeView)
        {
            float ppu = free.PixelsPerUnit(height);
            var d = at - panFrom;
            free.Transform.Position2 -= new Vector2(d.X, -d.Y) / ppu;
            panFrom = at;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (FreeView && wheel != 0f) free.orthographicSize = Math.Clamp(free.orthographicSize * MathF.Pow(0.9f, wheel), 1f, 200f);
    }

    private void ToggleFree()
    {
        FreeView = !FreeView;
        if (!FreeView || GameCamera.Main(Game) is not { } cam) return;
        free.Transform.Position2 = cam.Position;
        free.orthographicSize = cam.orthographicSize;
    }

    private static Rectangle BarRect(int width, int height) => new(Margin, height - Margin - BarHeight, width - 2 * Margin, BarHeight);

    private static RectangleHit Grows(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private readonly record struct RectangleHit(float X, float Y, float W, float H)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    }

    /// <summary>The timeline, the time and speed, and the keys, over the replayed picture.</summary>
    public void DrawOverlay(FontSet fonts, int width, int height)
    {
        var bar = BarRect(width, height);
        string version = global::Tumbledoll.Game.Scenes.Replay.GameVersion;
        // A file that plays to another result, or comes from another version, says so while it plays.
        string? warning = ShortDifference != null ? "Does not play as recorded: " + ShortDifference
            : replay.game != version ? $"Recorded by game version {replay.game}; this is {version}: it may play differently" : null;
        float top = bar.Y - (warning != null ? 88 : 58);
        Raylib.DrawRectangle(0, (int)top, width, height - (int)top, new Raylib_cs.Color(20, 24, 34, 170));
        if (warning != null) fonts.DrawShadowed(warning, new Vector2(Margin, top + 8), 20, new EColor(255, 210, 90));
        Raylib.DrawRectangleRounded(bar, 1f, 8, new Raylib_cs.Color(255, 255, 255, 70));
        float t = EndTick == StartTick ? 1f : (Tick - StartTick) / (float)(EndTick - StartTick);
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, MathF.Max(bar.Height, bar.Width * t), bar.Height), 1f, 8, Accent.ToRaylib());
        // Where the run ended on the timeline.
        float end = bar.X + bar.Width * (replay.endTick - StartTick) / MathF.Max(1, EndTick - StartTick);
        Raylib.DrawRectangle((int)end - 1, (int)bar.Y - 5, 3, (int)bar.Height + 10, new Raylib_cs.Color(255, 255, 255, 200));
        Raylib.DrawCircle((int)(bar.X + bar.Width * t), (int)(bar.Y + bar.Height / 2), bar.Height, Raylib_cs.Color.White);

        string clock = $"{Seconds(Tick - StartTick)} / {Seconds(replay.endTick - StartTick)}";
        string state = Paused ? "paused" : SpeedNames[speed];
        fonts.DrawShadowed($"REPLAY   {clock}   {state}{(FreeView ? "   free camera" : "")}", new Vector2(Margin, bar.Y - 48), 26, EColor.White);
        const string keys = "Space pause   , . step   Left Right 1 s   Home End   1-4 speed   C free camera   Esc back";
        var size = fonts.Measure(keys, 18);
        fonts.DrawShadowed(keys, new Vector2(width - Margin - size.X, bar.Y - 42), 18, new EColor(255, 255, 255, 200));
    }

    private static string Seconds(long ticks) => (ticks * GameTime.TickSeconds).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s";

    public void Dispose()
    {
        audio.StopAll();
        game.Dispose();
    }
}
