namespace KitchenFling.Tools.Levels;

/// <summary>How hard one level is, measured headless.</summary>
/// <param name="RandomWins">Random drags that won.</param>
/// <param name="RandomTries">Random drags thrown.</param>
/// <param name="GridWins">Drags of the grid around the stored solution that won.</param>
/// <param name="GridSize">Drags of that grid (0 when the level has no stored solution).</param>
public sealed record RampResult(int RandomWins, int RandomTries, int GridWins, int GridSize)
{
    /// <summary>Share of the random drags that won, 0..1.</summary>
    public double RandomShare => RandomTries == 0 ? 0 : (double)RandomWins / RandomTries;

    /// <summary>Share of the grid around the solution that won, 0..1.</summary>
    public double GridShare => GridSize == 0 ? 0 : (double)GridWins / GridSize;
}
