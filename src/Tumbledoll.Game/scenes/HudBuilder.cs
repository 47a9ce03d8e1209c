/*
 * Shorthand for building UI trees in code: the helpers make a child object under a parent, put a
 * widget component on it and return the widget or its object, so the caller can go on tuning it.
 * Whatever makes an object goes through `Node`. A button is a sprite with a `Button` component on
 * the same object and, when it has text, a child named "Caption". That child name is the link
 * between `Button` and `Caption`, which looks the label up again.
 */
using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Scenes;

/// <summary>Small helpers that keep the scene builders readable: one line per widget.</summary>
internal static class HudBuilder
{
    public static SceneObject Node(SceneObject parent, string name, Vector2 position, UiAnchor anchor = UiAnchor.None)
    {
        var o = new SceneObject(name);
        // The position is set after parenting and as a local one, so it is an offset from the
        // parent, with z at 0.
        o.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = new Vector3(position, 0);
        return o;
    }

    public static UiSprite Sprite(SceneObject parent, string name, string sprite, Vector2 position, Vector2 size, Color color, UiAnchor anchor = UiAnchor.None)
    {
        var o = Node(parent, name, position);
        var s = o.AddComponent<UiSprite>();
        s.spriteName = sprite;
        s.size = size;
        s.color = color;
        s.anchor = anchor;
        return s;
    }

    public static Label Text(SceneObject parent, string name, string text, Vector2 position, float fontSize, Color color, UiAnchor anchor = UiAnchor.None)
    {
        var o = Node(parent, name, position);
        var l = o.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = color;
        l.anchor = anchor;
        l.effect = TextEffect.Shadow;
        return l;
    }

    /// <summary>A rounded button with a caption; returns its object.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, Color color, UiAnchor anchor = UiAnchor.None, float fontSize = 30f, string sprite = "button")
    {
        var bg = Sprite(parent, name, sprite, position, size, color, anchor);
        var button = bg.SceneObject.AddComponent<Button>();
        // An empty caption makes no child at all, which leaves the button free for an icon, as in
        // `RoundButton`, or for a label that `Caption` makes later.
        if (caption.Length > 0) Text(bg.SceneObject, "Caption", caption, Vector2.Zero, fontSize, Color.White);
        return button;
    }

    /// <summary>The button's caption label, made when the button has none, shrinking to fit <paramref name="maxWidth"/>.</summary>
    public static Label Caption(Button button, string text, float fontSize, float maxWidth)
    {
        // The `?.` and `??` cover both a missing child and a child without a label.
        var label = button.SceneObject.Find("Caption")?.GetComponent<Label>()
            ?? Text(button.SceneObject, "Caption", text, Vector2.Zero, fontSize, Color.White);
        // Must come before `Fit`, which copies the label's size; the other order would hand it the
        // old one.
        label.fontSize = fontSize;
        return Fit(label, maxWidth);
    }

    public static Label Fit(Label label, float maxWidth)
    {
        // Each call adds another component, so call this once per label, when its font size is
        // final.
        var fit = label.SceneObject.AddComponent<Tumbledoll.Game.Ui.FitLabel>();
        fit.fontSize = label.fontSize;
        fit.maxWidth = maxWidth;
        return label;
    }

    /// <summary>A round accent button with an icon.</summary>
    public static Button RoundButton(SceneObject parent, string name, string icon, Vector2 position)
    {
        var button = Button(parent, name, "", position, new Vector2(110, 110), Color.White, UiAnchor.BottomLeft, sprite: "button_round");
        Sprite(button.SceneObject, "Icon", icon, Vector2.Zero, new Vector2(54, 54), Color.White);
        return button;
    }

    /// <summary>A centred panel that dims the screen and takes every input while shown.</summary>
    public static SceneObject Modal(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = Node(parent, name, position);
        var d = o.AddComponent<ModalDialog>();
        d.spriteName = "panel_solid";
        d.size = size;
        d.color = Color.White;
        d.anchor = UiAnchor.Center;
        return o;
    }
}
