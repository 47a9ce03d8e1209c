using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Game.Ui;

namespace Tumbledoll;

/// <summary>
/// Puts the game into the window's context. The content is loaded and the options it judges
/// (the level number) are checked first, before the window, the audio device or the profile open.
/// </summary>
public sealed class GameStart
{
    private readonly GameSetup setup;

    /// <summary>The loaded content and catalogue (replays build their games from them too).</summary>
    public GameSetup Setup => setup;
    private readonly CommandLine options;
    private readonly Level? level;

    private GameStart(GameSetup setup, CommandLine options, Level? level)
    {
        this.setup = setup;
        this.options = options;
        this.level = level;
    }

    /// <summary>Loads the content and checks the options against it; a bad value is a <see cref="CommandLineException"/>.</summary>
    public static GameStart Prepare(CommandLine options)
    {
        var setup = GameSetup.FromContentRoot(Path.Combine(AppContext.BaseDirectory, "content"), GameLog.ToStandardError);
        setup.Language = options.Language;
        Level? level = null;
        if (options.Level is int n)
        {
            var levels = setup.Catalogue.Levels;
            if (n >= levels.Count)
                throw new CommandLineException($"bad value '{n}' for --level: there are {levels.Count} levels (0 to {levels.Count - 1})");
            level = levels[n];
        }
        return new GameStart(setup, options, level);
    }

    /// <summary>
    /// Opens the menu (or a level) and keeps the session for replays; returns the script the window
    /// plays: the session's recorder, with the scripted player of <c>--autoplay</c> inside, if asked for.
    /// </summary>
    public SessionRecorder Start(GameContext ctx, SettingsStore store)
    {
        // Scripted sessions replay exactly; a player's runs differ every time.
        if (options.Frames == null && !options.Autoplay) ctx.Random.Reseed(Environment.TickCount);
        // --today is a test clock: that day, at the real clock's time of day. The game reads the
        // session's own clock from here on, so a replay reads the same days.
        var now = DateTime.Now;
        var clock = (options.Today?.Date ?? now.Date) + now.TimeOfDay;
        var recorder = new SessionRecorder(ctx, store, options.Language, new DateTime(clock.Ticks / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond));
        setup.Populate(ctx);
        using var scope = ctx.Enter();
        if (options.Face != null) Tumbledoll.Game.Flow.GameFlowData.instance!.startFace = options.Face;
        // The scripted session plays a run (level 0 unless one is named); the player starts in the menu.
        if (level == null && !options.Autoplay)
        {
            ctx.Scenes.Load(MenuScene.Name);
            return recorder;
        }
        var flow = GameFlowData.instance!;
        if (level != null) flow.levelPrefab = level;
        recorder.StartLevel = options.Level ?? Math.Max(0, Array.IndexOf(flow.levelList, flow.levelPrefab));
        ctx.Scenes.Load(GameplayScene.Name);
        // Screenshots of the pause panel: the scripted run pauses itself after launch.
        IInputScript? script = options.Autoplay ? new AutoplayDirector { pauseAfterLaunch = options.PauseAfter ?? -1f } : null;
        recorder.Inner = options.HideHud ? new HideHudScript(script) : script;
        return recorder;
    }
}
