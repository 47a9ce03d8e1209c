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
                // Insertion sort: stable, so equal orders keep the order they were shown in, and
                // hardly more than a look when nothing moved (it is asked for every frame).
                for (int i = 1; i < canvases.Count; i++)
                {
                    var c = canvases[i];
                    int j = i - 1;
                    while (j >= 0 && canvases[j].sortOrder > c.sortOrder) { canvases[j + 1] = canvases[j]; j--; }
                    canvases[j + 1] = c;
                }
                sorted = true;
            }
            return canvases;
        }
    }

    internal void Resort() => sorted = false;
}
