using System.Diagnostics;
using System.Reflection;

namespace KitchenFling.Editor.Search;

/// <summary>
/// Runs each search as a child process of the program (<c>--edit-search FILE</c>), whose output lines are the search's
/// reports. Ending a search ends its process (and anything it started).
/// </summary>
public sealed class ChildSearchRunner : ISearchRunner
{
    private readonly string _file;
    private readonly IReadOnlyList<string> _prefix;

    /// <summary>Runs <paramref name="file"/> with <paramref name="prefix"/> before the search's own arguments.</summary>
    public ChildSearchRunner(string file, IReadOnlyList<string> prefix)
    {
        _file = file;
        _prefix = prefix;
    }

    /// <summary>The runner that starts this program again, or null when it cannot be started again (a test host).</summary>
    public static ChildSearchRunner? OfThisProgram()
    {
        var entry = Assembly.GetEntryAssembly();
        var path = Environment.ProcessPath;
        if (entry is null || path is null || !string.Equals(entry.GetName().Name, "KitchenFling", StringComparison.Ordinal))
        {
            return null;
        }

        var host = Path.GetFileNameWithoutExtension(path);
        return string.Equals(host, "dotnet", StringComparison.OrdinalIgnoreCase) ? new ChildSearchRunner(path, [entry.Location]) : new ChildSearchRunner(path, []);
    }

    public IDisposable Start(string path, Action<string> line, Action<int, string> ended)
    {
        var start = new ProcessStartInfo(_file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in _prefix)
        {
            start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add("--edit-search");
        start.ArgumentList.Add(path);
        return new Child(Process.Start(start) ?? throw new InvalidOperationException($"{_file} did not start"), line, ended);
    }

    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        private readonly Lock _gate = new();
        private readonly List<string> _errors = [];
        private bool _disposed;

        public Child(Process process, Action<string> line, Action<int, string> ended)
        {
            _process = process;
            _process.EnableRaisingEvents = true;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } l)
                {
                    line(l);
                }
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } l)
                {
                    lock (_gate)
                    {
                        if (_errors.Count < 20)
                        {
                            _errors.Add(l);
                        }
                    }
                }
            };
            process.Exited += (_, _) =>
            {
                // The last lines of output are read before the end is told; the process is let go of after that.
                process.WaitForExit();
                string errors;
                lock (_gate)
                {
                    errors = string.Join('\n', _errors);
                }

                var code = process.ExitCode;
                process.Dispose();
                ended(code, errors);
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.StandardInput.Close();
        }

        public void Dispose()
        {
            lock (_gate)
            {
                if (_disposed)
                {
                    return;
                }

                _disposed = true;
            }

            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
            {
                // It ended meanwhile (and is let go of when its end is told).
            }
        }
    }
}
