using System.Numerics;
using Raylib_cs;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Rendering;
using EColor = Tumbledoll.Engine.Rendering.Color;

namespace Tumbledoll.Rendering;

/// <summary>
/// Draws the loaded scenes through the main camera: the sky, then every visible sprite and
/// particle emitter back to front. Everything is drawn in screen space from world shapes, so
/// outlines and curves stay crisp at any zoom; an outline is the same shape grown by its width,
/// drawn first in the darker colour. A round particle is one quad stamped from a pre-drawn
/// disc, and shapes draw from the same texture, so thousands of particles go out in a few batches.
/// </summary>
public sealed class WorldRenderer
{
    // Outlines never thinner than this on screen, or far zooms lose the drawing's ink.
    private const float MinOutlinePixels = 1.2f;
    private static readonly EColor ShadowColor = new(10, 20, 50, 22);
    private static readonly Vector2 ShadowOffsetWorld = new(0.03f, -0.045f);
    private const float ShadowSoftness = 0.03f;

    // Raylib's vertex batch drops later draws of a frame once it overflows mid-shape, so it is
    // flushed well before it fills (its default holds 8192 quads).
    private const int FlushAfterVertices = 16000;

    private readonly RenderQueue queue = new();
    private readonly ShapePainter painter = new();
    private readonly List<Vector2> local = new();
    private readonly List<Vector2> world = new();
    private readonly TextureStore textures;
    private GameCamera? camera;
    private PoseHistory? poses;
    private float blend = 1f;
    private ParticleAtlas? atlas;
    private Vector2 screenSize;

    private readonly SkyPainter skyPainter;

    public WorldRenderer(TextureStore textures, FontSet? fonts = null)
    {
        this.textures = textures;
        skyPainter = new SkyPainter(fonts);
    }

    /// <summary>Sprites and emitters drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>
    /// Draws through the game's main camera, or through <paramref name="through"/> (a camera of the
    /// window's own, such as a replay's free camera). With <paramref name="poses"/>, bodies and the
    /// camera are drawn a <paramref name="blend"/> of the way from the last tick's start to its end.
    /// </summary>
    public void Draw(GameContext ctx, GameCamera? through = null, PoseHistory? poses = null, float blend = 1f)
    {
        screenSize = new Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        this.poses = blend < 1f ? poses : null;
        this.blend = blend;
        camera = through ?? this.poses?.Camera(ctx, blend) ?? GameCamera.Main(ctx);
        DrawBackground(ctx);
        if (camera == null) { LastDrawCount = 0; return; }
        float ppu = camera.PixelsPerUnit(screenSize.Y);
        painter.PixelsPerUnit = ppu;
        var cam = camera;
        var size = screenSize;
        painter.ToScreen = p => cam.WorldToScreen(p, size);
        var view = camera.VisibleRectFor(screenSize);
        atlas = textures.Particles;
        atlas.UseForShapes();
        if (!atlas.Loaded) atlas = null;

        queue.Build(ctx);
        LastDrawCount = queue.Items.Count;
        painter.Spent = 0;
        foreach (var item in queue.Items)
        {
            if (item is SpriteRenderer s) DrawSprite(s, view);
            else if (item is ParticleEmitter e) DrawParticles(e, ppu);
            FlushIfFull();
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void FlushIfFull()
    {
        if (painter.Spent < FlushAfterVertices) return;
        Rlgl.DrawRenderBatchActive();
        painter.Spent = 0;
    }

    private void DrawBackground(GameContext ctx)
    {
        var sky = ctx.FindObjectOfType<SkyGradient>();
        if (sky != null && sky.IsActiveAndEnabled)
        {
            Raylib.DrawRectangleGradientV(0, 0, (int)screenSize.X, (int)screenSize.Y, sky.top.ToRaylib(), sky.bottom.ToRaylib());
            if (camera != null) skyPainter.Draw(ctx, camera, screenSize);
            return;
        }
        Raylib.ClearBackground((camera?.backgroundColor ?? EColor.DarkGrey).ToRaylib());
    }

    private void DrawSprite(SpriteRenderer s, WorldRect view)
    {
        var t = s.Transform;
        if (s.shape == SpriteShape.Image) { DrawImage(s); return; }
        float radius = s.BuildCore(local);
        var scale = t.LossyScale;
        float uniform = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) * 0.5f;
        radius *= uniform;
        world.Clear();
        foreach (var p in local) world.Add(t.TransformPoint(p));
        if (Between(s, out var from, out var to, out var turn))
            for (int i = 0; i < world.Count; i++) world[i] = PoseHistory.Apply(world[i], from, to, turn);
        if (!Visible(view, radius + s.outlineWidth * uniform + 0.2f)) return;

        var fill = s.color * s.tint;
        float outline = s.outlineWidth * uniform;
        if (outline > 0f) outline = MathF.Max(outline, MinOutlinePixels / painter.PixelsPerUnit);
        if (s.shadow)
        {
            var shadowShift = new Vector2(ShadowOffsetWorld.X, -ShadowOffsetWorld.Y) * painter.PixelsPerUnit;
            var sc = ShadowColor.WithAlpha((byte)(ShadowColor.A * fill.A / 255));
            // Two stacked translucent copies, the wider one fainter: a soft edge for two fills.
            painter.Fill(world, radius + outline + ShadowSoftness, sc, shadowShift);
            painter.Fill(world, radius + outline, sc, shadowShift);
        }
        if (outline > 0f) painter.Fill(world, radius + outline, s.outlineColor * s.tint);
        painter.Fill(world, radius, fill);
    }

    private bool Visible(WorldRect view, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in world) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return view.Overlaps(new WorldRect(min - new Vector2(margin), max + new Vector2(margin)));
    }

