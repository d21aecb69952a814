using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>On the root object of each built piece: which piece of the level's file it was built from.</summary>
public sealed class LevelPieceMark : Component
{
    /// <summary>Index of the piece in the level's pieces (file order).</summary>
    public int Index { get; set; }

    /// <summary>The piece it was built from.</summary>
    public LevelPiece Piece { get; set; } = null!;
}
