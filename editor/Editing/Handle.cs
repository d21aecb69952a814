namespace KitchenFling.Editor.Editing;

/// <summary>A handle of the selection the mouse can drag.</summary>
public enum Handle
{
    /// <summary>No handle.</summary>
    None,

    /// <summary>Turns the selection about its middle (one piece: about its pivot).</summary>
    Turn,

    /// <summary>Moves the left edge (the right one stays).</summary>
    Left,

    /// <summary>Moves the right edge (the left one stays).</summary>
    Right,

    /// <summary>Moves the bottom edge (the top one stays).</summary>
    Bottom,

    /// <summary>Moves the top edge (the bottom one stays).</summary>
    Top,

    /// <summary>A fan's air stream: its length.</summary>
    StreamLength,

    /// <summary>A fan's air stream: its width.</summary>
    StreamWidth,
}
