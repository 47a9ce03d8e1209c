/*
 * Checks a ScrollView over a grid of buttons: resetting, clipping, and scrolling by pad, drag,
 * wheel and momentum. List builds the view and lays it out, and the tests then feed input frame by
 * frame and read ClipOffset, which is subtracted from where content is drawn. With ten cells the
 * content is 1000 units tall in a 300 unit view, so the vertical offset runs from 0 to 700.
 * Momentum is off unless a test turns it on, so offsets can be compared exactly.
 */
using Tumbledoll.Engine.Platform;
using System.Numerics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Engine.Tests.Ui;

public class ScrollViewTests
{
    // A 600×300 view centred at (640, 360): canvas x 340..940, y 210..510.
    // Its grid holds ten 560×100 cells in one column from (0, -100): content y -150..850 in view units.
    private static (UiFixture ui, ScrollView view, Grid grid, List<Button> cells) List(int count = 10)
    {
        var ui = new UiFixture();
        var viewObj = ui.Add("scroll", new Vector2(640, 360));
        var view = viewObj.AddComponent<ScrollView>();
        view.size = new Vector2(600, 300);
        view.momentum = false;
        var gridObj = ui.Add("grid", new Vector2(0, -100), viewObj);
        var grid = gridObj.AddComponent<Grid>();
        grid.arrangement = GridArrangement.Vertical;
        grid.cellHeight = 100;
        var cells = new List<Button>();
        // Cells are created at zero and get their places from the grid. Cell i ends up with its
        // top at canvas y 210 + 100 * i while the offset is 0.
        for (int i = 0; i < count; i++) cells.Add(ui.AddButton($"cell{i}", Vector2.Zero, new Vector2(560, 100), gridObj));
        // This frame lays out the grid so that the reset has placed cells to measure; the frame
        // after the reset refreshes the placements the tests read.
        ui.Frame();
        view.ResetPosition();
        ui.Frame();
        return (ui, view, grid, cells);
    }

    [Fact]
    public void Reset_puts_the_content_top_at_the_view_top_and_the_offset_shifts_what_is_drawn()
    {
        var (ui, view, _, cells) = List();
        Assert.Equal(new Vector2(0, 0), view.ClipOffset);
        Assert.Equal(210f, cells[0].GetComponent<UiSprite>()!.Placement!.Bounds.Y, 3);

        // An offset of -80 draws the content 80 lower, so the first cell's top goes from 210 to
        // 290. Setting the property directly is not limited to the 0 to 700 range.
        view.ClipOffset = new Vector2(0, -80);
        ui.Frame();
        Assert.Equal(290f, cells[0].GetComponent<UiSprite>()!.Placement!.Bounds.Y, 3);

        view.ResetPosition();
        Assert.Equal(Vector2.Zero, view.ClipOffset);
    }

