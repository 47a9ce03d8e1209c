using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Game.Ui;

namespace Tumbledoll;

/// <summary>Puts the game into the window's context.</summary>
public static class GameStart
{
    /// <summary>Loads the content and opens the menu (or a level); returns the scripted player of <c>--autoplay</c>, if asked for.</summary>
    public static IInputScript? Start(GameContext ctx, CommandLine options)
    {
        var setup = GameSetup.FromContentRoot(Path.Combine(AppContext.BaseDirectory, "content"), ctx.Log.Write);
        setup.Language = options.Language;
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
        // The scripted session plays a run (level 0 unless one is named); the player starts in the menu.
        if (options.Level == null && !options.Autoplay)
        {
            ctx.Scenes.Load(MenuScene.Name);
            return null;
        }
        if (options.Level is int level)
        {
            var flow = Tumbledoll.Game.Flow.GameFlowData.instance!;
            if (level >= flow.levelList.Length)
                throw new CommandLineException($"bad value '{level}' for --level: there are {flow.levelList.Length} levels (0 to {flow.levelList.Length - 1})");
            flow.levelPrefab = flow.levelList[level];
        }
        ctx.Scenes.Load(GameplayScene.Name);
        if (!options.Autoplay) return null;
        // Screenshots of the pause panel: the scripted run pauses itself after launch.
        return new AutoplayDirector { pauseAfterLaunch = options.PauseAfter ?? -1f };
    }
}
