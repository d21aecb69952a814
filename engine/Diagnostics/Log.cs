using System.Globalization;

namespace Tovenrik.Runtime.Diagnostics;

/// <summary>
/// The engine log: information, warnings, errors and exceptions, written to the sink of the host the code runs under
/// (<see cref="HostContext.Log"/>: its standard error, log file, listeners and tail), or with no host to the process's
/// standard error. Tests capture lines with <see cref="Capture"/>, which sees only lines written on its own async flow.
/// </summary>
/// <remarks>
/// Every line is written safe (<see cref="SafeText.ForLog"/>): control characters in a message, which may quote text
/// from a file, a service or the network, are escaped, and the lines after a line break are indented, so a message
/// can neither forge a log line nor drive the terminal. Interpolated messages are formatted with the invariant
/// culture (<see cref="InvariantInterpolation"/>).
/// </remarks>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();

    /// <summary>The sink lines go to now: the current host's, else <see cref="LogSink.Fallback"/>.</summary>
    public static LogSink Sink => HostContext.Current?.Log ?? LogSink.Fallback;

    /// <summary>
    /// Frame count of the current scene (<see cref="Scene.Current"/>), stamped on every line; outside any scene, the
    /// last frame the current host ran (<see cref="HostContext.LastFrame"/>), else 0.
    /// </summary>
    public static int CurrentFrame => Scene.Current?.Time.FrameCount ?? HostContext.Current?.LastFrame ?? 0;

    /// <summary>Whether the current host's lines go to standard error (on by default; quiet runs turn it off).</summary>
    public static bool WriteToStandardError
    {
        get => Sink.WriteToStandardError;
        set => Sink.WriteToStandardError = value;
    }

    /// <summary>Lowest level the current host writes to standard error.</summary>
    public static LogLevel StandardErrorLevel
    {
        get => Sink.StandardErrorLevel;
        set => Sink.StandardErrorLevel = value;
    }

    /// <summary>The current host's last lines, newest last, for the developer overlay.</summary>
    public static LogTail Tail => Sink.Tail;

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
        var reporter = Sink.ExceptionReporter;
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
    /// Sets the current host's reporter of unhandled exceptions (the program's crash reports), or removes it with null.
    /// It gets the exception and where it was caught, and returns the text that says where its report went (one
    /// line), or null to have the whole exception logged instead.
    /// </summary>
    public static void SetExceptionReporter(Func<Exception, string?, string?>? reporter) => Sink.ExceptionReporter = reporter;

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    /// <summary>
    /// Also writes the current host's lines to <paramref name="path"/> (appending). Replaces a previous file. A file
    /// that cannot be opened or written costs one line on standard error; lines then go to standard error only, and
    /// the file is tried again now and then.
    /// </summary>
    public static void OpenFile(string path) => Sink.OpenFile(path);

    public static void CloseFile() => Sink.CloseFile();

    /// <summary>Adds a listener that sees every line of the current host.</summary>
    public static void AddListener(Action<LogEntry> listener) => Sink.AddListener(listener);

    public static void RemoveListener(Action<LogEntry> listener) => Sink.RemoveListener(listener);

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
        Sink.Write(entry, captured: capture is not null);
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
