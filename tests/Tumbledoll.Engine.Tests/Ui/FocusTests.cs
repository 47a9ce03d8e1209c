/*
 * Checks how directional input moves button focus on a canvas and how the focused button is
 * pressed. Each test starts from Layout, which places four buttons and runs a frame before handing
 * them over. Input then goes in through the fixture, one frame at a time, and the result is read
 * from Canvas.Focused or from the button's events.
 */
using System.Numerics;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Engine.Tests.Ui;

public class FocusTests
{
    //   a(300,200)        b(900,200)
    //   c(300,500)  d(700,560)
    private static (UiFixture ui, Dictionary<string, Button> buttons) Layout()
    {
        var ui = new UiFixture();
        var buttons = new Dictionary<string, Button>
        {
            ["a"] = ui.AddButton("a", new Vector2(300, 200), new Vector2(200, 80)),
            ["b"] = ui.AddButton("b", new Vector2(900, 200), new Vector2(200, 80)),
            ["c"] = ui.AddButton("c", new Vector2(300, 500), new Vector2(200, 80)),
            ["d"] = ui.AddButton("d", new Vector2(700, 560), new Vector2(200, 80)),
        };
        ui.Frame();
        return (ui, buttons);
    }

    /// <summary>
    /// The offsets decide the less obvious cases. From d, c is 60 units higher but 400 to the side,
    /// while b is 360 higher and 200 to the side, so up must choose b.
    /// </summary>
    [Theory]
    [InlineData("a", PadButton.DpadRight, "b")]
    [InlineData("a", PadButton.DpadDown, "c")]
    [InlineData("c", PadButton.DpadRight, "d")]
    [InlineData("d", PadButton.DpadUp, "b")]
    [InlineData("b", PadButton.DpadLeft, "a")]
    [InlineData("a", PadButton.DpadUp, "a")]   // nothing above: focus stays
    [InlineData("b", PadButton.DpadRight, "b")]
    public void The_pad_moves_focus_to_the_nearest_button_in_its_direction(string start, PadButton pad, string expected)
    {
        var (ui, b) = Layout();
        ui.Canvas.Focused = b[start];
        ui.Pad(pad);
        Assert.Same(b[expected], ui.Canvas.Focused);
        Assert.True(b[expected].IsFocused);
    }

    [Fact]
    public void First_move_focuses_the_top_left_button_and_hidden_buttons_are_skipped()
    {
        var (ui, b) = Layout();
        b["a"].SceneObject.SetActive(false);
        // Nothing has focus yet, so this key picks a starting button instead of moving down from
        // one. With a hidden, b wins over c because its row is higher, although c is further left.
        ui.Frame(InputEvent.Key(0, KeyCode.Down, true));
        Assert.Same(b["b"], ui.Canvas.Focused);
        ui.Frame(InputEvent.Key(0, KeyCode.Down, false));
        ui.Pad(PadButton.DpadLeft);
        Assert.Same(b["c"], ui.Canvas.Focused);
    }

    [Fact]
    public void Holding_A_presses_the_focused_button_and_letting_go_clicks_it()
    {
        var (ui, b) = Layout();
        var log = new List<string>();
        b["c"].Pressed += _ => log.Add("press");
        b["c"].Released += _ => log.Add("release");
        b["c"].Clicked += _ => log.Add("click");
        ui.Canvas.Focused = b["c"];

        ui.Frame(InputEvent.Pad(0, PadButton.A, true));
        // A repeated down event for a button already held must not raise Pressed a second time.
        ui.Frame(InputEvent.Pad(0, PadButton.A, true));
        Assert.Equal(new[] { "press" }, log);
        ui.Frame(InputEvent.Pad(0, PadButton.A, false));
        Assert.Equal(new[] { "press", "release", "click" }, log);
    }

    [Fact]
    public void Focus_stays_inside_an_open_dialog()
    {
        var (ui, b) = Layout();
        var dialog = ui.Add("dialog", new Vector2(640, 360));
        dialog.AddComponent<ModalDialog>().size = new Vector2(400, 300);
        // Positions are relative to the dialog, so ok sits at canvas (540, 360) and no at (740,
        // 360).
        var ok = ui.AddButton("ok", new Vector2(-100, 0), new Vector2(120, 60), dialog);
        var no = ui.AddButton("no", new Vector2(100, 0), new Vector2(120, 60), dialog);
        ui.Canvas.Focused = b["a"];
        // Without the dialog this move would go from a to b.
        ui.Pad(PadButton.DpadRight);
        Assert.Same(ok, ui.Canvas.Focused);
        ui.Pad(PadButton.DpadRight);
        Assert.Same(no, ui.Canvas.Focused);
        // b still lies up and to the right of no, yet focus must not leave the dialog.
        ui.Pad(PadButton.DpadRight);
        Assert.Same(no, ui.Canvas.Focused);
    }
}
