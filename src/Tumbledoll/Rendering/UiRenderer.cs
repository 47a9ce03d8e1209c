// For the window:
//     var ui = new UiRenderer(FontSet fonts, TextureStore textures);   // once
//     ctx.SetService<ITextMeasurer>(ui);                               // once: labels measure with the real font
//     loop.Frame(seconds);                                             // every frame: input events, then the ticks owed
//     ui.Draw(GameContext ctx);                                        // every frame, after the world, inside BeginDrawing
// Sprites come from the game's SpriteAtlas service (the default atlas when the game set none);
// image entries name a file of content/images through the TextureStore.
using System.Numerics;
using Raylib_cs;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Ui;
using EColor = Tumbledoll.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Tumbledoll.Rendering;

/// <summary>
/// Draws every active canvas in sort order: atlas sprites as vector shapes or images (with their
/// fill amounts), labels in the game's font, scroll views clipped with the scissor, dialogs over
/// a dimmed screen. Each widget is drawn in its own units under its canvas matrix, so tweened
/// rotation and scale apply to shapes and text alike.
/// </summary>
public sealed class UiRenderer : ITextMeasurer
{
    private const int CornerSegments = 10;
    private const int CircleSegments = 48;
    private const float RadialStepDegrees = 4f;
    private const float FocusRingGap = 6f;
    private const float FocusRingWidth = 4f;
    private static readonly EColor HoverRing = new(255, 255, 255, 230);
    private static readonly EColor FocusRing = new(255, 255, 255, 230);
    private static readonly EColor Placeholder = new(255, 0, 200, 160);

    private readonly FontSet fonts;
    private readonly TextureStore textures;
    private readonly List<UiCanvas> canvases = new();
    private readonly List<Vector2> fan = new();
    private readonly ShapePainter figurePainter = new();
    private readonly List<Vector2> figurePoints = new();
    private UiRect? scissor;
    private IReadOnlyList<Tumbledoll.Engine.Scene.SceneObject>? leaveOut;

    private bool LeftOut(Tumbledoll.Engine.Scene.SceneObject o)
    {
        for (var at = o; at != null; at = at.Parent)
            for (int i = 0; i < leaveOut!.Count; i++)
                if (leaveOut[i] == at) return true;
        return false;
    }

