namespace Tumbledoll.Engine.Ui;

/// <summary>
/// Headless widths: a fixed advance per character class, so layouts and wraps come out the same
/// on every machine. Wide (CJK) characters take a full em, narrow ones a third.
/// </summary>
public sealed class ApproxTextMeasurer : ITextMeasurer
{
    public static readonly ApproxTextMeasurer Instance = new();

    public float MeasureWidth(string text, float fontSize)
    {
        float em = 0f;
        foreach (var ch in text) em += Advance(ch);
        return em * fontSize;
    }

    private static float Advance(char c) => c switch
    {
        ' ' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' or 'i' or 'l' or 'I' or 'j' => 0.3f,
        >= '\u2E80' => 1f,
        _ when char.IsUpper(c) || char.IsDigit(c) => 0.62f,
        _ => 0.55f,
    };
}
