namespace KitchenFling.Tools.Report;

/// <summary>The ramp's measure of a level: of <paramref name="Tries"/> seeded random drags, <paramref name="Wins"/> won.</summary>
public sealed record RampFigure(int Wins, int Tries)
{
    /// <summary>The share that won, 0..1.</summary>
    public double Share => Tries == 0 ? 0 : (double)Wins / Tries;
}