    public UiRenderer(FontSet fonts, TextureStore textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    public float MeasureWidth(string text, float fontSize) => text.Length == 0 ? 0f : fonts.Measure(text, fontSize).X;

    /// <summary>Draws the canvases, leaving out whatever lies under <paramref name="leaveOut"/> (drawing only: the objects stay as they are).</summary>
    public void Draw(GameContext ctx, IReadOnlyList<Tumbledoll.Engine.Scene.SceneObject>? leaveOut = null)
    {
        this.leaveOut = leaveOut is { Count: > 0 } ? leaveOut : null;
        int w = Math.Max(1, Raylib.GetScreenWidth());
        int h = Math.Max(1, Raylib.GetScreenHeight());
        canvases.Clear();
        canvases.AddRange(UiCanvas.Active(ctx));
        foreach (var canvas in canvases)
        {
            canvas.Layout(w, h);
            DrawCanvas(canvas, w, h);
        }
    }

    private void DrawCanvas(UiCanvas canvas, int screenW, int screenH)
    {
        var toScreen = Matrix3x2.CreateScale(canvas.Scale) * Matrix3x2.CreateTranslation(canvas.Offset);
        scissor = null;
        foreach (var item in canvas.DrawList)
        {
            if (item.Alpha <= 0f) continue;
            if (leaveOut != null && LeftOut(item.Widget.SceneObject)) continue;
            if (!SetClip(canvas, item.Clip)) continue;
            if (item.Widget is ModalDialog dialog)
            {
                var dim = dialog.dimColor.WithAlpha(dialog.dimColor.A / 255f * item.Alpha);
                Raylib.DrawRectangle(0, 0, screenW, screenH, dim.ToRaylib());
            }
            Push(ReadableText(item, canvas) * item.Matrix * toScreen);
            switch (item.Widget)
            {
                case Label label: DrawLabel(label, item); break;
                case UiSprite sprite: DrawSprite(sprite, item, canvas); break;
                case UiRawImage raw: DrawRawImage(raw, item); break;
                case FigureView figure: DrawFigure(figure, item, canvas); break;
            }
            var button = item.Widget.SceneObject.GetComponent<Button>();
            if (button is { IsFocused: true } && item.Widget is UiSprite)
            {
                var r = Grow(item.Widget.LocalRect, FocusRingGap);
                Raylib.DrawRectangleRoundedLinesEx(Rect(r), Roundness(r, RingCorner(item, r)), CornerSegments, FocusRingWidth, FocusRing.WithAlpha(item.Alpha).ToRaylib());
            }
            else if (button is { IsHovered: true, interactable: true, IsPressed: false } && item.Widget is UiSprite)
            {
                // Under the pointer: a light rim as well as the slight growth.
                var r = Grow(item.Widget.LocalRect, FocusRingGap * 0.5f);
                Raylib.DrawRectangleRoundedLinesEx(Rect(r), Roundness(r, RingCorner(item, r)), CornerSegments, FocusRingWidth * 0.6f, HoverRing.WithAlpha(item.Alpha * 0.8f).ToRaylib());
            }
            Rlgl.PopMatrix();
        }
        SetClip(canvas, null);
    }

    /// <summary>A ring follows its button's own corners: a pill stays a pill, a card keeps its rounded corners.</summary>
    private float RingCorner(UiDrawItem item, UiRect r)
    {
        float corner = r.Height / 2f;
        if (item.Widget is UiSprite sprite && SpriteAtlas.For(item.Widget.Context).TryGet(sprite.spriteName, out var e)
            && e.Kind == SpriteKind.RoundedRect && e.CornerRadius > 0f)
            corner = Math.Min(corner, e.CornerRadius + FocusRingGap);
        return corner;
    }

    /// <summary>Switches the scissor to a canvas area; false when nothing of the area is on screen.</summary>
    private bool SetClip(UiCanvas canvas, UiRect? clip)
    {
        if (clip == scissor) return clip is not { } c || c.Width > 0 && c.Height > 0;
        if (scissor != null) Raylib.EndScissorMode();
        scissor = clip;
        if (clip is not { } r) return true;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var min = canvas.CanvasToScreen(r.Min);
        var max = canvas.CanvasToScreen(r.Max);
        int x = (int)MathF.Floor(min.X), y = (int)MathF.Floor(min.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(1, (int)MathF.Ceiling(max.X) - x), Math.Max(1, (int)MathF.Ceiling(max.Y) - y));
        return true;
    }

    /// <summary>Loads a 2D affine matrix (translation, rotation, scale; no shear) into rlgl.</summary>
    private static void Push(Matrix3x2 m)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        float sy = sx > 0f ? det / sx : MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float degrees = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        Rlgl.PushMatrix();
        Rlgl.Translatef(m.M31, m.M32, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        Rlgl.Scalef(sx, sy, 1f);
    }

    // ---- labels -------------------------------------------------------------------------------

    /// <summary>Screen pixels below which text no longer reads (a small window, a label shrunk to fit).</summary>
    public const float MinTextPixels = 15f;

    /// <summary>
    /// A label that would come out smaller than <see cref="MinTextPixels"/> on screen is drawn
    /// larger about its own anchor point, so it stays where it was laid out.
    /// </summary>
    public static Matrix3x2 ReadableText(UiDrawItem item, UiCanvas canvas)
    {
        if (item.Widget is not Label label || label.fontSize <= 0f) return Matrix3x2.Identity;
        var m = item.Matrix;
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) * canvas.Scale;
        float pixels = label.fontSize * scale;
        float k = pixels >= MinTextPixels || pixels <= 0f ? 1f : MinTextPixels / pixels;
        // Wrapped lines break for the width they take drawn, so they stay inside their box.
        label.drawScale = k;
        return k == 1f ? Matrix3x2.Identity : Matrix3x2.CreateScale(k);
    }

