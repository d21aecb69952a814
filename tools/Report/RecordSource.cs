namespace KitchenFling.Tools.Report;

/// <summary>
/// The services whose records the report reads, in the order it prefers them: the first one a data folder holds
/// records of is read for that folder (Firebase and Facebook receive the same events with the same parameters;
/// GameAnalytics a thinner form of them).
/// </summary>
public static class RecordSource
{
    /// <summary>The services' record names (the files' names without ".jsonl"), preferred first.</summary>
    public static readonly IReadOnlyList<string> Preferred = ["firebase-analytics", "facebook", "gameanalytics"];
}
