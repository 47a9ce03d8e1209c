using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>
/// The picture shown as the doll's custom face: kept at the picture's own width-to-height ratio,
/// scaled to cover the face window (<see cref="height"/> tall, <see cref="maskAspect"/> wide per
/// unit of height) and cropped to the head's shape.
/// </summary>
public sealed class DollFaceImage : Component
{
    /// <summary>The picture, or null for none: a live image (camera, photo) or a text naming an image the renderer knows.</summary>
    [RuntimeState] public object? texture;
    public float aspectRatio = 1f;
    public float height = 0.3f;
    /// <summary>Shape of the face window: a circle on a round head, a rounded rectangle on a boxy one.</summary>
    public SpriteShape maskShape = SpriteShape.Circle;
    public float maskAspect = 1f;

    public void SetImage(object? image, float ratio)
    {
        texture = image;
        aspectRatio = ratio > 0f && float.IsFinite(ratio) ? ratio : 1f;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite == null) return;
        sprite.image = image as string ?? "";
        sprite.liveImage = image as LiveImage;
        var window = new Vector2(height * maskAspect, height);
        sprite.imageMask = maskShape;
        sprite.maskSize = window;
        sprite.cornerRadius = MathF.Min(window.X, window.Y) * 0.3f;
        sprite.size = CoverSize(window, aspectRatio);
    }

    /// <summary>The smallest size of the given ratio that covers the window entirely.</summary>
    public static Vector2 CoverSize(Vector2 window, float ratio)
    {
        float w = window.Y * ratio;
        return w >= window.X ? new Vector2(w, window.Y) : new Vector2(window.X, window.X / ratio);
    }
}
