using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Ragdoll;
using static Tumbledoll.Game.Scenes.HudBuilder;

namespace Tumbledoll.Game.Scenes;

/// <summary>Draws an item's figure over its icon from the item itself: a doll in its own colours.</summary>
public static class ItemPicture
{
    // (name, sprite, centre, size, rotation, left limb) on a 120-unit icon; left limbs darker and behind.
    private static readonly (string name, string sprite, Vector2 at, Vector2 size, float turn, bool left)[] DollFigure =
    {
        ("LeftArm", "white", new(-14, -2), new(10, 36), 24f, true),
        ("LeftLeg", "white", new(-7, 34), new(11, 38), 8f, true),
        ("Body", "white", new(0, 4), new(26, 44), 0f, false),
        ("Head", "circle", new(0, -32), new(30, 30), 0f, false),
        ("RightArm", "white", new(14, -2), new(10, 36), -24f, false),
        ("RightLeg", "white", new(7, 34), new(11, 38), -8f, false),
    };

    public static void Dress(UiSprite? icon, InstantiateObject item)
    {
        if (icon == null || item is not Doll doll) return;
        foreach (var (name, sprite, at, size, turn, left) in DollFigure)
        {
            var part = Sprite(icon.SceneObject, name, sprite, at, size, left ? doll.alterColor : doll.mainColor);
            part.Transform.LocalRotation = turn;
        }
    }
}
