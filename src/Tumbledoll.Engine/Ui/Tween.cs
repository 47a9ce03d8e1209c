using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Ui;

/// <summary>
/// Animates one property of its object from <c>from</c> to <c>to</c>. The factor runs 0..1
/// forward and 1..0 backward; each play waits <see cref="delay"/> first. Tweens run in real time
/// by default so menus animate while the game is paused; clear <see cref="ignoreTimeScale"/> for
/// one that should follow slow motion.
/// </summary>
public abstract class Tween : Component
{
    public float duration = 0.3f;
    public float delay;
    public Ease easing = Ease.QuadOut;
    public TweenStyle style = TweenStyle.Once;
    public bool ignoreTimeScale = true;
    /// <summary>Start playing forward from the beginning whenever the object is shown.</summary>
    public bool playOnEnable;
    /// <summary>Operation of a component called by name when the tween finishes (scene data).</summary>
    public Component? finishedTarget;
    public string finishedOperation = "";

    /// <summary>Raised when a play of style <see cref="TweenStyle.Once"/> reaches its end.</summary>
    public event Action<Tween>? onFinished;

    [RuntimeState] private float factor;
    [RuntimeState] private float waitLeft;
    [RuntimeState] private bool forward = true;
    [RuntimeState] private bool playing;

    /// <summary>Linear progress 0..1 (before easing).</summary>
    public float Factor => factor;
    public bool IsPlaying => playing;
    public bool IsForward => forward;

    public void PlayForward() => Play(true);
    public void PlayBackward() => Play(false);

    /// <summary>Plays towards the end of a direction from where it is; a switched-off tween is switched on.</summary>
    public void Play(bool playForward)
    {
        Enabled = true;
        forward = playForward;
        waitLeft = delay;
        playing = true;
        if (duration <= 0f && waitLeft <= 0f) Advance(0f);
    }

    /// <summary>Jumps to the start of the current direction (0 forward, 1 backward) and applies it.</summary>
    public void ResetToBeginning()
    {
        waitLeft = delay;
        Sample(forward ? 0f : 1f);
    }

    /// <summary>Applies the value at linear progress <paramref name="t"/> (clamped) and stays there.</summary>
    public void Sample(float t)
    {
        factor = Math.Clamp(t, 0f, 1f);
        Apply(Easing.Evaluate(easing, factor));
    }

    /// <summary>Stops where it is, without the finished report.</summary>
    public void Stop() => playing = false;

    /// <summary>Sets the animated property for eased progress <paramref name="value"/> (may leave 0..1 for back and elastic).</summary>
    protected abstract void Apply(float value);

    protected internal override void OnEnabled()
    {
        if (!playOnEnable) return;
        forward = true;
        Sample(0f);
        Play(true);
    }

    protected internal override void OnUpdate()
    {
        if (!playing) return;
        var time = Context.Time;
        Advance(ignoreTimeScale ? time.UnscaledDeltaTime : time.FrameDeltaTime);
    }

    private void Advance(float dt)
    {
        if (waitLeft > 0f)
        {
            waitLeft -= dt;
            if (waitLeft > 0f) return;
            dt = -waitLeft;
            waitLeft = 0f;
        }
        float step = duration > 0f ? dt / duration : 1f;
        float next = factor + (forward ? step : -step);
        bool ended = forward ? next >= 1f : next <= 0f;
        if (!ended) { Sample(next); return; }

        switch (style)
        {
            case TweenStyle.Loop:
                Sample(next - MathF.Floor(next));
                return;
            case TweenStyle.PingPong:
                forward = !forward;
                Sample(next >= 1f ? 2f - next : -next);
                return;
        }
        Sample(forward ? 1f : 0f);
        playing = false;
        onFinished?.Invoke(this);
        UiOperation.Call(finishedTarget, finishedOperation, this, "the end of the tween");
    }
}
