namespace Tumbledoll.Engine.Ui;

/// <summary>How an atlas entry is painted: a generated vector shape or an image file.</summary>
public enum SpriteKind
{
    RoundedRect,
    Circle,
    Star,
    Coin,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Tick,
    Cross,
    Image,
}