    private void DrawImage(SpriteRenderer s)
    {
        if (s.liveImage != null) { DrawLiveImage(s, s.liveImage); return; }
        var tex = textures.Get(s.image);
        var t = s.Transform;
        var scale = t.LossyScale;
        var at = t.TransformPoint(s.offset);
        float rotation = t.Rotation;
        if (Between(s, out var from, out var to, out var turn)) { at = PoseHistory.Apply(at, from, to, turn); rotation += turn; }
        var center = camera!.WorldToScreen(at, screenSize);
        float ppu = painter.PixelsPerUnit;
        var w = MathF.Abs(s.size.X * scale.X) * ppu;
        var h = MathF.Abs(s.size.Y * scale.Y) * ppu;
        var tint = s.color * s.tint;
        if (tex is not { } texture)
        {
            // A missing picture shows as a marked box rather than nothing, so it gets noticed.
            Raylib.DrawRectanglePro(new Rectangle(center.X, center.Y, w, h), new Vector2(w / 2, h / 2), -rotation, new Raylib_cs.Color(230, 0, 200, 200));
            return;
        }
        var src = new Rectangle(0, 0, texture.Width * MathF.Sign(scale.X), texture.Height * MathF.Sign(scale.Y));
        Raylib.DrawTexturePro(texture, src, new Rectangle(center.X, center.Y, w, h), new Vector2(w / 2, h / 2), -rotation, tint.ToRaylib());
    }

    /// <summary>How to move a sprite of a body to where the body was a blend of the way through the last tick.</summary>
    private bool Between(SpriteRenderer s, out Vector2 from, out Vector2 to, out float turn)
    {
        from = to = default;
        turn = 0f;
        return poses != null && s.SceneObject.GetComponentInParent<Engine.Physics.Rigidbody>() is { } body
            && poses.Move(body, blend, out from, out to, out turn);
    }

