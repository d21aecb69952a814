using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.Runtime.Diagnostics;

/// <summary>
/// Writes one report file per exception, <c>exception-&lt;UTC time&gt;.log</c>, into a folder: the product and its
/// version, the operating system, the runtime, the program's state as the host describes it, where the exception was
/// caught, and the whole exception chain with stack traces. When the folder cannot be written the report goes to
/// standard error instead.
/// </summary>
public sealed class CrashReporter
{
    /// <summary>At most this many report files are written by one reporter; later exceptions only reach the log.</summary>
    public const int MaxReports = 20;

    private readonly string _folder;
    private readonly HostSettings _host;
    private readonly string _version;
    private readonly Func<string>? _describeState;
    private readonly TimeProvider _clock;
    private readonly TextWriter _fallback;
    private readonly object _gate = new();

    /// <param name="folder">Where reports go (the data folder).</param>
    /// <param name="host">The program's names.</param>
    /// <param name="version">The program's version.</param>
    /// <param name="describeState">The program's state in one line (level, screen, frame), or null.</param>
    /// <param name="clock">Calendar clock for the file name and the time in the report (UTC).</param>
    /// <param name="fallback">Where a report goes when the folder cannot take it (standard error).</param>
    public CrashReporter(string folder, HostSettings host, string version, Func<string>? describeState, TimeProvider clock, TextWriter fallback)
    {
        this._folder = folder;
        this._host = host;
        this._version = version;
        this._describeState = describeState;
        this._clock = clock;
        this._fallback = fallback;
    }

    /// <summary>Report files written so far.</summary>
    public int ReportsWritten { get; private set; }

    /// <summary>Exceptions reported so far (written or not).</summary>
    public int ExceptionsSeen { get; private set; }

    /// <summary>Raised after each reported exception, with the report's path (null when none could be written).</summary>
    public event Action<Exception, string?>? Reported;

    /// <summary>
    /// Writes the report of <paramref name="e"/>, caught at <paramref name="context"/>. Returns one line that says where
    /// the report is.
    /// </summary>
    public string Report(Exception e, string? context)
    {
        ArgumentNullException.ThrowIfNull(e);
        string line;
        string? path = null;
        lock (_gate)
        {
            ExceptionsSeen++;
            if (ReportsWritten >= MaxReports)
            {
                line = $"no report written (already {MaxReports} in {_folder})";
            }
            else
            {
                var now = _clock.GetUtcNow().UtcDateTime;
                var text = Compose(e, context, now);
                path = Write(now, text, out var fault);
                if (path is not null)
                {
                    ReportsWritten++;
                    line = $"report in {path}";
                }
                else
                {
                    WriteFallback(text);
                    line = $"no report could be written to {_folder} ({fault}); it went to standard error";
                }
            }
        }

        Reported?.Invoke(e, path);
        return line;
    }

    /// <summary>The report's text.</summary>
    public string Compose(Exception e, string? context, DateTime utcNow)
    {
        var b = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        b.Append(inv, $"{_host.ProductName} exception report").AppendLine();
        b.Append(inv, $"time: {utcNow.ToUniversalTime():yyyy-MM-dd'T'HH:mm:ss.fff'Z'}").AppendLine();
        b.Append(inv, $"version: {_version}").AppendLine();
        b.Append(inv, $"os: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})").AppendLine();
        b.Append(inv, $"runtime: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.ProcessArchitecture})").AppendLine();
        string state;
        try
        {
            state = _describeState?.Invoke() ?? "unknown";
        }
        catch (Exception failed)
        {
            state = $"unknown ({failed.GetType().Name}: {failed.Message})";
        }

        b.Append(inv, $"state: {state}").AppendLine();
        b.Append(inv, $"caught in: {context ?? "the main loop"}").AppendLine();
        b.AppendLine();
        b.AppendLine("exception chain:");
        var depth = 0;
        foreach (var (ex, level) in Chain(e))
        {
            b.AppendLine(depth == 0 ? string.Empty : $"--- caused by ({new string('>', level)}) ---");
            b.Append(inv, $"{ex.GetType().FullName}: {ex.Message}").AppendLine();
            if (ex.StackTrace is { } stack)
            {
                b.AppendLine(stack);
            }

            depth++;
        }

        return b.ToString();
    }

    private static IEnumerable<(Exception Ex, int Level)> Chain(Exception e)
    {
        var stack = new Stack<(Exception, int)>();
        stack.Push((e, 0));
        var seen = new HashSet<Exception>(ReferenceEqualityComparer.Instance);
        while (stack.Count > 0 && seen.Count < 64)
        {
            var (ex, level) = stack.Pop();
            if (!seen.Add(ex))
            {
                continue;
            }

            yield return (ex, level);
            if (ex is AggregateException agg)
            {
                for (var i = agg.InnerExceptions.Count - 1; i >= 0; i--)
                {
                    stack.Push((agg.InnerExceptions[i], level + 1));
                }
            }
            else if (ex.InnerException is { } inner)
            {
                stack.Push((inner, level + 1));
            }
        }
    }

    private string? Write(DateTime now, string text, out string? fault)
    {
        fault = null;
        try
        {
            SafeFile.CreatePrivateDirectory(_folder);
            var stamp = now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
            for (var n = 1; n < 100; n++)
            {
                var name = n == 1 ? $"exception-{stamp}.log" : $"exception-{stamp}-{n}.log";
                var path = Path.Combine(_folder, name);

                // A new private file, never through a link: anything already there (another report of the same
                // millisecond, or something planted) takes the next number.
                if (!SafeFile.TryCreateNew(path, out var fs))
                {
                    continue;
                }

                try
                {
                    using (fs)
                    {
                        fs!.Write(new UTF8Encoding(false).GetBytes(text));
                        fs.Flush(flushToDisk: true);
                    }

                    return path;
                }
                catch (IOException)
                {
                    TryDelete(path);
                    throw;
                }
            }

            fault = "every name is taken";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fault = e.Message;
        }

        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void WriteFallback(string text)
    {
        try
        {
            _fallback.Write(text);
        }
        catch (IOException)
        {
        }
    }
}
