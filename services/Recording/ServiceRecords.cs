using Tovenrik.Runtime.Storage;

namespace Tovenrik.Services.Recording;

/// <summary>
/// Where the stand-in services keep their records, and a small read API for tools such as the developer overlay. The
/// records, the data folder and the session are the current host's (see <see cref="StandInState"/>): each host has
/// its own.
/// </summary>
public static class ServiceRecords
{
    /// <summary>Records each service keeps in memory.</summary>
    public const int MemoryDepth = 64;

    /// <summary>Size at which a service's file is rotated ("NAME.jsonl" becomes "NAME.jsonl.1"): 1 MiB.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Rotated files kept per service.</summary>
    public const int KeptFiles = 2;

    /// <summary>Longest text a record field keeps; a longer one is cut (<see cref="Excerpt"/>).</summary>
    public const int MaxFieldLength = 1000;

    /// <summary>Longest text a field of a refusal record quotes: a refused value is never copied whole.</summary>
    public const int MaxRefusedFieldLength = 100;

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

    /// <summary>
    /// The clock whose UTC time stamps each record ("utc"), as the services' SDKs stamp each event on the device; null
    /// (no session started) writes null.
    /// </summary>
    public static TimeProvider? Clock => State.Clock;

    /// <summary>The session the records belong to ("session"): one per start of the game; null before <see cref="StartSession"/>.</summary>
    public static string? SessionId => State.SessionId;

    /// <summary>The install the records belong to ("install"): one per data folder, kept across sessions; null before <see cref="StartSession"/>.</summary>
    public static string? InstallId => State.InstallId;

    /// <summary>The recorders made so far, by service name.</summary>
    public static IReadOnlyCollection<ServiceRecorder> All => State.All;

    private static RecordsState State => StandInState.Of<RecordsState>("ServiceRecords");

    /// <summary>
    /// Starts a session: from now on every record carries <paramref name="clock"/>'s UTC time, <paramref name="sessionId"/>
    /// and <paramref name="installId"/> beside the frame.
    /// </summary>
    public static void StartSession(TimeProvider clock, string installId, string sessionId)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentException.ThrowIfNullOrEmpty(installId);
        ArgumentException.ThrowIfNullOrEmpty(sessionId);
        var state = State;
        state.Clock = clock;
        state.InstallId = installId;
        state.SessionId = sessionId;
    }

    /// <summary>Ends the session: records carry no time, session or install from now on.</summary>
    public static void EndSession()
    {
        var state = State;
        state.Clock = null;
        state.InstallId = null;
        state.SessionId = null;
    }

    /// <summary>The recorder of <paramref name="service"/>, made on first use.</summary>
    public static ServiceRecorder For(string service) => State.For(service);

    /// <summary>
    /// The records in the file of <paramref name="service"/> (the current one, not those rotated away), read as
    /// <see cref="RecordFile.Read"/> reads them; empty without a data folder or a file.
    /// </summary>
    public static RecordFileContent ReadFile(string service)
    {
        var path = For(service).FilePath;
        return path is null || SafeFile.KindOf(path, followLinks: false) == FileKind.Missing ? RecordFileContent.Empty : RecordFile.Read(path);
    }

    /// <summary>The last <paramref name="count"/> records of <paramref name="service"/> as text, one per line, oldest first.</summary>
    public static string RecentText(string service, int count = 10)
    {
        var lines = For(service).Recent();
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Count - count)));
    }

    /// <summary>Forgets the in-memory records and counters of every service (files are left as they are).</summary>
    public static void Reset() => State.Reset();
}
