namespace KitchenFling.Tools.Report;

/// <summary>Where the body came to rest at the end of a try (world units of the level), and how the try ended.</summary>
public readonly record struct RestPoint(double X, double Y, string Cause);
