namespace Tumbledoll.Engine.Platform;

/// <summary>The debug log: plain lines, no levels. Sinks decide where they go.</summary>
public sealed class GameLog
{
    private readonly HashSet<string> onceKeys = new();

    public GameLog(Action<string>? sink = null)
    {
        if (sink != null) Line += sink;
    }

    public event Action<string>? Line;

    public void Write(string line) => Line?.Invoke(line);

    /// <summary>Writes the line only the first time the key is seen.</summary>
    public void Once(string key, string line)
    {
        if (onceKeys.Add(key)) Write(line);
    }

    /// <summary>Writes to standard error, which keeps standard output free for results.</summary>
    public static void ToStandardError(string line) => Console.Error.WriteLine(line);
}
