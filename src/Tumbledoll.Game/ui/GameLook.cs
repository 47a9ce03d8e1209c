/*
 * Holds the interface's shared colours and registers the sprites built from them. AddTo describes
 * each sprite by name, shape kind and size, plus fill and outline settings, and adds it to the
 * atlas the caller passes in; the class keeps no reference to that atlas. The colours are static
 * readonly, so they are set before AddTo reads them, and changing one there carries over to the
 * sprites that use it.
 */
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// The look of this game's interface: one accent colour, dark glass panels with an ink edge,
/// coin gold for money, and the sprites every screen names (buttons, panels, bars, coin, star, arrows).
/// </summary>
public static class GameLook
{
    /// <summary>The one accent colour of the interface.</summary>
    public static readonly Color Accent = new(255, 122, 48);
    /// <summary>
    /// The alpha of 235 out of 255 lets about 8% of the background show through.
    /// </summary>
    public static readonly Color PanelColor = new(36, 42, 58, 235);
    public static readonly Color Edge = new(18, 20, 28);

    /// <summary>Adds the game's sprites to the atlas.</summary>
    public static void AddTo(SpriteAtlas a)
    {
        a.Add(new("panel", SpriteKind.RoundedRect, new(400, 300)) { Fill = PanelColor, Outline = Edge, OutlineWidth = 4, CornerRadius = 28 });
        // Only the alpha differs from "panel": 235 becomes 255, so a change to PanelColor's red,
        // green or blue reaches both.
        a.Add(new("panel_solid", SpriteKind.RoundedRect, new(400, 300)) { Fill = PanelColor.WithAlpha((byte)255), Outline = Edge, OutlineWidth = 4, CornerRadius = 28 });
        // The outline is derived from Accent, so recolouring the accent keeps face and rim
        // matched.
        a.Add(new("button", SpriteKind.RoundedRect, new(240, 84)) { Fill = Accent, Outline = Accent.Darken(0.45f), OutlineWidth = 5, CornerRadius = 26 });
        a.Add(new("button_light", SpriteKind.RoundedRect, new(240, 84)) { Fill = new(242, 244, 248), Outline = Edge, OutlineWidth = 5, CornerRadius = 26 });
        a.Add(new("button_round", SpriteKind.Circle, new(96, 96)) { Fill = Accent, Outline = Accent.Darken(0.45f), OutlineWidth = 5 });
        // A radius of 18 is half the height of 36, which makes the ends full half circles.
        a.Add(new("bar", SpriteKind.RoundedRect, new(400, 36)) { Fill = Accent, CornerRadius = 18 });
        // Shares the size and radius of "bar", so the two shapes coincide when drawn at the same
        // scale; change them together.
        a.Add(new("bar_back", SpriteKind.RoundedRect, new(400, 36)) { Fill = new(20, 22, 30, 200), Outline = Edge, OutlineWidth = 3, CornerRadius = 18 });
        a.Add(new("star", SpriteKind.Star, new(64, 64)) { Fill = Color.Gold, Outline = Color.Gold.Darken(0.5f), OutlineWidth = 3 });
        a.Add(new("coin", SpriteKind.Coin, new(56, 56)) { Fill = Color.Gold, Outline = Color.Gold.Darken(0.45f), OutlineWidth = 4 });
        a.Add(new("arrow_left", SpriteKind.ArrowLeft, new(64, 64)) { Fill = Color.White, Outline = Edge, OutlineWidth = 3 });
        a.Add(new("arrow_right", SpriteKind.ArrowRight, new(64, 64)) { Fill = Color.White, Outline = Edge, OutlineWidth = 3 });
        a.Add(new("arrow_up", SpriteKind.ArrowUp, new(64, 64)) { Fill = Color.White, Outline = Edge, OutlineWidth = 3 });
        a.Add(new("arrow_down", SpriteKind.ArrowDown, new(64, 64)) { Fill = Color.White, Outline = Edge, OutlineWidth = 3 });
        a.Add(new("tick", SpriteKind.Tick, new(64, 64)) { Fill = Color.Green, Outline = Edge, OutlineWidth = 3 });
        a.Add(new("cross", SpriteKind.Cross, new(64, 64)) { Fill = Color.Red, Outline = Edge, OutlineWidth = 3 });
    }
}