    /// <summary>
    /// A live picture at its own ratio over <c>size</c>, seen through the sprite's mask (a circle
    /// or rounded rectangle of <c>maskSize</c>): a fan of textured triangles over the mask's outline.
    /// </summary>
    private void DrawLiveImage(SpriteRenderer s, LiveImage image)
    {
        if (textures.Get(image) is not { } tex || s.size.X == 0f || s.size.Y == 0f) return;
        local.Clear();
        var half = s.maskSize * 0.5f;
        switch (s.imageMask)
        {
            case SpriteShape.Circle:
                for (int i = 0; i < MaskSegments; i++)
                {
                    float a = i * MathF.Tau / MaskSegments;
                    local.Add(new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y));
                }
                break;
            case SpriteShape.RoundedRectangle:
            {
                float r = Math.Clamp(s.cornerRadius, 0f, MathF.Min(half.X, half.Y));
                var inner = half - new Vector2(r);
                Vector2[] corners = [new(inner.X, inner.Y), new(-inner.X, inner.Y), new(-inner.X, -inner.Y), new(inner.X, -inner.Y)];
                for (int c = 0; c < 4; c++)
                    for (int k = 0; k <= CornerSteps; k++)
                    {
                        float a = (c + k / (float)CornerSteps) * MathF.PI / 2f;
                        local.Add(corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                    }
                break;
            }
            default:
                half = s.size * 0.5f;
                local.Add(new Vector2(half.X, half.Y)); local.Add(new Vector2(-half.X, half.Y));
                local.Add(new Vector2(-half.X, -half.Y)); local.Add(new Vector2(half.X, -half.Y));
                break;
        }
        var t = s.Transform;
        var tint = (s.color * s.tint).ToRaylib();
        liveMove = Between(s, out liveFrom, out liveTo, out liveTurn);
        var centre = camera!.WorldToScreen(LivePoint(t, s.offset), screenSize);
        // Mode first: rlgl starts a new draw with its blank texture whenever the mode changes.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < local.Count; i++)
        {
            var a = local[i];
            var b = local[(i + 1) % local.Count];
            LiveVertex(s, t, Vector2.Zero, centre);
            LiveVertex(s, t, a, null);
            LiveVertex(s, t, b, null);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private const int MaskSegments = 40;
    private const int CornerSteps = 6;

    private void LiveVertex(SpriteRenderer s, Engine.Scene.Transform t, Vector2 p, Vector2? screen)
    {
        // Rows of a picture run top to bottom; local y runs up.
        Rlgl.TexCoord2f(0.5f + p.X / s.size.X, 0.5f - p.Y / s.size.Y);
        var at = screen ?? camera!.WorldToScreen(LivePoint(t, s.offset + p), screenSize);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private bool liveMove;
    private Vector2 liveFrom, liveTo;
    private float liveTurn;

    private Vector2 LivePoint(Engine.Scene.Transform t, Vector2 local)
    {
        var p = t.TransformPoint(local);
        return liveMove ? PoseHistory.Apply(p, liveFrom, liveTo, liveTurn) : p;
    }

    private void DrawParticles(ParticleEmitter e, float ppu)
    {
        var particles = e.Particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if ((i & 31) == 31) FlushIfFull();
            float size = e.SizeOf(p);
            if (size <= 0f) continue;
            var c = e.ColorOf(p);
            if (c.A == 0) continue;
            var at = camera!.WorldToScreen(p.Position, screenSize);
            float px = MathF.Max(size * ppu, 1f);
            var ink = e.outlineColor.WithAlpha((byte)(e.outlineColor.A * c.A / 255));
            float edge = e.outlineWidth > 0f ? MathF.Max(e.outlineWidth * ppu, 1f) : 0f;
            switch (e.shape)
            {
                case ParticleShape.Circle:
                    if (edge > 0f) Disc(at, px * 0.5f + edge, ink);
                    Disc(at, px * 0.5f, c);
                    break;
                case ParticleShape.Square:
                    if (edge > 0f) Square(at, px + edge * 2f, p.Rotation, ink);
                    Square(at, px, p.Rotation, c);
                    break;
                case ParticleShape.Cog:
                    Cog(at, px * 0.5f, p.Rotation, c, edge > 0f ? ink : c.Darken(0.45f), edge);
                    painter.Spent += 200;
                    break;
                case ParticleShape.Drop:
                    Drop(at, px * 0.5f, p.Velocity, c);
                    break;
                case ParticleShape.Spark:
                {
                    var v = new Vector2(p.Velocity.X, -p.Velocity.Y) * ppu;
                    var tail = at - v * 0.035f;
                    Raylib.DrawLineEx(tail, at, MathF.Max(px, 1.5f), c.ToRaylib());
                    break;
                }
            }
        }
    }

    private void Disc(Vector2 at, float r, EColor c)
    {
        if (atlas != null)
        {
            painter.Spent += 4;
            atlas.Disc(at, r, c.ToRaylib());
            return;
        }
        int segs = Math.Clamp((int)(r * 0.8f) + 8, 8, 48);
        painter.Spent += segs * 4;
        Raylib.DrawCircleSector(at, r, 0f, 360f, segs, c.ToRaylib());
    }

    private static void Square(Vector2 at, float side, float rotation, EColor c)
        => Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, side, side), new Vector2(side / 2, side / 2), -rotation, c.ToRaylib());

    private void Cog(Vector2 at, float r, float rotation, EColor body, EColor ink, float edge)
    {
        const int teeth = 8;
        float tooth = r * 0.42f;
        for (int k = 0; k < teeth; k++)
        {
            float a = rotation + k * 360f / teeth;
            var dir = new Vector2(MathF.Cos(a * MathF.PI / 180f), -MathF.Sin(a * MathF.PI / 180f));
            var c = at + dir * (r * 0.78f);
            if (edge > 0f) Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, tooth + edge * 2, tooth + edge * 2), new Vector2(tooth / 2 + edge, tooth / 2 + edge), -a, ink.ToRaylib());
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, tooth, tooth), new Vector2(tooth / 2, tooth / 2), -a, body.ToRaylib());
        }
        if (edge > 0f) Disc(at, r * 0.8f + edge, ink);
        Disc(at, r * 0.8f, body);
        Disc(at, r * 0.3f, ink);
    }

    private void Drop(Vector2 at, float r, Vector2 velocity, EColor c)
    {
        var dir = new Vector2(velocity.X, -velocity.Y);
        dir = dir.LengthSquared() > 1e-6f ? Vector2.Normalize(dir) : new Vector2(0, 1);
        if (atlas != null)
        {
            painter.Spent += 4;
            atlas.Drop(at, r, dir, c.ToRaylib());
            return;
        }
        var side = new Vector2(-dir.Y, dir.X);
        var tip = at + dir * (r * 2.4f);
        var rc = c.ToRaylib();
        Disc(at, r, c);
        Raylib.DrawTriangle(tip, at + side * r, at - side * r, rc);
    }
}
