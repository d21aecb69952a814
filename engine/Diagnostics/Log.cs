using System.Globalization;

namespace Tovenrik.Runtime.Diagnostics;

/// <summary>
/// The engine log: information, warnings, errors and exceptions, to standard error and to a log file.
/// Tests capture lines with <see cref="Capture"/>, which sees only lines written on its own async flow.
/// </summary>
/// <remarks>
/// Every line is written safe (<see cref="SafeText.ForLog"/>): control characters in a message, which may quote text
/// from a file, a service or the network, are escaped, and the lines after a line break are indented, so a message
/// can neither forge a log line nor drive the terminal. Interpolated messages are formatted with the invariant
/// culture (<see cref="InvariantInterpolation"/>).
/// </remarks>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static readonly List<Action<LogEntry>> Listeners = new();
    private static LogFile? _file;
    private static Func<Exception, string?, string?>? _exceptionReporter;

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

    /// <summary>Logs an interpolated message, its numbers and dates in the invariant culture.</summary>
    public static void Info(ref InvariantInterpolation message) => Write(LogLevel.Info, message.ToStringAndClear());

    /// <summary>Logs an interpolated message, its numbers and dates in the invariant culture.</summary>
    public static void Warning(ref InvariantInterpolation message) => Write(LogLevel.Warning, message.ToStringAndClear());

    /// <summary>Logs an interpolated message, its numbers and dates in the invariant culture.</summary>
    public static void Error(ref InvariantInterpolation message) => Write(LogLevel.Error, message.ToStringAndClear());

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
        var reporter = _exceptionReporter;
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
    public static void SetExceptionReporter(Func<Exception, string?, string?>? reporter) => _exceptionReporter = reporter;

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
            _file?.Dispose();
            _file = new LogFile(path, Console.Error);
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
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

            _file?.WriteLine(line);
            foreach (var l in Listeners)
            {
                l(entry);
            }
        }
    }

    /// <summary>The line as written: level, frame and the message made safe (<see cref="SafeText.ForLog"/>).</summary>
    public static string Format(LogEntry e) =>
        string.Create(CultureInfo.InvariantCulture, $"[{LevelWord(e.Level)}] [frame {e.Frame}] {SafeText.ForLog(e.Message)}");

    private static string LevelWord(LogLevel l) => l switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "exception",
    };
}
