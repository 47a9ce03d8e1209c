/*
 * Builds the widget tree under one canvas and returns the ShowcaseHud that keeps it up to date.
 * Build needs an existing director, since the two main buttons call its methods, and it stores in
 * the hud the labels, bar and panel tween that change later. Sprite, Text and MakeButton create
 * the pieces, and new objects below the canvas come from AddChild, so their positions are relative
 * to the parent. The level panel starts outside the canvas and slides in when the hud begins a
 * round.
 */
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Showcase;

/// <summary>
/// The showcase's widgets on a 1280×720 canvas: a title, score lines in three scripts that count
/// up, a filling power bar, buttons, and a panel that slides in with a scrolling list.
/// </summary>
public static class ShowcaseUi
{
    public static readonly Color Gold = new(255, 206, 64);

    public static ShowcaseHud Build(Scene scene, ShowcaseDirector director)
    {
        var canvasObj = scene.Create("Canvas");
        canvasObj.AddComponent<UiCanvas>();
        var hud = canvasObj.AddComponent<ShowcaseHud>();

        // Offsets count from the anchor with y growing downward: the lines at 54, 104, 144 and 184
        // descend, while widgets on the bottom edge use negative values.
        Text(canvasObj, "Title", "Tumbledoll", 64, UiAnchor.TopLeft, new Vector2(28, 54), Color.White, TextAlign.Left);
        hud.english = Text(canvasObj, "ScoreEn", "", 30, UiAnchor.TopLeft, new Vector2(32, 104), Gold, TextAlign.Left);
        hud.russian = Text(canvasObj, "ScoreRu", "", 30, UiAnchor.TopLeft, new Vector2(32, 144), Gold, TextAlign.Left);
        hud.chinese = Text(canvasObj, "ScoreZh", "", 30, UiAnchor.TopLeft, new Vector2(32, 184), Gold, TextAlign.Left);

        // Power bar along the bottom, filling and emptying.
        var back = Sprite(canvasObj, "PowerBack", "bar_back", UiAnchor.Bottom, new Vector2(0, -56), new Vector2(520, 40));
        // Inset by 6 on each side of the back: 520 - 12 gives 508 and 40 - 12 gives 28. Resizing
        // one means resizing the other.
        var fill = Sprite(back.SceneObject, "PowerFill", "bar", UiAnchor.Left, new Vector2(6, 0), new Vector2(508, 28));
        fill.pivot = new Vector2(0f, 0.5f);
        hud.power = fill;
        Text(back.SceneObject, "PowerLabel", "Сила · Power", 24, UiAnchor.Center, new Vector2(0, -44), Color.White, TextAlign.Center);

        var again = MakeButton(canvasObj, "Again", "Drop again", UiAnchor.BottomLeft, new Vector2(150, -60), "button");
        // Bound by method name; nameof turns a forgotten rename into a compile error.
        again.Bind(director, nameof(ShowcaseDirector.DropNow));
        var slow = MakeButton(canvasObj, "Slow", "Замедление", UiAnchor.BottomRight, new Vector2(-150, -60), "button_light");
        slow.Bind(director, nameof(ShowcaseDirector.ToggleSlowMotion));
        // MakeButton returns the button and puts its caption on a child, so the label is looked up
        // below it. The hud rewrites this text on update, which makes the caption given above only
        // a starting value.
        hud.slowLabel = slow.SceneObject.GetComponentInChildren<Label>();

        hud.panel = BuildLevelPanel(canvasObj);
        return hud;
    }