    private void DrawLabel(Label label, UiDrawItem item)
    {
        var lines = label.Lines;
        if (lines.Count == 0 || label.text.Length == 0) return;
        var color = item.Tint;
        var fx = label.effectColor.WithAlpha(label.effectColor.A / 255f * item.Alpha);
        float d = MathF.Max(1f, label.fontSize * label.effectDistance);
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            var at = label.LineOrigin(i);
            switch (label.effect)
            {
                case TextEffect.Shadow:
                    fonts.Draw(lines[i], at + new Vector2(0f, d), label.fontSize, fx);
                    break;
                case TextEffect.Outline:
                    // Enough copies round the ring that a thick outline reads as one smooth edge.
                    int copies = d > 2.5f ? 24 : 8;
                    for (int k = 0; k < copies; k++)
                    {
                        float a = k * MathF.Tau / copies;
                        fonts.Draw(lines[i], at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, label.fontSize, fx);
                    }
                    break;
            }
            fonts.Draw(lines[i], at, label.fontSize, color);
        }
    }

    // ---- figures ------------------------------------------------------------------------------

    /// <summary>An item's own vector sprites, in the widget's space (the widget's matrix is pushed).</summary>
    private void DrawFigure(FigureView view, UiDrawItem item, UiCanvas canvas)
    {
        var shapes = view.Shapes;
        if (shapes.Count == 0) return;
        var (scale, centre, middle) = view.Fit();
        figurePainter.PixelsPerUnit = scale * canvas.Scale;
        figurePainter.ToScreen = p => centre + new Vector2(p.X - middle.X, middle.Y - p.Y) * scale;
        // Outlines stay visible however small the figure is drawn.
        float minOutline = 1.2f / MathF.Max(figurePainter.PixelsPerUnit, 1e-3f);
        foreach (var s in shapes)
        {
            figurePoints.Clear();
            figurePoints.AddRange(s.Core);
            if (s.OutlineWidth > 0f) figurePainter.Fill(figurePoints, s.Radius + MathF.Max(s.OutlineWidth, minOutline), s.Outline * item.Tint);
            figurePainter.Fill(figurePoints, s.Radius, s.Fill * item.Tint);
        }
    }

    // ---- sprites ------------------------------------------------------------------------------

    private void DrawSprite(UiSprite sprite, UiDrawItem item, UiCanvas canvas)
    {
        if (string.IsNullOrEmpty(sprite.spriteName)) return;
        var entry = sprite.Entry;
        var rect = sprite.LocalRect;
        if (entry == null)
        {
            sprite.SceneObject.Context?.Log.Once("ui-sprite:" + sprite.spriteName, $"tumbledoll: sprite '{sprite.spriteName}' of '{sprite.SceneObject.Name}' is not in the atlas; drawing a placeholder.");
            DrawPlaceholder(rect, item.Alpha);
            return;
        }
        if (sprite.FillAmount <= 0f) return;
        var fill = entry.Fill * item.Tint;
        var outline = entry.Outline * item.Tint;
        bool partial = sprite.FillAmount < 1f;

        if (partial && sprite.fillDirection == FillDirection.Radial360)
        {
            DrawRadial(entry, rect, sprite.FillAmount, sprite.fillInvert, fill);
            return;
        }
        if (partial && entry.Kind == SpriteKind.RoundedRect)
        {
            // A bar shortened to its fill keeps its rounded ends.
            DrawShape(entry, sprite.FilledRect, fill, outline);
            return;
        }
        if (partial && entry.Kind == SpriteKind.Image)
        {
            DrawImage(entry, rect, sprite.FilledRect, item.Tint);
            return;
        }
        if (partial)
        {
            // Other shapes are cut to the filled part with the scissor (unrotated widgets only).
            var cut = sprite.FilledRect.Transformed(item.Matrix);
            var keep = scissor;
            var area = keep is { } k ? k.Intersect(cut) : cut;
            Rlgl.PopMatrix();
            if (SetClip(canvas, area))
            {
                Push(item.Matrix * Matrix3x2.CreateScale(canvas.Scale) * Matrix3x2.CreateTranslation(canvas.Offset));
                DrawShape(entry, rect, fill, outline);
                Rlgl.PopMatrix();
            }
            SetClip(canvas, keep);
            Push(item.Matrix * Matrix3x2.CreateScale(canvas.Scale) * Matrix3x2.CreateTranslation(canvas.Offset));
            return;
        }
        if (entry.Kind == SpriteKind.Image) DrawImage(entry, rect, rect, item.Tint);
        else DrawShape(entry, rect, fill, outline);
    }

    private void DrawShape(SpriteEntry e, UiRect r, EColor fill, EColor outline)
    {
        var f = fill.ToRaylib();
        var o = outline.ToRaylib();
        bool edged = e.OutlineWidth > 0f && outline.A > 0;
        var c = r.Center;
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        switch (e.Kind)
        {
            case SpriteKind.RoundedRect:
            {
                float roundness = Roundness(r, e.CornerRadius);
                Raylib.DrawRectangleRounded(Rect(r), roundness, CornerSegments, f);
                if (edged) Raylib.DrawRectangleRoundedLinesEx(Rect(Grow(r, -e.OutlineWidth / 2f)), roundness, CornerSegments, e.OutlineWidth, o);
                break;
            }
            case SpriteKind.Circle:
                Raylib.DrawCircleSector(c, radius, 0f, 360f, CircleSegments, f);
                if (edged) Raylib.DrawRing(c, radius - e.OutlineWidth, radius, 0f, 360f, CircleSegments, o);
                break;
            case SpriteKind.Coin:
                Raylib.DrawCircleSector(c, radius, 0f, 360f, CircleSegments, f);
                // An inner rim and a shine make it read as a coin at any size.
                Raylib.DrawRing(c, radius * 0.62f, radius * 0.72f, 0f, 360f, CircleSegments, new EColor(0, 0, 0, (byte)(fill.A * 0.22f)).ToRaylib());
                Raylib.DrawCircleSector(c - new Vector2(radius * 0.3f, radius * 0.3f), radius * 0.16f, 0f, 360f, 16, new EColor(255, 255, 255, (byte)(fill.A * 0.55f)).ToRaylib());
                if (edged) Raylib.DrawRing(c, radius - e.OutlineWidth, radius, 0f, 360f, CircleSegments, o);
                break;
            case SpriteKind.Star:
                DrawStar(c, radius, f, edged ? o : (RColor?)null, e.OutlineWidth);
                break;
            case SpriteKind.ArrowLeft: DrawArrow(c, radius, 180f, f, edged ? o : null, e.OutlineWidth); break;
            case SpriteKind.ArrowRight: DrawArrow(c, radius, 0f, f, edged ? o : null, e.OutlineWidth); break;
            case SpriteKind.ArrowUp: DrawArrow(c, radius, -90f, f, edged ? o : null, e.OutlineWidth); break;
            case SpriteKind.ArrowDown: DrawArrow(c, radius, 90f, f, edged ? o : null, e.OutlineWidth); break;
            case SpriteKind.Tick:
            {
                float t = radius * 0.28f;
                Vector2 a = c + new Vector2(-0.6f, 0.05f) * radius, b = c + new Vector2(-0.15f, 0.5f) * radius, d = c + new Vector2(0.65f, -0.5f) * radius;
                if (edged) { Stroke(a, b, t + e.OutlineWidth * 2f, o); Stroke(b, d, t + e.OutlineWidth * 2f, o); }
                Stroke(a, b, t, f);
                Stroke(b, d, t, f);
                break;
            }
            case SpriteKind.Cross:
            {
                float t = radius * 0.28f, k = radius * 0.55f;
                if (edged)
                {
                    Stroke(c + new Vector2(-k, -k), c + new Vector2(k, k), t + e.OutlineWidth * 2f, o);
                    Stroke(c + new Vector2(-k, k), c + new Vector2(k, -k), t + e.OutlineWidth * 2f, o);
                }
                Stroke(c + new Vector2(-k, -k), c + new Vector2(k, k), t, f);
                Stroke(c + new Vector2(-k, k), c + new Vector2(k, -k), t, f);
                break;
            }
        }
    }

    /// <summary>A thick line with round ends.</summary>
    private static void Stroke(Vector2 a, Vector2 b, float thickness, RColor color)
    {
        Raylib.DrawLineEx(a, b, thickness, color);
        Raylib.DrawCircleSector(a, thickness / 2f, 0f, 360f, 16, color);
        Raylib.DrawCircleSector(b, thickness / 2f, 0f, 360f, 16, color);
    }

    private void DrawStar(Vector2 c, float radius, RColor fill, RColor? outline, float outlineWidth)
    {
        fan.Clear();
        fan.Add(c);
        for (int i = 0; i <= 10; i++)
        {
            float a = (-90f + i * 36f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            fan.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        Fan(fill);
        if (outline is { } o)
            for (int i = 1; i < fan.Count - 1; i++) Raylib.DrawLineEx(fan[i], fan[i + 1], outlineWidth, o);
    }

    private static void DrawArrow(Vector2 c, float radius, float degrees, RColor fill, RColor? outline, float outlineWidth)
    {
        static Vector2 Turn(Vector2 v, float deg)
        {
            float a = deg * MathF.PI / 180f;
            return new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
        }
        var tip = c + Turn(new Vector2(0.7f, 0f) * radius, degrees);
        var top = c + Turn(new Vector2(-0.45f, -0.7f) * radius, degrees);
        var bottom = c + Turn(new Vector2(-0.45f, 0.7f) * radius, degrees);
        Raylib.DrawTriangle(tip, top, bottom, fill);
        if (outline is { } o)
        {
            Raylib.DrawLineEx(tip, top, outlineWidth, o);
            Raylib.DrawLineEx(top, bottom, outlineWidth, o);
            Raylib.DrawLineEx(bottom, tip, outlineWidth, o);
        }
    }

    /// <summary>The share of a dial from twelve o'clock, clockwise (anticlockwise when inverted).</summary>
    private void DrawRadial(SpriteEntry e, UiRect r, float amount, bool invert, EColor fill)
    {
        float sweep = 360f * amount;
        float start = invert ? -90f - sweep : -90f;
        var c = r.Center;
        if (e.Kind is SpriteKind.Circle or SpriteKind.Coin)
        {
            Raylib.DrawCircleSector(c, MathF.Min(r.Width, r.Height) / 2f, start, start + sweep, CircleSegments, fill.ToRaylib());
            return;
        }
        // Any other shape: the part of its rectangle swept from the centre.
        fan.Clear();
        fan.Add(c);
        int steps = Math.Max(2, (int)MathF.Ceiling(sweep / RadialStepDegrees));
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = dir.X != 0f ? r.Width / 2f / MathF.Abs(dir.X) : float.MaxValue;
            float ty = dir.Y != 0f ? r.Height / 2f / MathF.Abs(dir.Y) : float.MaxValue;
            fan.Add(c + dir * MathF.Min(tx, ty));
        }
        Fan(fill.ToRaylib());
    }

    private void Fan(RColor color)
    {
        // The window draws with back-face culling off, so either winding shows.
        for (int i = 1; i < fan.Count - 1; i++) Raylib.DrawTriangle(fan[0], fan[i], fan[i + 1], color);
    }

    private void DrawRawImage(UiRawImage raw, UiDrawItem item)
    {
        if (raw.texture is not { } image || textures.Get(image) is not { } tex) return;
        var r = raw.LocalRect;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), Rect(r), Vector2.Zero, 0f, item.Tint.ToRaylib());
    }

    private void DrawImage(SpriteEntry e, UiRect full, UiRect shown, EColor tint)
    {
        if (textures.Get(e.ImageKey ?? "") is not { } tex)
        {
            DrawPlaceholder(full, tint.A / 255f);
            return;
        }
        // The source is the same share of the image as the shown part is of the widget.
        float u0 = (shown.X - full.X) / full.Width, v0 = (shown.Y - full.Y) / full.Height;
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, shown.Width / full.Width * tex.Width, shown.Height / full.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, Rect(shown), Vector2.Zero, 0f, tint.ToRaylib());
    }

    private static void DrawPlaceholder(UiRect r, float alpha)
    {
        var c = Placeholder.WithAlpha(Placeholder.A / 255f * alpha).ToRaylib();
        Raylib.DrawRectangleLinesEx(Rect(r), 3f, c);
        Raylib.DrawLineEx(r.Min, r.Max, 3f, c);
    }

    private static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static UiRect Grow(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>Raylib's roundness: the corner radius as a share of half the shorter side.</summary>
    private static float Roundness(UiRect r, float cornerRadius)
    {
        float half = MathF.Min(r.Width, r.Height) / 2f;
        return half <= 0f ? 0f : Math.Clamp(cornerRadius / half, 0f, 1f);
    }
}
