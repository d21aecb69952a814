using System.Globalization;
using System.Text;

namespace Tovenrik.Runtime.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, int Frame, string Message);

/// <summary>
/// The engine log: information, warnings, errors and exceptions, to standard error and to a log file.
/// Tests capture lines with <see cref="Capture"/>, which sees only lines written on its own async flow.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static readonly List<Action<LogEntry>> Listeners = new();
    private static LogFile? file;
    private static Func<Exception, string?, string?>? exceptionReporter;

    /// <summary>Frame count of the running scene, stamped on every line.</summary>
    public static int CurrentFrame { get; set; }

    /// <summary>Whether lines go to standard error (on by default; quiet runs turn it off).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Lowest level written to standard error.</summary>
    public static LogLevel StandardErrorLevel { get; set; } = LogLevel.Info;

    /// <summary>The last lines, newest last, for the debug overlay.</summary>
    public static LogTail Tail { get; } = new(64);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception that the caller handled, with its whole text (type, message, stack).</summary>
    public static void Exception(Exception e, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        Write(LogLevel.Exception, context is null ? e.ToString() : $"{context}: {e}");
    }

    /// <summary>
    /// Logs an exception that no code handled, caught by one of the engine's guards (a component's call, a callback,
    /// a routine) or by the program's loop. With a reporter set (<see cref="SetExceptionReporter"/>) the exception goes
    /// to the reporter and the log gets one line naming it and where its report is; without one the line carries the
    /// whole exception, as <see cref="Exception"/> does.
    /// </summary>
    public static void Unhandled(Exception e, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        var reporter = exceptionReporter;
        string? where = null;
        if (reporter is not null)
        {
            try
            {
                where = reporter(e, context);
            }
            catch (Exception failed)
            {
                where = null;
                Write(LogLevel.Error, $"the exception report failed: {failed.GetType().Name}: {failed.Message}");
            }
        }

        if (where is null)
        {
            Exception(e, context);
            return;
        }

        var what = $"{e.GetType().FullName}: {OneLine(e.Message)}; {where}";
        Write(LogLevel.Exception, context is null ? what : $"{context}: {what}");
    }

    /// <summary>
    /// Sets the process-wide reporter of unhandled exceptions (the program's crash reports), or removes it with null. It
    /// gets the exception and where it was caught, and returns the text that says where its report went (one line),
    /// or null to have the whole exception logged instead.
    /// </summary>
    public static void SetExceptionReporter(Func<Exception, string?, string?>? reporter) => exceptionReporter = reporter;

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    /// <summary>
    /// Also writes every line to <paramref name="path"/> (appending). Replaces a previous file. A file that cannot be
    /// opened or written costs one line on standard error; lines then go to standard error only, and the file is
    /// tried again now and then.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = new LogFile(path, Console.Error);
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>Adds a listener that sees every line.</summary>
    public static void AddListener(Action<LogEntry> listener)
    {
        lock (Gate)
        {
            Listeners.Add(listener);
        }
    }

    public static void RemoveListener(Action<LogEntry> listener)
    {
        lock (Gate)
        {
            Listeners.Remove(listener);
        }
    }

    /// <summary>Captures the lines written on this async flow until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = c;
        return c;
    }

    internal static void EndCapture(LogCapture c) => CurrentCapture.Value = c.Previous;

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, CurrentFrame, message);
        var capture = CurrentCapture.Value;
        capture?.Add(entry);
        Tail.Add(entry);
        var line = Format(entry);
        lock (Gate)
        {
            if (WriteToStandardError && capture is null && level >= StandardErrorLevel)
            {
                Console.Error.WriteLine(line);
            }

            file?.WriteLine(line);
            foreach (var l in Listeners)
            {
                l(entry);
            }
        }
    }

    public static string Format(LogEntry e) =>
        string.Create(CultureInfo.InvariantCulture, $"[{LevelWord(e.Level)}] [frame {e.Frame}] {e.Message}");

    private static string LevelWord(LogLevel l) => l switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "exception",
    };
}

/// <summary>
/// The log's file: lines are appended and flushed one by one. A failed open or write (a full disk, a read-only
/// folder) never reaches the caller: it costs one line on <c>errors</c>, the file is closed, and it is opened again
/// after <see cref="RetryEvery"/> further lines; while it stays unwritable those lines are dropped from the file
/// (they still reach standard error through the log) and nothing more is said.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>Lines written between two attempts to open a file that failed.</summary>
    public const int RetryEvery = 200;

    private readonly TextWriter errors;
    private StreamWriter? writer;
    private int linesSinceFailure;
    private bool failing;

    /// <summary>Opens (or creates) <paramref name="path"/> for appending; faults are reported on <paramref name="errors"/>.</summary>
    public LogFile(string path, TextWriter errors)
    {
        Path = path;
        this.errors = errors;
        TryOpen();
    }

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <summary>True while lines reach the file.</summary>
    public bool IsWriting => writer is not null;

    /// <summary>Appends one line, or counts it towards the next attempt while the file cannot be written.</summary>
    public void WriteLine(string line)
    {
        if (writer is null)
        {
            if (++linesSinceFailure < RetryEvery || !TryOpen())
            {
                return;
            }
        }

        try
        {
            writer!.WriteLine(line);
            if (failing)
            {
                failing = false;
                errors.WriteLine($"[info] the log file {Path} is written again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail($"cannot write the log file {Path}: {e.Message}; logging to standard error only");
        }
    }

    public void Dispose() => CloseWriter();

    private bool TryOpen()
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail($"cannot open the log file {Path}: {e.Message}; logging to standard error only");
            return false;
        }
    }

    private void Fail(string message)
    {
        CloseWriter();
        linesSinceFailure = 0;
        if (!failing)
        {
            failing = true;
            try
            {
                errors.WriteLine($"[warning] {message}");
            }
            catch (IOException)
            {
            }
        }
    }

    private void CloseWriter()
    {
        var w = writer;
        writer = null;
        if (w is null)
        {
            return;
        }

        try
        {
            w.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The unflushed tail cannot reach the disk either.
        }
    }
}

/// <summary>Lines captured by <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();

    internal LogCapture(LogCapture? previous)
    {
        Previous = previous;
    }

    internal LogCapture? Previous { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    internal void Add(LogEntry e)
    {
        lock (entries)
        {
            entries.Add(e);
        }

        Previous?.Add(e);
    }

    public void Dispose() => Log.EndCapture(this);
}

/// <summary>A ring of the most recent log lines.</summary>
public sealed class LogTail
{
    private readonly LogEntry[] ring;
    private int next;
    private int count;

    public LogTail(int capacity)
    {
        ring = new LogEntry[capacity];
    }

    public int Count
    {
        get
        {
            lock (ring)
            {
                return count;
            }
        }
    }

    internal void Add(LogEntry e)
    {
        lock (ring)
        {
            ring[next] = e;
            next = (next + 1) % ring.Length;
            count = Math.Min(count + 1, ring.Length);
        }
    }

    /// <summary>Copies up to <paramref name="max"/> newest lines into <paramref name="into"/>, oldest first.</summary>
    public void CopyLast(int max, List<LogEntry> into)
    {
        lock (ring)
        {
            var n = Math.Min(max, count);
            for (var i = n; i > 0; i--)
            {
                into.Add(ring[((next - i) % ring.Length + ring.Length) % ring.Length]);
            }
        }
    }
}