    private static TweenPosition BuildLevelPanel(SceneObject canvas)
    {
        var panel = canvas.AddChild("LevelPanel");
        var bg = panel.AddComponent<Panel>();
        bg.spriteName = "panel";
        bg.anchor = UiAnchor.Right;
        bg.size = new Vector2(330, 420);
        bg.pivot = new Vector2(1f, 0.5f);
        var slide = panel.AddComponent<TweenPosition>();
        // With the pivot on the right edge, 360 leaves the 330-wide panel wholly outside, 30 past
        // the canvas edge. The end value of -24 leaves a margin of 24.
        slide.from = new Vector2(360, -20);
        slide.to = new Vector2(-24, -20);
        slide.duration = 0.6f;
        slide.easing = Ease.BackOut;
        // Parks the panel at the start of the slide, so it is out of view until the hud plays the
        // tween.
        panel.Transform.LocalPosition = new Vector3(slide.from, 0);

        Text(panel, "Heading", "Levels · Уровни", 32, UiAnchor.Top, new Vector2(0, 36), Color.White, TextAlign.Center);
        var viewObj = panel.AddChild("List");
        var view = viewObj.AddComponent<ScrollView>();
        view.anchor = UiAnchor.Top;
        view.size = new Vector2(290, 330);
        view.pivot = new Vector2(0.5f, 0f);
        viewObj.Transform.LocalPosition = new Vector3(0, 70, 0);
        var content = viewObj.AddChild("Content");
        var grid = content.AddComponent<Grid>();
        grid.arrangement = GridArrangement.Vertical;
        // Rows are 62 high, so 12 is left between them. Twelve rows take 888 against a view of
        // 330, which is why the list scrolls.
        grid.cellHeight = 74;
        content.Transform.LocalPosition = new Vector3(0, 40, 0);
        string[] names = ["Stairs", "Лестница", "Ramp", "Трамплин", "Pit", "Яма", "Canyon", "Каньон", "Crossroads", "Перекрёсток", "Factory", "Завод"];
        for (int i = 0; i < names.Length; i++)
        {
            // Object names are padded and captions are not: the first row is Level01 and reads "1.
            // Stairs".
            var row = content.AddChild($"Level{i + 1:00}");
            var s = row.AddComponent<UiSprite>();
            s.spriteName = "button_light";
            s.size = new Vector2(270, 62);
            Text(row, "Name", $"{i + 1}. {names[i]}", 28, UiAnchor.None, Vector2.Zero, Color.Ink, TextAlign.Center);
            row.AddComponent<Button>();
        }
        return slide;
    }

    private static Button MakeButton(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 at, string sprite)
    {
        var s = Sprite(parent, name, sprite, anchor, at, new Vector2(240, 76));
        var b = s.SceneObject.AddComponent<Button>();
        // The sprite name picks the caption colour: white on "button", ink on another sprite.
        Text(s.SceneObject, "Label", text, 30, UiAnchor.None, Vector2.Zero, sprite == "button" ? Color.White : Color.Ink, TextAlign.Center);
        return b;
    }

    private static UiSprite Sprite(SceneObject parent, string name, string sprite, UiAnchor anchor, Vector2 at, Vector2 size)
    {
        var o = parent.AddChild(name);
        var s = o.AddComponent<UiSprite>();
        s.spriteName = sprite;
        s.anchor = anchor;
        s.size = size;
        o.Transform.LocalPosition = new Vector3(at, 0);
        return s;
    }

    private static Label Text(SceneObject parent, string name, string text, float size, UiAnchor anchor, Vector2 at, Color color, TextAlign align)
    {
        var o = parent.AddChild(name);
        var l = o.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.anchor = anchor;
        l.alignment = align;
        l.color = color;
        l.effect = TextEffect.Shadow;
        // Puts the position at the start of the text, so a score gaining digits grows to the right
        // and keeps its left margin.
        if (align == TextAlign.Left) l.pivot = new Vector2(0f, 0.5f);
        o.Transform.LocalPosition = new Vector3(at, 0);
        return l;
    }

    private static SceneObject AddChild(this SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        // Without keeping the world pose, the child takes its place relative to the parent, which
        // the callers' local positions rely on.
        o.SetParent(parent, keepWorldPose: false);
        return o;
    }
}
