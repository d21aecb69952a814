namespace Tovenrik.Runtime.Diagnostics;

/// <summary>
/// Where one host's log lines go: its standard error (from a threshold on), its log file, its listeners and the tail
/// the developer overlay shows; and who reports the exceptions no code handled. Each host has its own
/// (<see cref="HostContext.Log"/>); <see cref="Log"/> writes to the current host's.
/// </summary>
public sealed class LogSink
{
    private readonly object _gate = new();
    private readonly List<Action<LogEntry>> _listeners = new();
    private readonly TextWriter? _error;
    private readonly bool _shared;
    private LogFile? _file;
    private bool _writeToStandardError = true;
    private LogLevel _standardErrorLevel = LogLevel.Info;
    private Func<Exception, string?, string?>? _exceptionReporter;

    /// <summary>A sink whose standard error is <paramref name="error"/>.</summary>
    public LogSink(TextWriter error)
    {
        this._error = error ?? throw new ArgumentNullException(nameof(error));
    }

    private LogSink()
    {
        _shared = true;
    }

    /// <summary>
    /// The sink of code that runs under no host: lines go to the process's standard error and nowhere else; it keeps
    /// no tail, and it refuses a file, listeners, a reporter or other settings, which would reach every program and
    /// test of the process.
    /// </summary>
    public static LogSink Fallback { get; } = new();

    /// <summary>Whether lines go to standard error (on by default; quiet runs turn it off).</summary>
    public bool WriteToStandardError
    {
        get => _writeToStandardError;
        set
        {
            RefuseShared(nameof(WriteToStandardError));
            _writeToStandardError = value;
        }
    }

    /// <summary>Lowest level written to standard error.</summary>
    public LogLevel StandardErrorLevel
    {
        get => _standardErrorLevel;
        set
        {
            RefuseShared(nameof(StandardErrorLevel));
            _standardErrorLevel = value;
        }
    }

    /// <summary>The last lines, newest last, for the developer overlay (always empty for <see cref="Fallback"/>).</summary>
    public LogTail Tail { get; } = new(64);

    /// <summary>The reporter of unhandled exceptions (see <see cref="Log.SetExceptionReporter"/>), or null.</summary>
    public Func<Exception, string?, string?>? ExceptionReporter
    {
        get => _exceptionReporter;
        set
        {
            if (value is not null)
            {
                RefuseShared(nameof(ExceptionReporter));
            }

            _exceptionReporter = value;
        }
    }

    /// <summary>Also writes every line to <paramref name="path"/> (see <see cref="Log.OpenFile"/>).</summary>
    public void OpenFile(string path)
    {
        RefuseShared(nameof(OpenFile));
        lock (_gate)
        {
            _file?.Dispose();
            _file = new LogFile(path, _error!);
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Adds a listener that sees every line of this sink.</summary>
    public void AddListener(Action<LogEntry> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        RefuseShared(nameof(AddListener));
        lock (_gate)
        {
            _listeners.Add(listener);
        }
    }

    /// <summary>Removes a listener added with <see cref="AddListener"/>.</summary>
    public void RemoveListener(Action<LogEntry> listener)
    {
        lock (_gate)
        {
            _listeners.Remove(listener);
        }
    }

    /// <summary>
    /// Writes one line: to the tail, to standard error unless <paramref name="captured"/> (a test's capture took it) or
    /// below the threshold, to the file and to the listeners.
    /// </summary>
    public void Write(LogEntry entry, bool captured)
    {
        var line = Log.Format(entry);
        if (_shared)
        {
            if (!captured && entry.Level >= LogLevel.Info)
            {
                Console.Error.WriteLine(line);
            }

            return;
        }

        Tail.Add(entry);
        lock (_gate)
        {
            if (_writeToStandardError && !captured && entry.Level >= _standardErrorLevel)
            {
                _error!.WriteLine(line);
            }

            _file?.WriteLine(line);
            foreach (var l in _listeners)
            {
                l(entry);
            }
        }
    }

    private void RefuseShared(string what)
    {
        if (_shared)
        {
            throw new InvalidOperationException(
                $"Log.{what} belongs to the host the code runs under, and none is current on this thread: with no host it would " +
                "change the log of every program and test in the process. Set it from the program's host (ProgramHost), a " +
                "headless driver, or within 'using var _ = new HostContext().Enter();'.");
        }
    }
}
