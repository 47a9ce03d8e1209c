namespace Tumbledoll.Engine.Ui;

/// <summary>The order in which a grid places its children.</summary>
public enum GridSorting
{
    /// <summary>The children's order under the grid.</summary>
    None,
    /// <summary>By object name, ordinal.</summary>
    Alphabetic,
}
