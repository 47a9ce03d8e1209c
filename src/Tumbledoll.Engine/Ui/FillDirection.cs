namespace Tumbledoll.Engine.Ui;

/// <summary>Which part of a sprite shows when its fill amount is below 1.</summary>
public enum FillDirection
{
    /// <summary>Left to right (right to left when inverted).</summary>
    Horizontal,
    /// <summary>Bottom to top (top to bottom when inverted), as a bar that rises.</summary>
    Vertical,
    /// <summary>Clockwise from the top (anticlockwise when inverted), as a dial.</summary>
    Radial360,
}
