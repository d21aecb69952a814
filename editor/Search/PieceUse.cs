namespace KitchenFling.Editor.Search;

/// <summary>What a solution's play did with one piece.</summary>
/// <param name="Index">The piece's index in the level.</param>
/// <param name="Used">True when the play used it.</param>
/// <param name="Counts">True for a hazard or mechanism that is not a decoy: one the solution must use.</param>
/// <param name="Label">The piece as reports name it ("knife[6]").</param>
/// <param name="What">What happened to it ("killed strawberry[5]").</param>
public sealed record PieceUse(int Index, bool Used, bool Counts, string Label, string What);
