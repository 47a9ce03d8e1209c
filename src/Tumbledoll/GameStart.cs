using Tumbledoll.Engine;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Game.Ui;

namespace Tumbledoll;

/// <summary>Puts the game into the window and the headless commands onto the command line.</summary>
public static class GameStart
{
    public static void Register()
    {
        Program.StartGame = Start;
        Program.Subcommands["simulate"] = args => SimulateCommand.Run(args, Console.Out, Console.Error);
    }

    private static void Start(GameContext ctx, CommandLine options)
    {
        var setup = GameSetup.FromContentRoot(Path.Combine(AppContext.BaseDirectory, "content"), ctx.Log.Write);
        setup.Language = options.Language;
        // Scripted sessions replay exactly; a player's runs differ every time.
        if (options.Frames == null && !options.Autoplay) ctx.Random.Reseed(Environment.TickCount);
        setup.Populate(ctx);
        using var scope = ctx.Enter();
        if (options.Level is int level)
        {
            var flow = Tumbledoll.Game.Flow.GameFlowData.instance!;
            if (level >= flow.levelList.Length)
                throw new CommandLineException($"bad value '{level}' for --level: there are {flow.levelList.Length} levels (0 to {flow.levelList.Length - 1})");
            flow.levelPrefab = flow.levelList[level];
        }
        var scene = ctx.Scenes.Load(GameplayScene.Name);
        if (!options.Autoplay) return;
        var director = scene.Create("Autoplay").AddComponent<AutoplayDirector>();
        // Screenshots of the pause panel: the scripted run pauses itself after launch.
        if (options.PauseAfter is float pauseAt) director.pauseAfterLaunch = pauseAt;
    }
}
