using System.Text;

namespace Tovenrik.Runtime.Diagnostics;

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

    private readonly TextWriter _errors;
    private StreamWriter? _writer;
    private int _linesSinceFailure;
    private bool _failing;

    /// <summary>Opens (or creates) <paramref name="path"/> for appending; faults are reported on <paramref name="errors"/>.</summary>
    public LogFile(string path, TextWriter errors)
    {
        Path = path;
        this._errors = errors;
        TryOpen();
    }

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <summary>True while lines reach the file.</summary>
    public bool IsWriting => _writer is not null;

    /// <summary>Appends one line, or counts it towards the next attempt while the file cannot be written.</summary>
    public void WriteLine(string line)
    {
        if (_writer is null)
        {
            if (++_linesSinceFailure < RetryEvery || !TryOpen())
            {
                return;
            }
        }

        try
        {
            _writer!.WriteLine(line);
            if (_failing)
            {
                _failing = false;
                _errors.WriteLine($"[info] the log file {Path} is written again");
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

            _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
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
        var w = _writer;
        _writer = null;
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
