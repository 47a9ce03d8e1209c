using System.Numerics;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Ui;

/// <summary>
/// Text on the canvas. The block of lines sits on the object's position by the two alignments
/// (centre/middle: centred on it); with a wrap width, lines break between words, and a word
/// longer than the width breaks between characters. Its rectangle is the block's.
/// </summary>
public sealed class Label : Widget
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;

    public string text = "";
    public float fontSize = 32f;
    public TextAlign alignment = TextAlign.Center;
    public TextVAlign verticalAlignment = TextVAlign.Middle;
    /// <summary>Width at which lines wrap, canvas units; 0 keeps each line whole.</summary>
    public float wrapWidth;
    public TextEffect effect = TextEffect.None;
    public Color effectColor = new(0, 0, 0, 160);
    /// <summary>Offset of the shadow or thickness of the outline, as a share of the font size.</summary>
    public float effectDistance = 0.06f;
    /// <summary>
    /// How much larger than its font size the window draws the text (a small window keeps text
    /// readable); lines wrap so that, drawn, they still fit <see cref="wrapWidth"/>.
    /// </summary>
    public float drawScale = 1f;

    private string? laidText;
    private float laidSize, laidWrap, laidScale;
    private ITextMeasurer? laidMeasurer;
    private readonly List<string> lines = new();
    private readonly List<float> widths = new();
    private Vector2 blockSize;

    public Label() => color = Color.White;

    /// <summary>The text as a property, for code that reads better with one.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public ITextMeasurer Measurer => SceneObject.Context?.GetService<ITextMeasurer>() ?? ApproxTextMeasurer.Instance;

    /// <summary>The lines as they are drawn.</summary>
    public IReadOnlyList<string> Lines { get { Relayout(); return lines; } }

    /// <summary>Width of each line of <see cref="Lines"/>.</summary>
    public IReadOnlyList<float> LineWidths { get { Relayout(); return widths; } }

    public float LineHeight => fontSize * LineSpacing;

    /// <summary>Width and height of the block of lines.</summary>
    public Vector2 TextSize { get { Relayout(); return blockSize; } }

    public override UiRect LocalRect
    {
        get
        {
            var s = TextSize;
            float x = alignment switch { TextAlign.Left => 0f, TextAlign.Right => -s.X, _ => -s.X / 2f };
            float y = verticalAlignment switch { TextVAlign.Top => 0f, TextVAlign.Bottom => -s.Y, _ => -s.Y / 2f };
            return new UiRect(x, y, s.X, s.Y);
        }
    }

    /// <summary>Where line <paramref name="i"/> starts, in the label's own units.</summary>
    public Vector2 LineOrigin(int i)
    {
        var r = LocalRect;
        float w = LineWidths[i];
        float x = alignment switch { TextAlign.Left => r.X, TextAlign.Right => r.Right - w, _ => r.X + (r.Width - w) / 2f };
        return new Vector2(x, r.Y + i * LineHeight);
    }

    private void Relayout()
    {
        var m = Measurer;
        if (laidText == text && laidSize == fontSize && laidWrap == wrapWidth && laidScale == drawScale && ReferenceEquals(laidMeasurer, m)) return;
        laidText = text; laidSize = fontSize; laidWrap = wrapWidth; laidScale = drawScale; laidMeasurer = m;
        lines.Clear();
        widths.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrapWidth <= 0f) { lines.Add(paragraph); continue; }
            Wrap(paragraph, m);
        }
        float maxW = 0f;
        foreach (var l in lines)
        {
            float w = m.MeasureWidth(l, fontSize);
            widths.Add(w);
            maxW = MathF.Max(maxW, w);
        }
        blockSize = text.Length == 0 ? Vector2.Zero : new Vector2(maxW, lines.Count * LineHeight);
    }

    private void Wrap(string paragraph, ITextMeasurer m)
    {
        float wrapWidth = this.wrapWidth / MathF.Max(1f, drawScale);
        var line = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (m.MeasureWidth(candidate, fontSize) <= wrapWidth) { line = candidate; continue; }
            if (line.Length > 0) lines.Add(line);
            line = word;
            // A word wider than the line (or text without spaces) breaks between characters.
            while (line.Length > 1 && m.MeasureWidth(line, fontSize) > wrapWidth)
            {
                int n = line.Length - 1;
                while (n > 1 && m.MeasureWidth(line[..n], fontSize) > wrapWidth) n--;
                lines.Add(line[..n]);
                line = line[n..];
            }
        }
        lines.Add(line);
    }
}
