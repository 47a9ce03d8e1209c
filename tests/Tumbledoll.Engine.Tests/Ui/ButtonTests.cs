/*
 * Checks Button through simulated pointer input: its events, the operations it calls by name on a
 * target, its look, hovering, and blocking by a modal dialog. OneButton builds the common setup
 * and returns a log that the button's three events append to, so a test can assert both which
 * events came and in what order. Receiver records the calls made by name. Input goes in through
 * the UiFixture, and the tests then read the log, the receiver or the widget's Placement.
 */
using System.Numerics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Engine.Tests.Ui;

public class ButtonTests
{
    private sealed class Receiver : Component
    {
        public List<string> calls = new();
        public void Launch() => calls.Add("launch");
        public void HoldDown() => calls.Add("down");
        public void HoldUp() => calls.Add("up");
    }

    /// <summary>
    /// The button is centred at (640, 360) and is 200 by 100, so it covers x 540 to 740 and y 310
    /// to 410. The tests choose their pointer positions against these edges.
    /// </summary>
    private static (UiFixture ui, Button button, List<string> log) OneButton()
    {
        var ui = new UiFixture();
        var button = ui.AddButton("go", new Vector2(640, 360), new Vector2(200, 100));
        var log = new List<string>();
        button.Pressed += _ => log.Add("press");
        button.Released += _ => log.Add("release");
        button.Clicked += _ => log.Add("click");
        return (ui, button, log);
    }

