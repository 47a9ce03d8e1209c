namespace Tumbledoll.Engine.Ui;

/// <summary>What a tween does when it reaches its end.</summary>
public enum TweenStyle
{
    /// <summary>Stops there and reports that it finished.</summary>
    Once,
    /// <summary>Starts again from the other end.</summary>
    Loop,
    /// <summary>Turns round and plays back, for ever.</summary>
    PingPong,
}
