/*
 * Fills a SpriteAtlas with the shapes and images the menu draws by name. Register makes one pass
 * over the pools in GameFlowData and then adds a fixed set of buttons, lock pieces and
 * backgrounds; Items does the shared work for vehicles, kits and props. A sprite's name is a
 * prefix followed by the entry's id, so code that shows an item has to build the same string. No
 * state is kept here: the results live in the atlas passed in.
 */
using System.Globalization;
using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Ragdoll;

using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Scenes;

/// <summary>
/// The menu's named sprites: level pictures, item icons, achievement icons and buttons, and the
/// lock. A level's picture is its image under content/images when there is one (tools/make-level-pictures
/// renders them), otherwise its sky; a doll's icon is a token in its own colours.
/// </summary>
public static class MenuSprites
{
    public static readonly Vector2 LevelPictureSize = new(240, 135);
    public static readonly Vector2 IconSize = new(120, 120);
    public static readonly Vector2 AchievementIconSize = new(76, 76);

    private static readonly Color[] AchievementColors =
    {
        new(255, 122, 48), new(255, 196, 40), new(230, 70, 70), new(180, 60, 60), new(90, 170, 240),
        new(140, 110, 230), new(120, 140, 160), new(240, 200, 60), new(60, 190, 150), new(60, 150, 90),
    };

    public static void Register(SpriteAtlas atlas, GameFlowData flow, ContentLibrary content)
    {
        foreach (var level in flow.levelList)
        {
            string name = "level" + level.levelID.ToString(CultureInfo.InvariantCulture);
            // The path checked has the folder and extension, while ImageKey is the bare name:
            // level 3 looks for images/level3.png and stores "level3".
            if (content.Exists("images/" + name + ".png"))
                atlas.Add(new(name, SpriteKind.Image, LevelPictureSize) { ImageKey = name });
            else
            {
                // A level without a SkyGradient component still gets a picture, in plain light
                // blue.
                var sky = level.GetComponent<SkyGradient>();
                atlas.Add(new(name, SpriteKind.RoundedRect, LevelPictureSize) { Fill = sky?.top ?? new Color(96, 168, 232), CornerRadius = 14 });
            }
        }
        foreach (var item in flow.dollPoolPrefab)
        {
            // A pool entry that is not a Doll leaves this null, and the token falls back to white
            // with a grey rim instead of failing.
            var doll = item as Doll;
            var main = doll?.mainColor ?? Color.White;
            atlas.Add(new("doll" + Id(item.id), SpriteKind.Circle, IconSize) { Fill = main.Darken(0.55f), Outline = doll?.alterColor ?? Color.Grey, OutlineWidth = 6 });
        }
        Items(atlas, "vehicle", flow.vehiclePoolPrefab, new Color(70, 130, 200));
        Items(atlas, "kit", flow.kitPoolPrefab, new Color(60, 170, 120));
        Items(atlas, "prop", flow.propPoolPrefab, new Color(220, 170, 40));
        // The names come from the array index, so ten colours give achie0 to achie9. Reordering
        // the colours repaints existing icons, and adding one adds a name.
        for (int i = 0; i < AchievementColors.Length; i++)
            atlas.Add(new("achie" + Id(i), SpriteKind.Star, AchievementIconSize) { Fill = AchievementColors[i], Outline = GameLook.Edge, OutlineWidth = 3 });
        var button = new Vector2(200, 64);
        atlas.Add(new("achixam", SpriteKind.RoundedRect, button) { Fill = new(120, 126, 140), Outline = GameLook.Edge, OutlineWidth = 4, CornerRadius = 20 });
        atlas.Add(new("achido", SpriteKind.RoundedRect, button) { Fill = new(40, 170, 80), Outline = GameLook.Edge, OutlineWidth = 4, CornerRadius = 20 });
        atlas.Add(new("achievement_button", SpriteKind.RoundedRect, button) { Fill = new(190, 150, 50), Outline = GameLook.Edge, OutlineWidth = 4, CornerRadius = 20 });
        atlas.Add(new("lock_body", SpriteKind.RoundedRect, new(56, 44)) { Fill = new(255, 196, 40), Outline = GameLook.Edge, OutlineWidth = 4, CornerRadius = 8 });
        // The clear fill leaves just the 8-unit outline visible, which turns the circle into a
        // ring.
        atlas.Add(new("lock_shackle", SpriteKind.Circle, new(40, 40)) { Fill = Color.Clear, Outline = new(200, 200, 210), OutlineWidth = 8 });
        atlas.Add(new("shade", SpriteKind.RoundedRect, new(100, 100)) { Fill = new(10, 12, 20, 150), CornerRadius = 14 });
        atlas.Add(new("cell", SpriteKind.RoundedRect, new(300, 300)) { Fill = new(250, 250, 252), Outline = GameLook.Edge, OutlineWidth = 4, CornerRadius = 22 });
    }

    private static void Items(SpriteAtlas atlas, string prefix, InstantiateObject[] pool, Color color)
    {
        // This is the name that Id(-1) would produce, so a lookup built from an id of -1 finds a
        // grey cross. It is added even when the pool is empty.
        atlas.Add(new(prefix + "-1", SpriteKind.Cross, IconSize) { Fill = new(150, 150, 156), Outline = GameLook.Edge, OutlineWidth = 3 });
        foreach (var item in pool)
            atlas.Add(new(prefix + Id(item.id), SpriteKind.RoundedRect, IconSize) { Fill = color, Outline = GameLook.Edge, OutlineWidth = 5, CornerRadius = 24 });
    }

    /// <summary>
    /// Invariant formatting keeps names the same on each machine; some cultures write the minus
    /// sign with another character.
    /// </summary>
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
