namespace KitchenFling.Tools.Report;

/// <summary>Everything the page and the CSV show, as the queries found it.</summary>
public sealed record ReportData
{
    public required IReadOnlyList<LevelFigures> Levels { get; init; }

    public required SessionFigures Sessions { get; init; }

    /// <summary>Where the body came to rest, by level id (each in the order played, at most <see cref="ReportQueries.MaxRestPoints"/>).</summary>
    public required IReadOnlyDictionary<string, IReadOnlyList<RestPoint>> Rest { get; init; }

    /// <summary>Data folders read.</summary>
    public required IReadOnlyList<string> Folders { get; init; }

    /// <summary>What was read of each record file.</summary>
    public required IReadOnlyList<RecordFileAccount> Files { get; init; }

    /// <summary>Arguments that named nothing usable.</summary>
    public required IReadOnlyList<string> Problems { get; init; }

    public required long Players { get; init; }

    /// <summary>Records read (valid JSON objects), all services' kinds.</summary>
    public required long Records { get; init; }

    /// <summary>Records of the events the report uses, read once each.</summary>
    public required long Events { get; init; }

    /// <summary>Records that reached the report more than once and were read once.</summary>
    public required long Duplicates { get; init; }

    /// <summary>Event records made outside any session.</summary>
    public required long WithoutSession { get; init; }

    /// <summary>Win or loss records that follow no start of their level.</summary>
    public required long UnmatchedEnds { get; init; }

    /// <summary>The first and last UTC time stamps of the records, or null.</summary>
    public required string? FirstUtc { get; init; }

    public required string? LastUtc { get; init; }

    /// <summary>Which services' records were read, by folders: (service, folders).</summary>
    public required IReadOnlyList<(string Source, long Folders)> Sources { get; init; }
}
