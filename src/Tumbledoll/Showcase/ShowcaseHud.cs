/*
 * Redraws score, power bar and slow-motion caption on each update, on unscaled or real time so
 * that slow motion does not drag them. The director raises Target and calls NewRound between
 * throws.
 */
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Showcase;

/// <summary>Counts the showcase score up, fills the power bar back and forth, slides the level panel in.</summary>
public sealed class ShowcaseHud : Component
{
    public const float PowerCycleSeconds = 1.6f;
    public const float CountUpPerSecond = 900f;

    public Label? english;
    public Label? russian;
    public Label? chinese;
    public Label? slowLabel;
    public UiSprite? power;
    public TweenPosition? panel;

    [RuntimeState] private float shown;
    [RuntimeState] private int best;

    /// <summary>The score the counters run toward.</summary>
    public int Target { get; set; }

    public void NewRound()
    {
        // Takes Target, not shown, so points still being counted up are not lost to the record.
        best = Math.Max(best, Target);
        Target = 0;
        shown = 0;
        if (panel != null) { panel.ResetToBeginning(); panel.PlayForward(); }
    }

    protected override void OnUpdate()
    {
        float dt = Context.Time.UnscaledDeltaTime;
        // At 900 points a second, the 250 for a tear take about 0.28 s.
        shown = Math.Min(Target, shown + CountUpPerSecond * dt);
        int s = (int)shown;
        int top = Math.Max(best, s);
        if (english != null) english.Text = $"Score: {s}   Best: {top}";
        if (russian != null) russian.Text = $"Счёт: {s}   Рекорд: {top}";
        if (chinese != null) chinese.Text = $"当前得分：{s}   最高得分：{top}";
        if (power != null)
        {
            // A triangle wave: 0.4 s gives half full, 0.8 s full, 1.2 s half again.
            float phase = (float)(Context.Time.RealTime % PowerCycleSeconds) / PowerCycleSeconds;
            power.FillAmount = phase < 0.5f ? phase * 2f : 2f - phase * 2f;
        }
        // Names the mode a press would switch to.
        if (slowLabel != null) slowLabel.Text = Context.Time.TimeScale < 1f ? "Normal" : "Замедление";
    }
}
