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
        var scene = ctx.Scenes.Load(GameplayScene.Name);
        if (!options.Autoplay) return;
        var director = scene.Create("Autoplay").AddComponent<AutoplayDirector>();
        // Screenshots of the pause panel: the scripted run pauses itself this many game seconds after launch.
        if (float.TryParse(Environment.GetEnvironmentVariable("TUMBLEDOLL_AUTOPLAY_PAUSE"), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out float pauseAt) && pauseAt >= 0f)
            director.pauseAfterLaunch = pauseAt;
    }
}
