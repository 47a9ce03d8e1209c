using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>
/// The picture shown as the doll's custom face, kept at the picture's own width-to-height ratio
/// within a fixed height.
/// </summary>
public sealed class DollFaceImage : Component
{
    /// <summary>The picture, or null for none; a text names an image the renderer knows.</summary>
    [RuntimeState] public object? texture;
    public float aspectRatio = 1f;
    public float height = 0.3f;

    public void SetImage(object? image, float ratio)
    {
        texture = image;
        aspectRatio = ratio > 0f && float.IsFinite(ratio) ? ratio : 1f;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite == null) return;
        sprite.image = image as string ?? "";
        sprite.size = new System.Numerics.Vector2(height * aspectRatio, height);
    }
}
