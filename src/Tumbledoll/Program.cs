using Tumbledoll.Engine.Content;

namespace Tumbledoll;

public static class Program
{
    public const int ExitBadArguments = 2;

    public static int Main(string[] args)
    {
        try { return Dispatch(args); }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"tumbledoll: the game's content is broken: {e.Message}");
            return ExitBadContent;
        }
    }

    /// <summary>Exit code for content files that do not load.</summary>
    public const int ExitBadContent = 4;

    private static int Dispatch(string[] args)
    {
        // Commands that run instead of the window, by their first argument.
        if (args.Length > 0 && args[0] == "simulate") return SimulateCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "profile") return ProfileCommand.Run(args[1..], Console.Out, Console.Error);

        // `tumbledoll replay FILE [window options]` watches a kept run; the file is read before any window opens.
        Game.Scenes.Replay? replay = null;
        if (args.Length > 0 && args[0] == "replay")
        {
            if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("tumbledoll: replay needs a file: tumbledoll replay FILE");
                return ExitBadArguments;
            }
            try { replay = Game.Scenes.ReplayFile.Load(args[1]); }
            catch (Game.Scenes.ReplayException e)
            {
                Console.Error.WriteLine($"tumbledoll: the replay is refused: {e.Message}");
                return SimulateCommand.ExitBadReplay;
            }
            if (replay.game != Game.Scenes.Replay.GameVersion)
                Console.Error.WriteLine($"tumbledoll: '{args[1]}' was recorded by game version {replay.game}; this is {Game.Scenes.Replay.GameVersion}, which may play it differently");
            args = args[2..];
        }

        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"tumbledoll: {e.Message}");
            return ExitBadArguments;
        }
        // A value that only the content can judge (a level number past the last level) is
        // refused before the window or the audio device opens.
        try
        {
            GameStart game;
            try { game = GameStart.Prepare(options); }
            catch (CommandLineException e)
            {
                Console.Error.WriteLine($"tumbledoll: {e.Message}");
                return ExitBadArguments;
            }
            return new GameWindow(options, game) { Watch = replay }.Run();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"tumbledoll: the game's content is broken: {e.Message}");
            // A scripted session (CI, screenshots) has no one to read it, unless it asked for a picture.
            if (!options.Autoplay && (options.Frames == null || options.ScreenshotPath != null)) ContentErrorWindow.Show(e.Message, options);
            return ExitBadContent;
        }
    }
}
