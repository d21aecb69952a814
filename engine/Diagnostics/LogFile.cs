using Tovenrik.Runtime.Storage;

namespace Tovenrik.Runtime.Diagnostics;

/// <summary>
/// The log's file: each line is appended in one write (a <see cref="LineFile"/>), so several copies of the program
/// can log to one file without losing or mixing lines. The file is rotated at <see cref="MaxBytes"/>, keeping
/// <see cref="Keep"/> old ones ("NAME.1" newest); it is created private and never opened through a link or when it
/// is not a regular file. A failed open or write (a full disk, a read-only folder, a named pipe in its place) never
/// reaches the caller: it costs one line on <c>errors</c>, the file is closed, and it is opened again after
/// <see cref="RetryEvery"/> further lines; while it stays unwritable those lines are dropped from the file (they still
/// reach standard error through the log) and nothing more is said.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>Lines written between two attempts to open a file that failed.</summary>
    public const int RetryEvery = 200;

    /// <summary>Size at which the log is rotated: 1 MiB.</summary>
    public const long MaxBytes = LineFile.DefaultMaxBytes;

    /// <summary>Old logs kept beside the current one.</summary>
    public const int Keep = 3;

    private readonly TextWriter _errors;
    private readonly LineFile _file;
    private bool _open;
    private int _linesSinceFailure;
    private bool _failing;

    /// <summary>Opens (or creates) <paramref name="path"/> for appending; faults are reported on <paramref name="errors"/>.</summary>
    public LogFile(string path, TextWriter errors, long maxBytes = MaxBytes, int keep = Keep)
    {
        Path = path;
        this._errors = errors;
        _file = new LineFile(path, maxBytes, keep);
        TryOpen();
    }

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <summary>True while lines reach the file.</summary>
    public bool IsWriting => _open;

    /// <summary>Appends one line, or counts it towards the next attempt while the file cannot be written.</summary>
    public void WriteLine(string line)
    {
        if (!_open)
        {
            if (++_linesSinceFailure < RetryEvery || !TryOpen())
            {
                return;
            }
        }

        try
        {
            _file.AppendLine(line);
            if (_failing)
            {
                _failing = false;
                _errors.WriteLine($"[info] the log file {Path} is written again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"cannot write the log file {Path}: {e.Message}; logging to standard error only");
        }
    }

    public void Dispose() => CloseWriter();

    private bool TryOpen()
    {
        try
        {
            // Opening checks what is at the path now: a regular file, or nothing (then it is made).
            _file.Open();
            _open = true;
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
        _linesSinceFailure = 0;
        if (!_failing)
        {
            _failing = true;
            try
            {
                _errors.WriteLine($"[warning] {message}");
            }
            catch (IOException)
            {
            }
        }
    }

    private void CloseWriter()
    {
        _open = false;
        _file.Close();
    }
}
