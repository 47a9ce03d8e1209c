using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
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

    /// <summary>Opens the menu (or a level); returns the scripted player of <c>--autoplay</c>, if asked for.</summary>
    public IInputScript? Start(GameContext ctx)
    {
        // Scripted sessions replay exactly; a player's runs differ every time.
        if (options.Frames == null && !options.Autoplay) ctx.Random.Reseed(Environment.TickCount);
        if (options.Today is DateTime today)
        {
            // A test clock: the day moves on with the real clock's time of day.
            var offset = today.Date - DateTime.Now.Date;
            ctx.SetService(new LocalClock(() => DateTime.Now + offset));
        }
        setup.Populate(ctx);
        using var scope = ctx.Enter();
        if (options.Face != null) Tumbledoll.Game.Flow.GameFlowData.instance!.startFace = options.Face;
        // The scripted session plays a run (level 0 unless one is named); the player starts in the menu.
        if (level == null && !options.Autoplay)
        {
            ctx.Scenes.Load(MenuScene.Name);
            return null;
        }
        if (level != null) GameFlowData.instance!.levelPrefab = level;
        ctx.Scenes.Load(GameplayScene.Name);
        if (!options.Autoplay) return options.HideHud ? new HideHudScript() : null;
        // Screenshots of the pause panel: the scripted run pauses itself after launch.
        return new AutoplayDirector { pauseAfterLaunch = options.PauseAfter ?? -1f };
    }
}
