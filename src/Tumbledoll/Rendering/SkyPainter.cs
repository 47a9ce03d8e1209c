using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Game.Flow;
using EColor = Tumbledoll.Engine.Rendering.Color;

namespace Tumbledoll.Rendering;

/// <summary>
/// What a player reads speed and height by, drawn over the sky gradient and behind the level: two
/// layers of clouds that slide past at their own depth, a few flocks of birds, height marks at the
/// left edge (metres above the launch), and speed lines while the doll flies fast. The camera's
/// zoom is left as it is; these only give the empty sky a scale. Drawing only: everything here is
/// placed by a hash of its cell, so the same view always shows the same sky.
/// </summary>
public sealed class SkyPainter
{
    private readonly record struct Layer(float Parallax, float Cell, float MinRadius, float MaxRadius, float Chance, byte Alpha);

    // Far clouds move least; the near layer is smaller and denser.
    private static readonly Layer[] CloudLayers =
    {
        new(0.2f, 22f, 2.2f, 4.2f, 0.55f, 110),
        new(0.5f, 13f, 1.2f, 2.6f, 0.55f, 175),
    };

    private const float BirdParallax = 0.75f;
    private const float BirdCell = 22f;
    private const float BirdChance = 0.18f;
    private const float MarkStep = 10f;
    private const float SpeedLinesFrom = 14f;
    private const float SpeedLinesFull = 40f;
    private const int SpeedLineCount = 16;

    private static readonly EColor Cloud = new(255, 255, 255, 255);
    private static readonly EColor Bird = new(40, 44, 60, 200);
    private static readonly EColor Mark = new(30, 34, 52, 200);
    private static readonly EColor MarkLine = new(30, 34, 52, 60);
    private static readonly EColor MarkShadow = new(255, 255, 255, 120);

    private readonly FontSet? fonts;

    public SkyPainter(FontSet? fonts) => this.fonts = fonts;

    public void Draw(GameContext ctx, GameCamera camera, Vector2 screen)
    {
        float ppu = camera.PixelsPerUnit(screen.Y);
        var center = camera.Position;
        double time = Raylib.GetTime();
        foreach (var layer in CloudLayers) DrawClouds(layer, center, ppu, screen);
        DrawBirds(center, ppu, screen, time);
        var gc = ctx.GetSingleton<GameController>();
        DrawHeightMarks(gc, camera, ppu, screen);
        DrawSpeedLines(gc, ppu, screen, time);
    }

    /// <summary>A point of a layer that moves at <paramref name="parallax"/> of the world's speed, on screen.</summary>
    private static Vector2 LayerToScreen(Vector2 p, Vector2 center, float parallax, float ppu, Vector2 screen)
    {
        var d = (p - center * parallax) * ppu;
        return new Vector2(screen.X / 2f + d.X, screen.Y / 2f - d.Y);
    }

    private static void DrawClouds(Layer layer, Vector2 center, float ppu, Vector2 screen)
    {
        var half = screen / (2f * ppu);
        var mid = center * layer.Parallax;
        int x0 = (int)MathF.Floor((mid.X - half.X) / layer.Cell) - 1, x1 = (int)MathF.Floor((mid.X + half.X) / layer.Cell) + 1;
        int y0 = (int)MathF.Floor((mid.Y - half.Y) / layer.Cell) - 1, y1 = (int)MathF.Floor((mid.Y + half.Y) / layer.Cell) + 1;
        var color = Cloud.WithAlpha(layer.Alpha).ToRaylib();
        for (int cx = x0; cx <= x1; cx++)
        for (int cy = y0; cy <= y1; cy++)
        {
            uint h = Hash(cx, cy, (int)(layer.Parallax * 100));
            if (Unit(h) > layer.Chance) continue;
            var at = new Vector2((cx + 0.2f + 0.6f * Unit(h >> 3)) * layer.Cell, (cy + 0.2f + 0.6f * Unit(h >> 7)) * layer.Cell);
            float r = layer.MinRadius + (layer.MaxRadius - layer.MinRadius) * Unit(h >> 11);
            // A cloud: a row of overlapping puffs, the middle one tallest.
            for (int k = -2; k <= 2; k++)
            {
                float pr = r * (1f - 0.18f * MathF.Abs(k)) * ppu;
                var p = LayerToScreen(at + new Vector2(k * r * 0.75f, -MathF.Abs(k) * r * 0.12f), center, layer.Parallax, ppu, screen);
                if (pr < 0.5f) continue;
                Raylib.DrawCircleV(p, pr, color);
            }
        }
    }

