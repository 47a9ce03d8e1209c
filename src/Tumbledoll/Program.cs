using Tumbledoll.Engine;
using Tumbledoll.Engine.Content;

namespace Tumbledoll;

public static class Program
{
    /// <summary>
    /// Commands that run instead of the window, by their first argument (e.g. a headless
    /// simulation). Each gets the remaining arguments and returns the exit code.
    /// </summary>
    public static readonly Dictionary<string, Func<string[], int>> Subcommands = new(StringComparer.Ordinal);

    public const int ExitBadArguments = 2;

    /// <summary>
    /// Fills the window's game with its scenes (services such as the settings store, input and
    /// text measuring are registered before).
    /// </summary>
    public static Action<GameContext, CommandLine>? StartGame;

    public static int Main(string[] args)
    {
        GameStart.Register();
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
        if (args.Length > 0 && Subcommands.TryGetValue(args[0], out var command))
            return command(args[1..]);

        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"tumbledoll: {e.Message}");
            return ExitBadArguments;
        }
        try { return new GameWindow(options).Run(); }
        catch (CommandLineException e)
        {
            // A value that only the loaded content can judge (a level number past the last level).
            Console.Error.WriteLine($"tumbledoll: {e.Message}");
            return ExitBadArguments;
        }
    }
}
