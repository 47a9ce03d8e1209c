/*
 * Shapes clamped progress through a stateless switch, so calls can come in any order; the Back and
 * Elastic results can leave 0..1.
 */
namespace Tumbledoll.Engine.Ui;

/// <summary>Maps linear progress 0..1 to eased progress; every curve starts at 0 and ends at 1.</summary>
public static class Easing
{
    /// <summary>
    /// With this value BackIn dips to about -0.1 near t = 0.42, and BackOut mirrors it, peaking at
    /// about 1.1 near t = 0.58.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.QuadIn: return t * t;
            case Ease.QuadOut: return t * (2f - t);
            case Ease.QuadInOut: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.CubicIn: return t * t * t;
            case Ease.CubicOut: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.CubicInOut: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.BackIn: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.BackOut: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.ElasticOut:
                // At t = 1 the formula below gives about 1.0005, so the ends skip it to land
                // exactly.
                if (t <= 0f || t >= 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - ElasticPeriod / 4f) * (2f * MathF.PI) / ElasticPeriod) + 1f;
            // Linear lands here, as does any undefined value.
            default: return t;
        }
    }
}
