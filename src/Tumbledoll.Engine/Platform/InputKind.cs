namespace Tumbledoll.Engine.Platform;

/// <summary>What one <see cref="InputEvent"/> reports.</summary>
public enum InputKind : byte
{
    /// <summary>A key went down or up (<see cref="InputEvent.Code"/> is a <see cref="KeyCode"/>).</summary>
    Key,
    /// <summary>A pad button went down or up (<see cref="InputEvent.Code"/> is a <see cref="PadButton"/>).</summary>
    Pad,
    /// <summary>The pointer moved to (<see cref="InputEvent.X"/>, <see cref="InputEvent.Y"/>) screen pixels.</summary>
    PointerMove,
    /// <summary>The pointer's button went down or up.</summary>
    PointerButton,
    /// <summary>The wheel turned by <see cref="InputEvent.X"/> notches (positive: away from the player).</summary>
    Wheel,
    /// <summary>The drawing surface became <see cref="InputEvent.X"/> × <see cref="InputEvent.Y"/> pixels.</summary>
    ScreenSize,
    /// <summary>A character was typed (<see cref="InputEvent.Code"/> is its Unicode code point).</summary>
    Text,
}
