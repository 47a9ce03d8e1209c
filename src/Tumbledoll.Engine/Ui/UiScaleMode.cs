namespace Tumbledoll.Engine.Ui;

/// <summary>How the reference canvas is fitted to the window.</summary>
public enum UiScaleMode
{
    /// <summary>Uniform scale min(w/refW, h/refH); the reference area is centred and always whole.</summary>
    Fit,
    /// <summary>Scale h/refH; the reference area is centred horizontally and may be cut at the sides.</summary>
    MatchHeight,
}
