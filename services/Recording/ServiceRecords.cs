namespace Tovenrik.Services.Recording;

/// <summary>
/// Where the stand-in services keep their records, and a small read API for tools such as the developer overlay. The
/// records and the data folder are the current host's (see <see cref="StandInState"/>): each host has its own.
/// </summary>
public static class ServiceRecords
{
    /// <summary>Records each service keeps in memory.</summary>
    public const int MemoryDepth = 64;

    /// <summary>
    /// The program's data folder, as the host hands it over (the runtime host's data-folder hook): records go to its
    /// "services" folder and the remote-configuration stand-in reads its "remote-config.json". Null (the default) keeps
    /// records in memory only.
    /// </summary>
    public static string? DataFolder
    {
        get => State.DataFolder;
        set => State.DataFolder = value;
    }

    /// <summary>The recorders made so far, by service name.</summary>
    public static IReadOnlyCollection<ServiceRecorder> All => State.All;

    private static RecordsState State => StandInState.Of<RecordsState>("ServiceRecords");

    /// <summary>The recorder of <paramref name="service"/>, made on first use.</summary>
    public static ServiceRecorder For(string service) => State.For(service);

    /// <summary>The last <paramref name="count"/> records of <paramref name="service"/> as text, one per line, oldest first.</summary>
    public static string RecentText(string service, int count = 10)
    {
        var lines = For(service).Recent();
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Count - count)));
    }

    /// <summary>Forgets the in-memory records and counters of every service (files are left as they are).</summary>
    public static void Reset() => State.Reset();
}
