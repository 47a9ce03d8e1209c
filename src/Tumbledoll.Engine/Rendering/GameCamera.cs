using System.Numerics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Rendering;

/// <summary>
/// Orthographic view of the world from its object's position (the depth, conventionally −10,
/// is kept but does not change the picture). <see cref="orthographicSize"/> is half the visible
/// height in world units; the width follows the screen's aspect. Screen points are pixels with
/// y down from the top-left corner, world points have y up.
/// </summary>
public sealed class GameCamera : Component
{
    public const float DefaultDepth = -10f;

    public float orthographicSize = 5f;
    public Color backgroundColor = new(150, 200, 235);
    /// <summary>Among several active cameras the highest draws the world.</summary>
    public int depth;

    /// <summary>The active camera that draws the world: highest <see cref="depth"/>, first found on ties.</summary>
    public static GameCamera? Main(GameContext ctx)
    {
        GameCamera? best = null;
        foreach (var c in ctx.FindObjectsOfType<GameCamera>())
            if (c.IsActiveAndEnabled && (best == null || c.depth > best.depth)) best = c;
        return best;
    }

    public Vector2 Position => Transform.Position2;

    /// <summary>Pixels per world unit on a surface <paramref name="screenHeight"/> pixels tall.</summary>
    public float PixelsPerUnit(float screenHeight) => screenHeight / (2f * MathF.Max(orthographicSize, 1e-4f));

    public Vector2 WorldToScreen(Vector2 world, Vector2 screenSize)
    {
        float ppu = PixelsPerUnit(screenSize.Y);
        var d = world - Position;
        return new Vector2(screenSize.X * 0.5f + d.X * ppu, screenSize.Y * 0.5f - d.Y * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen, Vector2 screenSize)
    {
        float ppu = PixelsPerUnit(screenSize.Y);
        return Position + new Vector2((screen.X - screenSize.X * 0.5f) / ppu, (screenSize.Y * 0.5f - screen.Y) / ppu);
    }

    public WorldRect VisibleRectFor(Vector2 screenSize)
    {
        float h = MathF.Max(orthographicSize, 1e-4f);
        var half = new Vector2(h * screenSize.X / screenSize.Y, h);
        return new WorldRect(Position - half, Position + half);
    }
}
