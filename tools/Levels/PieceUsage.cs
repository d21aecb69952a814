using KitchenFling.Game.Flow.LevelFiles;

namespace KitchenFling.Tools.Levels;

/// <summary>What a play did with one piece of a level: whether it was used, and how.</summary>
/// <param name="Index">Index of the piece in the level's pieces (file order).</param>
/// <param name="Piece">The piece.</param>
/// <param name="Used">
/// True when the play used it: a hazard fired, a fan pushed a body, a jelly kicked, a shelf dropped an enemy, a button
/// was pressed, an enemy died, a coin was collected.
/// </param>
/// <param name="What">What happened to it, in a few words ("killed carrot[6]", "pushed 12.5", "alive").</param>
public sealed record PieceUsage(int Index, LevelPiece Piece, bool Used, string What)
{
    /// <summary>The piece as named in reports: its kind with its name, or with its index.</summary>
    public string Label => LevelUsage.LabelOf(Index, Piece);
}
