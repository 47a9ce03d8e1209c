namespace Tumbledoll.Engine.Platform;

/// <summary>
/// The size of the drawing surface in pixels. The window sets it every frame; headless runs
/// keep the reference size so cameras and layouts compute the same way everywhere.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public static int Width { get; private set; } = ReferenceWidth;
    public static int Height { get; private set; } = ReferenceHeight;

    public static float Aspect => (float)Width / Height;

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size {width}×{height} must be positive.");
        Width = width;
        Height = height;
    }
}
