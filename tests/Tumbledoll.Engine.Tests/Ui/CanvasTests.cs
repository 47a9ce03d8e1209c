/*
 * Checks how UiCanvas fits a 1280 by 720 layout into windows of other sizes and how it lays out,
 * orders and routes input to the widgets below it. Tests build a UiFixture, add objects, run
 * frames, and then read the canvas's Scale, Offset, VisibleRect and DrawList or a widget's
 * Placement. A change to a widget shows in these after the next frame. The last tests send keys,
 * pad buttons and clicks, including to a second canvas drawn above the first.
 */
using System.Numerics;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Engine.Tests.Ui;

public class CanvasTests
{
    // Button at canvas (640, 360), 200×100: canvas x 540..740, y 310..410.
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(1920, 720, 1f, 320f, 0f)]   // wider: bars of extra canvas at the sides
    [InlineData(1280, 1024, 1f, 0f, 152f)]  // taller: extra canvas above and below
    [InlineData(3840, 2160, 3f, 0f, 0f)]
    public void Hit_areas_scale_and_centre_with_the_window(int w, int h, float scale, float offX, float offY)
    {
        var ui = new UiFixture(w, h);
        var button = ui.AddButton("b", new Vector2(640, 360), new Vector2(200, 100));
        int clicks = 0;
        button.Clicked += _ => clicks++;
        ui.Frame();

        // The smaller of w / 1280 and h / 720 sets the scale, and the spare space is split evenly.
        // For 1280 by 1024 the scale is 1 and the offset is (1024 - 720) / 2 = 152.
        Assert.Equal(scale, ui.Canvas.Scale, 3);
        Assert.Equal(new Vector2(offX, offY), ui.Canvas.Offset);

        Vector2 Screen(float cx, float cy) => new Vector2(cx, cy) * scale + new Vector2(offX, offY);
        // The first two clicks are 5 canvas units inside opposite corners. The later two are 5
        // units beyond the left and bottom edges, so the count must stay at 2.
        ui.ClickAt(Screen(545, 315));
        Assert.Equal(1, clicks);
        ui.ClickAt(Screen(735, 405));
        Assert.Equal(2, clicks);
        ui.ClickAt(Screen(535, 360));
        ui.ClickAt(Screen(640, 415));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Match_height_keeps_the_height_and_cuts_the_sides()
    {
        var ui = new UiFixture(960, 1080);
        ui.Canvas.scaleMode = UiScaleMode.MatchHeight;
        ui.Frame();
        Assert.Equal(1.5f, ui.Canvas.Scale, 3);
        // At scale 1080 / 720 = 1.5 the layout is 1920 wide in a window of 960, so 480 pixels are
        // cut from each side. The middle of the window still maps to the middle of the canvas.
        Assert.Equal(new Vector2(-480, 0), ui.Canvas.Offset);
        Assert.Equal(new Vector2(640, 360), ui.Canvas.ScreenToCanvas(new Vector2(480, 540)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 720)]
    [InlineData(1280, 1000)]
    public void Anchored_widgets_hold_to_the_window_edges(int w, int h)
    {
        var ui = new UiFixture(w, h);
        // With a top right anchor the position is an offset from that corner: 60 units in from the
        // right and 50 down.
        var corner = ui.Add("pause", new Vector2(-60, 50));
        var sprite = corner.AddComponent<UiSprite>();
        sprite.anchor = UiAnchor.TopRight;
        sprite.size = new Vector2(80, 80);
        var bottom = ui.Add("bar", new Vector2(0, -40)).AddComponent<UiSprite>();
        bottom.anchor = UiAnchor.Bottom;
        ui.Frame();

        var visible = ui.Canvas.VisibleRect;
        var c = ui.Canvas;
        var screen = c.CanvasToScreen(sprite.Placement!.Bounds.Center);
        Assert.Equal(w - 60 * c.Scale, screen.X, 2);
        Assert.Equal(50 * c.Scale, screen.Y, 2);
        Assert.Equal(visible.Center.X, bottom.Placement!.Bounds.Center.X, 3);
        // In a window of 1280 by 1000 the visible rectangle runs from y -140 to 860, so the bar's
        // centre is at 820 and not at 680.
        Assert.Equal(visible.Bottom - 40, bottom.Placement.Bounds.Center.Y, 3);
    }

    [Fact]
    public void Plain_grouping_objects_pass_their_parents_rectangle_to_anchored_children()
    {
        var ui = new UiFixture(2400, 720);
        // Groups without a widget of their own, as a HUD shows and hides its button rows.
        var outer = ui.Add("play", Vector2.Zero);
        // The row's own offset of 30 must not shift the anchored button. In this window the
        // visible right edge is at 1840, and the button is expected at 1740.
        var inner = ui.Add("bottom row", new Vector2(30, 0), outer);
        var button = ui.Add("go", new Vector2(-100, -60), inner).AddComponent<UiSprite>();
        button.anchor = UiAnchor.BottomRight;
        ui.Frame();

        var visible = ui.Canvas.VisibleRect;
        var center = button.Placement!.Bounds.Center;
        Assert.Equal(visible.Right - 100, center.X, 3);
        Assert.Equal(visible.Bottom - 60, center.Y, 3);
    }

    [Fact]
    public void Alpha_and_depth_carry_down_the_hierarchy()
    {
        var ui = new UiFixture();
        var panelObj = ui.Add("panel", new Vector2(640, 360));
        var panel = panelObj.AddComponent<Panel>();
        panel.alpha = 0.5f;
        var front = ui.Add("front", Vector2.Zero, panelObj).AddComponent<UiSprite>();
        front.alpha = 0.5f;
        front.depth = 10;
        var back = ui.Add("back", Vector2.Zero).AddComponent<UiSprite>();
        ui.Frame();

        Assert.Equal(0.25f, front.Placement!.Alpha, 4);
        // The two alphas of 0.5 multiply to 0.25, and 0.25 of 255 is 63.75, which rounds to 64.
        Assert.Equal(64, front.Placement.Tint.A);
        var order = ui.Canvas.DrawList.Select(i => i.Widget).ToList();
        // The back sprite was added last, yet the front one follows it because of its depth of 10.
        Assert.Equal(new Widget[] { panel, back, front }, order);
    }

    [Fact]
    public void A_layout_reuses_its_draw_items_and_a_change_of_depth_or_visibility_still_shows()
    {
        var ui = new UiFixture();
        var a = ui.Add("a", new Vector2(100, 100)).AddComponent<UiSprite>();
        var b = ui.Add("b", new Vector2(200, 100)).AddComponent<UiSprite>();
        var c = ui.Add("c", new Vector2(300, 100)).AddComponent<UiSprite>();
        ui.Frame();
        // The list is copied here so that later layouts can be compared with the items of the
        // first one.
        var first = ui.Canvas.DrawList.ToList();
        a.alpha = 0.5f;
        ui.Frame();
        Assert.Equal(first, ui.Canvas.DrawList); // the same items, filled in anew
        Assert.Equal(0.5f, a.Placement!.Alpha, 4);

        a.depth = 5;
        b.SceneObject.SetActive(false);
        ui.Frame();
        Assert.Equal(new Widget[] { c, a }, ui.Canvas.DrawList.Select(i => i.Widget));
        // A hidden widget leaves the draw list and loses its placement, so code reading Placement
        // must expect null.
        Assert.Null(b.Placement);
        b.SceneObject.SetActive(true);
        a.depth = 0;
        ui.Frame();
        Assert.Equal(new Widget[] { a, b, c }, ui.Canvas.DrawList.Select(i => i.Widget));
        Assert.Equal(first, ui.Canvas.DrawList);
    }

    [Fact]
    public void Escape_and_the_pad_back_button_raise_back()
    {
        var ui = new UiFixture();
        int backs = 0;
        ui.Canvas.BackPressed += () => backs++;
        ui.Pad(PadButton.B);
        ui.Frame(InputEvent.Key(0, KeyCode.Escape, true));
        // This is a second key down with no release between, so it does not count as another
        // press. The pad and the first Escape make the two.
        ui.Frame(InputEvent.Key(0, KeyCode.Escape, true));
        Assert.Equal(2, backs);
    }

    [Fact]
    public void A_canvas_drawn_above_takes_the_pointer_over_its_buttons_and_everything_while_its_dialog_is_open()
    {
        var ui = new UiFixture();
        var below = ui.AddButton("play", new Vector2(640, 360), new Vector2(300, 100));
        var other = ui.AddButton("levels", new Vector2(640, 600), new Vector2(300, 100));
        var topRoot = new Tumbledoll.Engine.Scene.SceneObject("CoinShop");
        var top = topRoot.AddComponent<UiCanvas>();
        top.sortOrder = 1;
        ui.Scene.Add(topRoot);
        // The shop button covers x 590 to 690, in the middle of the play button, which spans 490
        // to 790. A click at x 520 therefore misses the upper canvas's button and reaches play
        // below.
        var shopButton = ui.AddButton("shop", new Vector2(640, 360), new Vector2(100, 60), topRoot);
        var log = new List<string>();
        below.Clicked += _ => log.Add("play");
        other.Clicked += _ => log.Add("levels");
        shopButton.Clicked += _ => log.Add("shop");
        ui.Frame();

        ui.ClickAt(new Vector2(640, 360));
        ui.ClickAt(new Vector2(520, 360));
        Assert.Equal(new[] { "shop", "play" }, log);

        // The pad goes to the top canvas while it has a button.
        ui.Pad(PadButton.DpadDown);
        Assert.Same(shopButton, top.Focused);
        Assert.Null(ui.Canvas.Focused);

        var dialog = ui.Add("dialog", new Vector2(640, 200), topRoot).AddComponent<ModalDialog>();
        dialog.size = new Vector2(200, 100);
        ui.Frame();
        // The levels button is far below the dialog's rectangle, which ends at y 250, but an open
        // dialog on the upper canvas still blocks the lower one.
        ui.ClickAt(new Vector2(640, 600));
        Assert.Equal(new[] { "shop", "play" }, log);

        // Hiding the upper canvas's root takes its open dialog out of play too, so the same click
        // now goes through.
        topRoot.SetActive(false);
        ui.ClickAt(new Vector2(640, 600));
        Assert.Equal(new[] { "shop", "play", "levels" }, log);
    }
}
