namespace Tumbledoll.Engine.Ui;

/// <summary>The active canvases of one game in drawing order; kept as a service of the game.</summary>
internal sealed class CanvasSet
{
    private readonly List<UiCanvas> canvases = new();
    private bool sorted = true;

    public static CanvasSet For(GameContext ctx)
    {
        var set = ctx.GetService<CanvasSet>();
        if (set == null) { set = new CanvasSet(); ctx.SetService(set); }
        return set;
    }

    public void Add(UiCanvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        sorted = false;
    }

    public void Remove(UiCanvas c) => canvases.Remove(c);

    /// <summary>By sort order; equal orders keep the order in which they were shown.</summary>
    public IReadOnlyList<UiCanvas> Ordered
    {
        get
        {
            if (!sorted)
            {
                var byOrder = canvases.Select((c, i) => (c, i)).OrderBy(x => x.c.sortOrder).ThenBy(x => x.i).Select(x => x.c).ToList();
                canvases.Clear();
                canvases.AddRange(byOrder);
                sorted = true;
            }
            return canvases;
        }
    }

    internal void Resort() => sorted = false;
}
