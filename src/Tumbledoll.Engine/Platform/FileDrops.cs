namespace Tumbledoll.Engine.Platform;

/// <summary>
/// Files dropped on the window, waiting for whatever screen takes them (the face panel). Drops
/// only ever change a picture, never a run, so they travel beside the input events rather than
/// among them, and a recorded run does not carry paths of the player's machine.
/// </summary>
public sealed class FileDrops
{
    private readonly Queue<string> pending = new();

    public static FileDrops For(GameContext ctx)
    {
        var drops = ctx.GetService<FileDrops>();
        if (drops == null) { drops = new FileDrops(); ctx.SetService(drops); }
        return drops;
    }

    public int Count => pending.Count;

    public void Push(string path)
    {
        if (!string.IsNullOrWhiteSpace(path)) pending.Enqueue(path);
    }

    public bool TryTake(out string path) => pending.TryDequeue(out path!);

    /// <summary>Forgets drops nobody took (made while no screen wanted one).</summary>
    public void Clear() => pending.Clear();
}
