using System.Numerics;
using Raylib_cs;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Rendering;
using EColor = Tumbledoll.Engine.Rendering.Color;

namespace Tumbledoll;

/// <summary>
/// The game's typeface, rasterised once at a large size with bilinear filtering so that text
/// stays crisp when drawn smaller or scaled up to a big screen. The glyphs cover Latin,
/// Cyrillic and every other character found in the content's texts (the Chinese pack).
/// Without a bundled font, raylib's own (Latin only) is used and that is logged once.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const int RasterSize = 72;
    // Characters every screen needs even before the language packs are read.
    private const string Always = "当前得分：最高得分：—–…“”‘’«»•×·№€";

    private readonly bool owned;

    public Font Font { get; }
    public bool IsBundled => owned;

    private FontSet(Font font, bool owned)
    {
        Font = font;
        this.owned = owned;
    }

    public static FontSet Load(string contentFolder, GameLog log)
    {
        var dir = Path.Combine(contentFolder, "fonts");
        var file = Directory.Exists(dir)
            // Buttons and counters want the bold face when several are shipped.
            ? Directory.GetFiles(dir, "*.otf").Concat(Directory.GetFiles(dir, "*.ttf"))
                .OrderBy(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
                .ThenBy(f => f, StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (file != null)
        {
            // A damaged font is the content's error: raylib would quietly draw its own Latin-only one.
            var relative = Path.GetRelativePath(contentFolder, file).Replace('\\', '/');
            var glyphs = FontCharacters.Read(File.ReadAllBytes(file), relative);
            var codepoints = Codepoints(contentFolder);
            var lacking = codepoints.Where(c => c > 0x17F && !glyphs.Contains(c)).Take(8).ToList();
            if (lacking.Count > 0)
                log.Once("font-glyphs", $"tumbledoll: {relative} has no glyph for {string.Join(" ", lacking.Select(c => $"U+{c:X4}"))}; rebuild it with tools/make-font.sh");
            var font = Raylib.LoadFontEx(file, RasterSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontSet(font, owned: true);
            }
            log.Once("font", $"tumbledoll: could not load font {file}; using the built-in font.");
        }
        else log.Once("font", $"tumbledoll: no font in {dir}; using the built-in font (Latin only).");
        return new FontSet(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A, Cyrillic, and every other character of the content's JSON texts.</summary>
    public static int[] Codepoints(string contentFolder)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) set.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) set.Add(c);
        AddText(set, Always);
        if (Directory.Exists(contentFolder))
            foreach (var f in Directory.EnumerateFiles(contentFolder, "*.json", SearchOption.AllDirectories))
            {
                try { AddText(set, File.ReadAllText(f), onlyBeyond: 0x17F); }
                catch (IOException) { }
            }
        return set.ToArray();
    }

    private static void AddText(SortedSet<int> set, string text, int onlyBeyond = 0)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i])) i++;
            if (cp > onlyBeyond && !char.IsControl((char)Math.Min(cp, 0xFFFF))) set.Add(cp);
        }
    }

    /// <summary>Letter spacing that looks right at every size.</summary>
    public static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, Spaced(text), size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, EColor color)
        => Raylib.DrawTextEx(Font, Spaced(text), topLeft, size, Spacing(size), color.ToRaylib());

    // A no-break space only keeps words together when lines wrap; raylib's glyph for it has no
    // width, so it is drawn and measured as a plain space.
    private static string Spaced(string text) => text.Contains('\u00A0') ? text.Replace('\u00A0', ' ') : text;

    /// <summary>Text with a soft dark copy below it, readable over any background.</summary>
    public void DrawShadowed(string text, Vector2 topLeft, float size, EColor color)
    {
        Draw(text, topLeft + new Vector2(0, MathF.Max(1f, size * 0.06f)), size, new EColor(0, 0, 0, (byte)(color.A * 0.35f)));
        Draw(text, topLeft, size, color);
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
