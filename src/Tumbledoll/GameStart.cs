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
        // Scripted sessions replay exactly; a player's runs differ every time.
        if (options.Frames == null && !options.Autoplay) ctx.Random.Reseed(Environment.TickCount);
        setup.Populate(ctx);
        using var scope = ctx.Enter();
        var scene = ctx.Scenes.Load(GameplayScene.Name);
        if (options.Autoplay) scene.Create("Autoplay").AddComponent<AutoplayDirector>();
    }
}
