/*
 * Checks where a Grid puts its child cells: line filling in both arrangements, skipped inactive
 * children, name sorting and deferred layout. Cells builds a grid with 150 by 120 cells and three
 * per line, and the tests compare local positions after a layout. Layout runs either at once
 * through Reposition or during the next frame once repositionNow is set.
 */
using System.Numerics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Engine.Tests.Ui;

public class GridTests
{
    private static (UiFixture ui, Grid grid, List<SceneObject> cells) Cells(params string[] names)
    {
        var ui = new UiFixture();
        var gridObj = ui.Add("grid", new Vector2(100, 100));
        var grid = gridObj.AddComponent<Grid>();
        grid.cellWidth = 150;
        grid.cellHeight = 120;
        grid.maxPerLine = 3;
        // Cells start at (999, 999), which no expected slot uses, so a cell the grid did not place
        // is easy to recognise.
        var cells = names.Select(n => ui.Add(n, new Vector2(999, 999), gridObj)).ToList();
        return (ui, grid, cells);
    }

    private static Vector2 At(SceneObject o) => new(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y);

    /// <summary>
    /// In the last case index 4 with three per line gives column 4 / 3 = 1 and row 4 % 3 = 1, hence
    /// (150, 120).
    /// </summary>
    [Theory]
    [InlineData(GridArrangement.Horizontal, 2, 300f, 0f)]    // third cell: end of the first row
    [InlineData(GridArrangement.Horizontal, 3, 0f, 120f)]    // fourth: start of the second row
    [InlineData(GridArrangement.Vertical, 2, 0f, 240f)]      // third: bottom of the first column
    [InlineData(GridArrangement.Vertical, 4, 150f, 120f)]
    public void Cells_fill_lines_of_max_per_line(GridArrangement arrangement, int index, float x, float y)
    {
        var (_, grid, cells) = Cells("a", "b", "c", "d", "e");
        grid.arrangement = arrangement;
        grid.Reposition();
        Assert.Equal(Vector2.Zero, At(cells[0]));
        Assert.Equal(new Vector2(x, y), At(cells[index]));
    }

    [Fact]
    public void Inactive_children_are_skipped_and_sorting_by_name_reorders()
    {
        var (_, grid, cells) = Cells("c", "a", "b", "d");
        // The inactive cell leaves no gap: later cells close up, and it keeps its old position.
        cells[1].SetActive(false);
        grid.Reposition();
        Assert.Equal(new Vector2(0, 0), At(cells[0]));
        Assert.Equal(new Vector2(150, 0), At(cells[2]));
        Assert.Equal(new Vector2(300, 0), At(cells[3]));
        Assert.Equal(new Vector2(999, 999), At(cells[1]));

        // The active names are c, b and d, so sorting puts b (index 2) first and c (index 0)
        // second.
        grid.sorting = GridSorting.Alphabetic;
        grid.Reposition();
        Assert.Equal(new Vector2(0, 0), At(cells[2]));
        Assert.Equal(new Vector2(150, 0), At(cells[0]));
        Assert.Equal(new Vector2(300, 0), At(cells[3]));
    }

    [Fact]
    public void A_requested_layout_after_clearing_places_only_the_new_cells()
    {
        var (ui, grid, cells) = Cells("old1", "old2");
        ui.Frame();
        foreach (var c in cells) ui.Ctx.Destroy(c);
        var fresh = ui.Add("new", new Vector2(999, 999), grid.SceneObject);
        // The request is made after the old cells are destroyed and the new one added; the next
        // frame must give the new cell the first slot.
        grid.repositionNow = true;
        ui.Frame();
        Assert.Equal(Vector2.Zero, At(fresh));
        Assert.Single(grid.SceneObject.Children);
    }
}
