namespace KitchenFling.Tools.Levels;

/// <summary>One level of the ramp's chart.</summary>
/// <param name="Index">The level's index (shown from 1).</param>
/// <param name="Share">Share of random drags that won it, 0..1.</param>
/// <param name="Ok">True when it meets its bar.</param>
public readonly record struct RampPoint(int Index, double Share, bool Ok);
