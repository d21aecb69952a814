namespace KitchenFling.Tools.Report;

/// <summary>Interstitials per session over every session of every player.</summary>
/// <param name="Sessions">Sessions in the records.</param>
/// <param name="Shown">Interstitials shown in them.</param>
/// <param name="Median">Median interstitials per session; null when there is no session.</param>
/// <param name="Histogram">Sessions by the interstitials they showed: (interstitials, sessions), ascending.</param>
/// <param name="Measured">False when the records hold no interstitial event at all (the ad network reports none), so zero is no measure.</param>
public sealed record SessionFigures(long Sessions, long Shown, double? Median, IReadOnlyList<(long Shown, long Sessions)> Histogram, bool Measured);