    private static void DrawBirds(Vector2 center, float ppu, Vector2 screen, double time)
    {
        var half = screen / (2f * ppu);
        var mid = center * BirdParallax;
        int x0 = (int)MathF.Floor((mid.X - half.X) / BirdCell) - 1, x1 = (int)MathF.Floor((mid.X + half.X) / BirdCell) + 1;
        int y0 = (int)MathF.Floor((mid.Y - half.Y) / BirdCell) - 1, y1 = (int)MathF.Floor((mid.Y + half.Y) / BirdCell) + 1;
        float size = 0.45f * ppu;
        if (size < 2f) return; // too far out to read as birds
        float thick = MathF.Max(1.5f, size * 0.18f);
        var color = Bird.ToRaylib();
        for (int cx = x0; cx <= x1; cx++)
        for (int cy = y0; cy <= y1; cy++)
        {
            uint h = Hash(cx, cy, 977);
            if (Unit(h) > BirdChance) continue;
            var at = new Vector2((cx + 0.5f) * BirdCell, (cy + 0.5f) * BirdCell);
            int count = 2 + (int)(h >> 5) % 3;
            for (int b = 0; b < count; b++)
            {
                var p = LayerToScreen(at + new Vector2(b * 1.1f, (b % 2) * 0.6f), center, BirdParallax, ppu, screen);
                float flap = MathF.Sin((float)(time * 7.0) + b * 1.7f + Unit(h >> 9) * 6f);
                var tipY = -size * (0.35f + 0.35f * flap);
                Raylib.DrawLineEx(p, p + new Vector2(-size, tipY), thick, color);
                Raylib.DrawLineEx(p, p + new Vector2(size, tipY), thick, color);
            }
        }
    }

    /// <summary>Marks every 10 m up the left edge, counted from the launch point.</summary>
    private void DrawHeightMarks(GameController? gc, GameCamera camera, float ppu, Vector2 screen)
    {
        var spawn = gc?.currentLevel?.noVehicleSpawn;
        if (spawn == null || fonts == null) return;
        float baseY = spawn.Transform.Position2.Y;
        var view = camera.VisibleRectFor(screen);
        float step = MarkStep * MathF.Max(1f, MathF.Ceiling(60f / (MarkStep * ppu)));
        float size = Math.Clamp(screen.Y / 34f, 16f, 26f);
        for (float y = MathF.Ceiling((view.Min.Y - baseY) / step) * step; y + baseY <= view.Max.Y; y += step)
        {
            if (y <= 0f) continue; // only height above the launch reads as "up"
            float sy = camera.WorldToScreen(new Vector2(view.Min.X, y + baseY), screen).Y;
            Raylib.DrawRectangleV(new Vector2(0f, sy - 1.5f), new Vector2(size * 1.4f, 3f), Mark.ToRaylib());
            // A faint dashed line across the sky: it slides by as the doll climbs or falls.
            for (float x = size * 5f; x < screen.X; x += size * 2f)
                Raylib.DrawRectangleV(new Vector2(x, sy - 1f), new Vector2(size, 2f), MarkLine.ToRaylib());
            string text = y.ToString("0", CultureInfo.InvariantCulture) + " m";
            var at = new Vector2(size * 1.6f, sy - size / 2f);
            fonts.Draw(text, at + new Vector2(1f, 1.5f), size, MarkShadow);
            fonts.Draw(text, at, size, Mark);
        }
    }

    /// <summary>Streaks along the doll's flight, stronger the faster it goes.</summary>
    private static void DrawSpeedLines(GameController? gc, float ppu, Vector2 screen, double time)
    {
        var doll = gc?.currentDoll;
        if (doll == null || doll.IsDestroyed || gc!.State != Game.Common.GAMESTATE.SIMULATING) return;
        var body = doll.transformToFollow.GetComponent<Rigidbody>();
        if (body == null) return;
        var v = body.Velocity;
        float speed = v.Length();
        if (speed < SpeedLinesFrom) return;
        float strength = Math.Clamp((speed - SpeedLinesFrom) / (SpeedLinesFull - SpeedLinesFrom), 0.3f, 1f);
        var dir = new Vector2(-v.X, v.Y) / speed; // on screen, against the flight (y down)
        var across = new Vector2(-dir.Y, dir.X);
        float span = screen.Length();
        float length = 60f + 160f * strength;
        var color = new EColor(255, 255, 255, (byte)(190 * strength)).ToRaylib();
        var mid = screen / 2f;
        for (int i = 0; i < SpeedLineCount; i++)
        {
            uint h = Hash(i, 17, 31);
            float side = (Unit(h) - 0.5f) * span;
            if (MathF.Abs(side) < screen.Y * 0.12f) continue; // keep the doll itself clear
            float travel = (float)((time * speed * ppu * 0.6 + Unit(h >> 8) * span) % span) - span / 2f;
            var a = mid + across * side + dir * travel;
            Raylib.DrawLineEx(a, a + dir * length, 2.5f + 2.5f * strength, color);
        }
    }

    private static uint Hash(int x, int y, int salt)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)salt * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    private static float Unit(uint h) => (h & 0xFFFF) / 65535f;
}
