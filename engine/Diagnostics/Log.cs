using System.Globalization;
using System.Text;

namespace KitchenFling.Engine;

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
    private static StreamWriter? file;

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

    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Exception, context is null ? e.ToString() : $"{context}: {e}");

    /// <summary>Also writes every line to <paramref name="path"/> (appending). Replaces a previous file.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"[warning] cannot open the log file {path}: {e.Message}");
            }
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
