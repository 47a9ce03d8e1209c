using System.Numerics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Ui;

/// <summary>
/// Lays its active children out in cells from its origin (the first cell's centre), y down.
/// Objects removed this frame are skipped, so a re-layout asked for with
/// <see cref="repositionNow"/> after clearing runs next frame on the new cells only.
/// </summary>
public sealed class Grid : Component
{
    public GridArrangement arrangement = GridArrangement.Horizontal;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    /// <summary>Cells per row (or column); 0 puts every cell on one line.</summary>
    public int maxPerLine;
    public GridSorting sorting = GridSorting.None;
    /// <summary>Leave inactive children out of the layout.</summary>
    public bool hideInactive = true;
    /// <summary>Set to lay out at the next frame.</summary>
    public bool repositionNow;

    public void Reposition()
    {
        repositionNow = false;
        var cells = new List<SceneObject>();
        foreach (var ch in SceneObject.Children)
            if (!ch.IsDestroyed && (!hideInactive || ch.ActiveSelf)) cells.Add(ch);
        if (sorting == GridSorting.Alphabetic) cells.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));

        for (int i = 0; i < cells.Count; i++)
        {
            int along = maxPerLine > 0 ? i % maxPerLine : i;
            int across = maxPerLine > 0 ? i / maxPerLine : 0;
            var cell = arrangement == GridArrangement.Horizontal
                ? new Vector2(along * cellWidth, across * cellHeight)
                : new Vector2(across * cellWidth, along * cellHeight);
            var t = cells[i].Transform;
            t.LocalPosition = new Vector3(cell, t.LocalPosition.Z);
        }
    }

    protected internal override void OnStart() => Reposition();

    protected internal override void OnUpdate()
    {
        if (repositionNow) Reposition();
    }
}
