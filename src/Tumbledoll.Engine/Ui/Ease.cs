namespace Tumbledoll.Engine.Ui;

/// <summary>Shapes of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    /// <summary>Pulls back a little before setting off.</summary>
    BackIn,
    /// <summary>Overshoots a little, then settles: panels sliding in.</summary>
    BackOut,
    /// <summary>A short springy wobble at the end: counters and coin bumps.</summary>
    ElasticOut,
}
