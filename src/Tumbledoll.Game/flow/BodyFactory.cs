/*
 * Turns a checked body definition into a scene object that can serve as a template. Load reads the
 * JSON, has Validate run as part of the loading, and names the object after the file without its
 * extension. Build then gives collider and sprite the same outline, so what is seen matches what
 * is hit, and the mass alone decides between a loose body and fixed ground.
 */
using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Flow;

/// <summary>Turns a body file into a template: one collider, its sprite, and a body when it has a mass.</summary>
public static class BodyFactory
{
    [ContentKind("body", typeof(BodyDefinition))]
    public static SceneObject Load(ContentLibrary content, string path, ContentPatch? patch)
        => Build(content.LoadDefinition<BodyDefinition>(path, patch, Validate), System.IO.Path.GetFileNameWithoutExtension(path));

    /// <summary>
    /// Covers what the range attributes on single properties cannot: the shape name, and how the
    /// points relate to each other. Points are checked for polygons only.
    /// </summary>
    public static void Validate(BodyDefinition d, string file)
    {
        switch (d.shape)
        {
            case "box" or "circle":
                break;
            case "polygon":
                if (LevelFactory.ConvexProblem(d.points) is { } problem) throw new ContentException(file, "$.points", "3 to 8 corners of a convex shape", problem);
                // The sign depends on the winding, so the absolute value lets corners run either
                // way round. A right triangle with legs of 0.04 has an area of 0.0008 and is
                // refused.
                if (MathF.Abs(SpriteRenderer.SignedArea(d.points)) < 1e-3f) throw new ContentException(file, "$.points", "corners around an area of at least 0.001");
                break;
            default:
                throw new ContentException(file, "$.shape", "\"box\", \"circle\" or \"polygon\"", $"\"{d.shape}\"");
        }
    }

    public static SceneObject Build(BodyDefinition d, string name)
    {
        var root = new SceneObject(name) { Layer = LevelFactory.GroundLayer };
        Collider collider;
        var sprite = root.AddComponent<SpriteRenderer>();
        switch (d.shape)
        {
            case "circle":
                var circle = root.AddComponent<CircleCollider>();
                circle.radius = d.radius;
                collider = circle;
                sprite.shape = SpriteShape.Circle;
                sprite.radius = d.radius;
                break;
            case "polygon":
                var polygon = root.AddComponent<PolygonCollider>();
                // Collider and sprite each get their own array, so changing one later leaves the
                // other and the definition alone.
                polygon.points = d.points.ToArray();
                collider = polygon;
                sprite.shape = SpriteShape.Polygon;
                sprite.points = d.points.ToArray();
                break;
            // Validate lets only "box" through to here; a definition built without it gets a box
            // for an unknown shape.
            default:
                var box = root.AddComponent<BoxCollider>();
                box.size = d.size;
                collider = box;
                sprite.shape = SpriteShape.RoundedRectangle;
                sprite.size = d.size;
                // 12% of the shorter side: a 2 by 0.5 plank gets a radius of 0.06. The radius goes
                // to the sprite only.
                sprite.cornerRadius = MathF.Min(d.size.X, d.size.Y) * 0.12f;
                break;
        }
        collider.friction = d.friction;
        collider.bounciness = d.bounciness;
        sprite.color = d.color;
        sprite.outlineColor = d.outlineColor;
        sprite.outlineWidth = d.outlineWidth;
        sprite.sortingOrder = d.order;
        if (d.mass > 0f)
        {
            root.AddComponent<Rigidbody>().mass = d.mass;
            root.AddComponent<PlacedBody>();
        }
        // Loose or fixed, a body is something to land on: a doll lying on a crate is not in the air.
        root.AddComponent<Ground>();
        return root;
    }
}
