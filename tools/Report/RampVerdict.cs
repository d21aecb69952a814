namespace KitchenFling.Tools.Report;

/// <summary>
/// The ramp's figure against the observed win rate per try: what the ramp predicts for the level once scaled by how
/// much better players do than random drags over all levels, and whether the two disagree.
/// </summary>
/// <param name="Expected">The win rate per try the ramp predicts for players, 0..1.</param>
/// <param name="Disagrees">True when the observed rate and the prediction are far enough apart to be no chance.</param>
/// <param name="Text">"harder than the ramp says", "easier than the ramp says", or "agrees".</param>
public sealed record RampVerdict(double Expected, bool Disagrees, string Text);