    [Fact]
    public void The_pad_walks_down_the_list_past_its_end_and_back_scrolling_each_focused_cell_into_view()
    {
        var (ui, view, _, cells) = List();
        var canvas = ui.Canvas;
        for (int i = 0; i < cells.Count; i++)
        {
            // The first press finds nothing focused and takes cell 0, so ten presses end on cell
            // 9. Cells 0 to 2 already fit in the view; from cell 3 on the view must scroll to keep
            // the whole cell visible.
            ui.Pad(PadButton.DpadDown);
            Assert.Same(cells[i], canvas.Focused);
            var cell = cells[i].GetComponent<UiSprite>()!.Placement!.Bounds;
            Assert.InRange(cell.Y, 210f - 0.01f, 510f - cell.Height + 0.01f);
        }
        Assert.Equal(700f, view.ClipOffset.Y, 3);   // the last cell's bottom at the view's bottom
        // Focus is on the last cell, so nine presses up reach the first one.
        for (int i = cells.Count - 2; i >= 0; i--) ui.Pad(PadButton.DpadUp);
        Assert.Same(cells[0], canvas.Focused);
        Assert.Equal(0f, view.ClipOffset.Y, 3);
        // A press on the focused cell still clicks it.
        int clicked = -1;
        cells[0].Clicked += _ => clicked = 0;
        ui.Pad(PadButton.A);
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void Cells_outside_the_view_are_clipped_from_the_pointer()
    {
        var (ui, _, _, cells) = List();
        int clicked = -1;
        // Each handler needs its own copy of the index. A for loop has a single i, so handlers
        // capturing it would all report its final value.
        for (int i = 0; i < cells.Count; i++) { int k = i; cells[i].Clicked += _ => clicked = k; }

        // cell3 is laid out at canvas y 510..610, just below the view's bottom edge.
        ui.ClickAt(new Vector2(640, 560));
        Assert.Equal(-1, clicked);
        // This point is inside cell 2, which covers y 410 to 510 and is still within the view.
        ui.ClickAt(new Vector2(640, 460));
        Assert.Equal(2, clicked);
    }

    [Fact]
    public void Dragging_scrolls_within_the_content_and_cancels_the_press_without_a_click()
    {
        var (ui, view, _, cells) = List();
        var log = new List<string>();
        cells[1].Pressed += _ => log.Add("press");
        cells[1].Released += _ => log.Add("release");
        cells[1].Clicked += _ => log.Add("click");

        // The press lands on cell 1, which covers y 310 to 410. Dragging from 360 up to 200 moves
        // the content by 160, and the button is then released without a click.
        ui.Mouse(new Vector2(640, 360), true);
        ui.Mouse(new Vector2(640, 340), true);
        ui.Mouse(new Vector2(640, 200), true);
        Assert.True(view.IsDragging);
        Assert.Equal(160f, view.ClipOffset.Y, 3);
        ui.Mouse(new Vector2(640, 200), false);
        Assert.Equal(new[] { "press", "release" }, log);

        // Far past the end: the content's bottom stops at the view's bottom (1000 - 300).
        ui.Mouse(new Vector2(640, 500), true);
        // The pointer travels 4500 units, far more than the 540 left to scroll from offset 160.
        ui.Mouse(new Vector2(640, -4000), true);
        ui.Mouse(new Vector2(640, -4000), false);
        Assert.Equal(700f, view.ClipOffset.Y, 3);
        Assert.Equal(0f, view.ClipOffset.X);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_and_stops_at_the_start()
    {
        var (ui, view, _, _) = List();
        // A negative wheel value moves towards the end of the content, one wheelStep per unit.
        ui.Frame(InputEvent.PointerMove(0, new Vector2(640, 360)), InputEvent.Wheel(0, -2f));
        Assert.Equal(2 * ui.Canvas.wheelStep, view.ClipOffset.Y, 3);
        // The pointer is now outside the view, so the same wheel input must leave the offset
        // alone.
        ui.Frame(InputEvent.PointerMove(0, new Vector2(100, 100)), InputEvent.Wheel(0, -2f));
        Assert.Equal(2 * ui.Canvas.wheelStep, view.ClipOffset.Y, 3);
        // Ten steps back from an offset of two steps would pass the start, so the offset stops at
        // 0.
        ui.Frame(InputEvent.PointerMove(0, new Vector2(640, 360)), InputEvent.Wheel(0, 10f));
        Assert.Equal(0f, view.ClipOffset.Y, 3);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_its_start()
    {
        // Two cells are 200 tall in a 300 tall view, so there is nothing to scroll.
        var (ui, view, _, _) = List(count: 2);
        ui.Frame(InputEvent.PointerMove(0, new Vector2(640, 360)), InputEvent.Wheel(0, -3f));
        Assert.Equal(0f, view.ClipOffset.Y, 3);
    }

    [Fact]
    public void A_released_drag_coasts_and_slows_down()
    {
        var (ui, view, _, _) = List();
        view.momentum = true;
        // The pointer moves up 20 units per frame so that the view has a speed to carry on with at
        // release.
        ui.Mouse(new Vector2(640, 400), true);
        ui.Mouse(new Vector2(640, 380), true);
        ui.Mouse(new Vector2(640, 360), true);
        ui.Mouse(new Vector2(640, 340), false);
        float atRelease = view.ClipOffset.Y;
        float speed = view.Velocity.Y;
        Assert.True(speed > 0f);
        ui.Frame();
        Assert.True(view.ClipOffset.Y > atRelease);
        // Thirty more frames, half a second, must more than halve the release speed.
        ui.Ctx.Run(30);
        Assert.True(view.Velocity.Y < speed / 2f);
    }
}