    [Fact]
    public void Press_then_release_then_click_and_the_bound_operations_run_by_name()
    {
        var (ui, button, log) = OneButton();
        var receiver = ui.Add("receiver", Vector2.Zero).AddComponent<Receiver>();
        button.Bind(receiver, nameof(Receiver.Launch));
        button.pressTarget = receiver; button.pressOperation = nameof(Receiver.HoldDown);
        button.releaseTarget = receiver; button.releaseOperation = nameof(Receiver.HoldUp);

        ui.Mouse(new Vector2(640, 360), down: true);
        Assert.Equal(new[] { "press" }, log);
        Assert.True(button.IsPressed);
        Assert.Equal(ButtonLook.Pressed, button.Look);

        // Sending the held state again must not count as a new press.
        ui.Mouse(new Vector2(640, 360), down: true);
        Assert.Equal(new[] { "press" }, log);

        // The pointer has moved by 10 each way but is still over the button, so letting go here is
        // a click.
        ui.Mouse(new Vector2(650, 370), down: false);
        Assert.Equal(new[] { "press", "release", "click" }, log);
        // The release operation runs before the bound click operation, in the same order as the
        // events.
        Assert.Equal(new[] { "down", "up", "launch" }, receiver.calls);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_release_away_from_the_button_cancels_instead_of_clicking()
    {
        var (ui, button, log) = OneButton();
        var receiver = ui.Add("receiver", Vector2.Zero).AddComponent<Receiver>();
        button.Bind(receiver, nameof(Receiver.Launch));
        button.cancelTarget = receiver; button.cancelOperation = nameof(Receiver.HoldUp);
        ui.Mouse(new Vector2(640, 360), down: true);
        // At x 900 the pointer is past the right edge at 740 while the mouse button is still held.
        ui.Mouse(new Vector2(900, 360), down: true);
        ui.Mouse(new Vector2(900, 360), down: false);
        Assert.Equal(new[] { "up" }, receiver.calls);
        // A complete click afterwards shows that the cancelled press left nothing behind: Launch
        // runs and the cancel operation does not run again.
        ui.Mouse(new Vector2(640, 360), down: true);
        ui.Mouse(new Vector2(640, 360), down: false);
        Assert.Equal(new[] { "up", "launch" }, receiver.calls);
    }

    [Fact]
    public void A_hovered_button_grows_on_screen_while_its_hit_area_stays()
    {
        var (ui, button, _) = OneButton();
        var sprite = button.SceneObject.GetComponent<Widget>()!;
        // The pointer is first placed away from the button, so that the bounds read next are those
        // of the resting state.
        ui.Mouse(new Vector2(100, 100), down: false);
        var rest = sprite.Placement!.Bounds;
        ui.Mouse(new Vector2(640, 360), down: false);
        // The position is sent a second time, so the layout read below comes from a frame that
        // began with the pointer already over the button.
        ui.Mouse(new Vector2(640, 360), down: false);
        Assert.True(button.IsHovered);
        var item = sprite.Placement!;
        // The hover scale is in the item's matrix and not in its Bounds. Applying the matrix to
        // the local rectangle gives the size on screen, while Bounds must stay equal to the
        // resting one. If the hit area grew too, a pointer at the edge could behave differently
        // once hovering began.
        var drawn = sprite.LocalRect.Transformed(item.Matrix);
        Assert.Equal(rest.Width * button.hoverScale, drawn.Width, 2);
        Assert.Equal(rest, item.Bounds);
        ui.Mouse(new Vector2(100, 100), down: false);
        ui.Mouse(new Vector2(100, 100), down: false);
        Assert.False(button.IsHovered);
        Assert.Equal(rest.Width, sprite.LocalRect.Transformed(sprite.Placement!.Matrix).Width, 2);
    }

    // Ticks with no event, nothing held and no focus put the layout off until it is read; what is
    // read must still show every change, and the hover must follow a button that moves under or
    // away from a pointer standing still.
    [Theory]
    [InlineData(640f, 360f, true)]
    [InlineData(1000f, 500f, false)]
    [InlineData(660f, 380f, true)]
    public void A_layout_put_off_by_quiet_ticks_shows_the_changes_when_read(float x, float y, bool under)
    {
        var (ui, button, log) = OneButton();
        var sprite = button.SceneObject.GetComponent<Widget>()!;
        ui.Mouse(new Vector2(640, 360), down: false);
        ui.Frame();
        var rest = sprite.Placement!.Bounds;
        Assert.True(button.IsHovered);
        // The button now covers x 100 to 300 and y 100 to 200, so the pointer resting at (640,
        // 360) is no longer over it.
        button.Transform.LocalPosition = new Vector3(200, 150, 0);
        ui.Frame();
        ui.Frame();
        Assert.False(button.IsHovered);
        Assert.Equal(new Vector2(200, 150), sprite.Placement!.Bounds.Center);

        // At (660, 380) the button covers x 560 to 760 and y 330 to 430, which still includes the
        // resting pointer. At (1000, 500) it starts at x 900 and misses it.
        button.Transform.LocalPosition = new Vector3(x, y, 0);
        ui.Frame();
        Assert.Equal(new Vector2(x, y), sprite.Placement!.Bounds.Center);
        Assert.Equal(under, button.IsHovered);
        var drawn = sprite.LocalRect.Transformed(sprite.Placement!.Matrix);
        Assert.Equal(rest.Width * (under ? button.hoverScale : 1f), drawn.Width, 2);
        // Moving a button under a still pointer may change the hover but must not raise press,
        // release or click.
        Assert.Empty(log);
    }

    [Fact]
    public void Release_away_from_the_button_releases_without_a_click()
    {
        var (ui, _, log) = OneButton();
        ui.Mouse(new Vector2(640, 360), down: true);
        ui.Mouse(new Vector2(900, 360), down: true);
        ui.Mouse(new Vector2(900, 360), down: false);
        // Released is still raised when the pointer is let go elsewhere, so a listener that began
        // something on the press can end it.
        Assert.Equal(new[] { "press", "release" }, log);
    }

    [Fact]
    public void A_disabled_or_hidden_button_takes_no_press()
    {
        var (ui, button, log) = OneButton();
        button.interactable = false;
        ui.ClickAt(new Vector2(640, 360));
        Assert.Equal(ButtonLook.Disabled, button.Look);

        button.interactable = true;
        button.SceneObject.SetActive(false);
        ui.ClickAt(new Vector2(640, 360));
        // The log covers both attempts, the one on the disabled button and the one on the hidden
        // button.
        Assert.Empty(log);

        button.SceneObject.SetActive(true);
        ui.ClickAt(new Vector2(640, 360));
        Assert.Equal(new[] { "press", "release", "click" }, log);
    }

    [Fact]
    public void A_modal_dialog_blocks_the_buttons_behind_it_but_not_its_own()
    {
        var (ui, _, log) = OneButton();
        var dialogObj = ui.Add("dialog", new Vector2(640, 360));
        var dialog = dialogObj.AddComponent<ModalDialog>();
        dialog.spriteName = "panel";
        dialog.size = new Vector2(300, 200);
        // The dialog covers x 490 to 790 and y 260 to 460. As its child at (0, 60), this button is
        // centred at (640, 420) and covers y 395 to 445.
        var ok = ui.AddButton("ok", new Vector2(0, 60), new Vector2(120, 50), dialogObj);
        int okClicks = 0;
        ok.Clicked += _ => okClicks++;

        // This point lies on both the dialog and the button behind it, but above the dialog's own
        // button, so nothing may react.
        ui.ClickAt(new Vector2(640, 330));
        Assert.Empty(log);
        // Outside the dialog's rectangle is still behind the dialog.
        ui.ClickAt(new Vector2(100, 100));
        Assert.Empty(log);

        ui.ClickAt(new Vector2(640, 420));
        Assert.Equal(1, okClicks);

        dialogObj.SetActive(false);
        ui.ClickAt(new Vector2(640, 360));
        Assert.Equal(new[] { "press", "release", "click" }, log);
    }

    [Fact]
    public void A_misnamed_operation_is_reported_once_and_the_click_still_reaches_listeners()
    {
        var (ui, button, log) = OneButton();
        var lines = new List<string>();
        // The context's log lines are collected so the report of the bad name can be counted.
        ui.Ctx.Log.Line += lines.Add;
        button.Bind(ui.Add("receiver", Vector2.Zero).AddComponent<Receiver>(), "NoSuchOperation");
        ui.ClickAt(new Vector2(640, 360));
        ui.ClickAt(new Vector2(640, 360));
        Assert.Equal(2, log.Count(x => x == "click"));
        // Two clicks must leave one line that names both the operation and the receiver's type.
        // Other log lines are allowed.
        Assert.Single(lines, l => l.Contains("NoSuchOperation") && l.Contains("Receiver"));
    }

    [Fact]
    public void A_cell_copied_from_a_template_keeps_its_look_and_binds_to_its_own_copy()
    {
        var ui = new UiFixture();
        var template = new SceneObject("cell");
        var sprite = template.AddComponent<UiSprite>();
        sprite.spriteName = "button";
        sprite.size = new Vector2(200, 80);
        sprite.FillAmount = 0.4f;
        var templateReceiver = template.AddComponent<Receiver>();
        var templateButton = template.AddComponent<Button>();
        // The binding points at a component of the template itself. Each copy must end up bound to
        // the matching component of its own object, or a click on a copy would launch the
        // template's receiver.
        templateButton.Bind(templateReceiver, nameof(Receiver.Launch));
        int templateClicks = 0;
        templateButton.Clicked += _ => templateClicks++;

        var grid = ui.Add("grid", new Vector2(300, 200));
        var copies = Enumerable.Range(0, 2).Select(_ => ui.Ctx.Instantiate(template, Vector2.Zero, 0f, grid)).ToList();
        var g = grid.AddComponent<Grid>();
        // Both copies start at the grid's origin. With a cell width of 300 they are laid out at x
        // 300 and x 600, so the click at (600, 200) falls on the second one only.
        g.cellWidth = 300;
        g.Reposition();
        ui.Frame();

        Assert.Equal(0.4f, copies[1].GetComponent<UiSprite>()!.FillAmount);
        ui.ClickAt(new Vector2(600, 200));
        Assert.Empty(copies[0].GetComponent<Receiver>()!.calls);
        Assert.Equal(new[] { "launch" }, copies[1].GetComponent<Receiver>()!.calls);
        Assert.Empty(templateReceiver.calls);
        // The listener added to the template's event must not be run by a click on a copy.
        Assert.Equal(0, templateClicks);
    }
}
