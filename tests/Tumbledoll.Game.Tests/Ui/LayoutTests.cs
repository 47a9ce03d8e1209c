/*
 * Checks screen geometry by comparing the laid-out rectangles of HUD widgets. Each test builds a
 * UiScene, enters its context, and steps enough frames for panels to slide in and be placed. It
 * then reads positions through Bounds, or draw order through DrawIndex. The stepping has to come
 * before the reading, because a widget has no placement until its canvas has been laid out.
 * Overlap is tested by intersecting two rectangles, and asserts on the tweener guard against
 * measuring a panel in mid-slide.
 */
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Tests.Ui;

/// <summary>Where things land on the 1280×720 canvas: nothing the player reads is covered.</summary>
public class LayoutTests
{
    /// <summary>
    /// The object must carry a Widget that has been laid out: with either missing, the read ends in
    /// a NullReferenceException instead of a false pass.
    /// </summary>
    private static UiRect Bounds(Engine.Scene.SceneObject o) => o.GetComponent<Widget>()!.Placement!.Bounds;

    /// <summary>
    /// A linear search of the draw list, where a later entry is painted over an earlier one. An
    /// object that is not drawn gives -1, which compares as lower than a real position, so callers
    /// must rule it out separately.
    /// </summary>
    private static int DrawIndex(UiCanvas canvas, Engine.Scene.SceneObject o)
    {
        var list = canvas.DrawList;
        for (int i = 0; i < list.Count; i++) if (list[i].Widget.SceneObject == o) return i;
        return -1;
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ru-RU")]
    [InlineData("de-DE")]
    [InlineData("es-ES")]
    [InlineData("it-IT")]
    public void The_tally_title_is_centred_and_the_mission_panel_beside_it_covers_no_row(string language)
    {
        var s = new UiScene(language: language);
        using var _ = s.Enter();
        var gc = s.Controller;
        gc.startSimulate(0.5f);
        gc.endGame();
        s.Steps(90); // the mission panel has slid in
        var canvas = s.Hud.GetComponent<UiCanvas>()!;
        var title = s.Multilang.lbComplete!;
        // Zero decimals rounds both sides to whole pixels, so a centre of 640.4 still passes; 640
        // is half the canvas width of 1280.
        Assert.Equal(640f, Bounds(title.SceneObject).Center.X, 0);

        var mission = gc.pMission!.SceneObject;
        // Factor 1 is the end of the slide; before that the panel's rectangle would be a passing
        // one and the overlap checks would prove nothing.
        Assert.Equal(1f, gc.pMission.tweener!.Factor);
        var m = Bounds(mission);
        Assert.True(m.Right <= 1280f && m.X >= 0f && m.Y >= 0f);
        var tally = s.Tally;
        // Covering needs a positive width and a positive height. A panel that ends at x = 400
        // beside a row that starts at 400 shares a width of 0 and passes.
        foreach (var row in new[] { tally.damage!, tally.air!, tally.coin!, title })
            Assert.False(m.Intersect(Bounds(row.SceneObject)) is { Width: > 0, Height: > 0 }, $"{row.SceneObject.Name} is covered");
        Assert.False(m.Intersect(Bounds(s.Multilang.lbdamage!.SceneObject)) is { Width: > 0, Height: > 0 });

        // An achievement notice at that moment sits between the score box and the mission panel.
        var board = Tumbledoll.Game.Ui.NoticeBoard.For(s.Context);
        board.Show("Achievement complete: Stay in the air for 30 seconds (+200 coins)");
        // The card needs a layout pass after Show, or its bounds could not be read.
        s.Steps(2);
        var n = Bounds(board.card!.SceneObject);
        Assert.False(m.Intersect(n) is { Width: > 0, Height: > 0 }, "the notice covers the mission panel");
        var hudCanvas = s.Hud.GetComponent<UiCanvas>()!;
        // Walking the draw list limits the check to what is on screen. The UiSprite test takes a
        // button's picture and leaves out other widgets.
        foreach (var item in hudCanvas.DrawList)
            if (item.Widget.SceneObject.GetComponent<Button>() is { } b && item.Widget is UiSprite)
                Assert.False(n.Intersect(item.Bounds) is { Width: > 0, Height: > 0 }, $"the notice covers {b.SceneObject.Name}");
        foreach (var o in new[] { title.SceneObject, tally.damage!.SceneObject, s.Multilang.lbdamage!.SceneObject, tally.coin!.SceneObject })
            Assert.False(n.Intersect(Bounds(o)) is { Width: > 0, Height: > 0 }, $"the notice covers {o.Name}");
    }

    [Fact]
    public void At_a_new_game_the_mission_panel_covers_no_button_and_no_notice()
    {
        var s = new UiScene();
        using var _ = s.Enter();
        s.Steps(40);
        var panel = s.Controller.pMission!;
        // As in the tally test, the slide must be over before the rectangle is measured.
        Assert.Equal(1f, panel.tweener!.Factor);
        var m = Bounds(panel.SceneObject);
        Assert.True(m.Y >= 112f, "under the score box");
        var canvas = s.Hud.GetComponent<UiCanvas>()!;
        foreach (var item in canvas.DrawList)
        {
            var b = item.Widget.SceneObject.GetComponent<Button>();
            if (b == null || item.Widget is not UiSprite) continue;
            Assert.False(m.Intersect(item.Bounds) is { Width: > 0, Height: > 0 }, $"the mission panel covers {b.SceneObject.Name}");
        }
        var board = Tumbledoll.Game.Ui.NoticeBoard.For(s.Context);
        board.Show("The sponsor break closed with its level: no reward");
        s.Steps(2);
        var n = Bounds(board.card!.SceneObject);
        Assert.False(m.Intersect(n) is { Width: > 0, Height: > 0 }, "the mission panel covers the notice");
        foreach (var item in canvas.DrawList)
            if (item.Widget.SceneObject.GetComponent<Button>() is { } b && item.Widget is UiSprite)
                Assert.False(n.Intersect(item.Bounds) is { Width: > 0, Height: > 0 }, $"the notice covers {b.SceneObject.Name}");
    }

    [Fact]
    public void The_pause_panel_dims_the_mission_panel()
    {
        var s = new UiScene();
        using var _ = s.Enter();
        s.Steps(30); // the mission slides in at a new game
        s.Controller.pauseGame();
        s.Steps(1);
        var canvas = s.Hud.GetComponent<UiCanvas>()!;
        var dialog = s.Hud.pause!.GetComponentsInChildren<ModalDialog>().First();
        Assert.True(DrawIndex(canvas, dialog.SceneObject) > DrawIndex(canvas, s.Controller.pMission!.SceneObject), $"{DrawIndex(canvas, dialog.SceneObject)} {DrawIndex(canvas, s.Controller.pMission!.SceneObject)}");
        // Needed beside the order check: an undrawn mission panel has index -1, and the dialog
        // would then rank above it without dimming anything.
        Assert.True(DrawIndex(canvas, s.Controller.pMission.SceneObject) >= 0);
    }

    [Fact]
    public void The_countdown_digits_stand_clear_of_the_doll()
    {
        var s = new UiScene();
        using var _ = s.Enter();
        var count = s.Controller.lbCount!;
        // The label is switched on and filled by hand, so the test depends on no running
        // countdown. Y grows downwards, so the digits must fit between 112 and 300, above the
        // screen's middle at 360.
        count.SetActive(true);
        count.GetComponent<Label>()!.text = "3";
        s.Steps(30);
        var digits = Bounds(count);
        // The camera centres the doll: the middle of the screen stays free.
        Assert.True(digits.Bottom < 300f, $"digits reach down to {digits.Bottom}");
        Assert.True(digits.Y >= 112f, "under the score box");
    }
}
