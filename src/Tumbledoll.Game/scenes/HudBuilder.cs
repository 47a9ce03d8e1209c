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
        if (caption.Length > 0) Text(bg.SceneObject, "Caption", caption, Vector2.Zero, fontSize, Color.White);
        return button;
    }
}
