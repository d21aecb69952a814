using System.Collections.Concurrent;
using System.Diagnostics;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>The real program started as a child process, with its standard output read line by line.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _seen = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _output = new();

    private AppProcess(Process process)
    {
        this._process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_output)
                {
                    _output.Add(e.Data);
                }

                _lines.Add(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_errors)
                {
                    _errors.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Folder of the built program.</summary>
    public static string ProgramPath
    {
        get
        {
            var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
            return Path.GetFullPath(Path.Combine(RepositoryRoot, "app", "bin", config, "net10.0", "KitchenFling.dll"));
        }
    }

    /// <summary>
    /// True when the tests run against a program compiled to native code (KITCHENFLING_E2E_PROGRAM names one with no
    /// KitchenFling.dll beside it): it holds every module it uses from the start, so nothing is "loaded" later.
    /// </summary>
    public static bool NativeProgram => OtherProgram is { } other && !File.Exists(Path.Combine(Path.GetDirectoryName(other)!, "KitchenFling.dll"));

    /// <summary>The program KITCHENFLING_E2E_PROGRAM names (a relative path from the repository's top folder), or null.</summary>
    private static string? OtherProgram =>
        Environment.GetEnvironmentVariable("KITCHENFLING_E2E_PROGRAM") is { Length: > 0 } other ? Path.GetFullPath(other, RepositoryRoot) : null;

    /// <summary>The repository's top folder (where the solution is).</summary>
    public static string RepositoryRoot
    {
        get
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d is not null && !File.Exists(Path.Combine(d.FullName, "KitchenFling.slnx")))
            {
                d = d.Parent;
            }

            return d?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>Where screenshots and logs of window tests are kept.</summary>
    public static string ArtifactsFolder
    {
        get
        {
            var dir = Path.Combine(RepositoryRoot, "artifacts", "e2e");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public int? ExitCode => _process.HasExited ? _process.ExitCode : null;

    /// <summary>Every line of standard output so far, in order.</summary>
    public IReadOnlyList<string> OutputLines
    {
        get
        {
            lock (_output)
            {
                return _output.ToArray();
            }
        }
    }

    public string StandardError
    {
        get
        {
            lock (_errors)
            {
                return string.Join('\n', _errors);
            }
        }
    }

    public static AppProcess Start(string display, params string[] args) => Start(display, new Dictionary<string, string>(), args);

    /// <summary>Starts the program on <paramref name="display"/> with extra environment variables.</summary>
    public static AppProcess Start(string display, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        // KITCHENFLING_E2E_PROGRAM runs the window tests against another build of the program, such as the published
        // one (artifacts/publish/linux-x64/KitchenFling), started directly.
        var other = OtherProgram;
        // A player build leaves the developer tools, the demos and the editor out: a test of one has nothing to run there.
        var tool = args.FirstOrDefault(a => a is "--demo" or "--check-levels" or "--edit" or "--edit-search" or "--soak" or "--solve" or "--perf" or "--check-integration" or "--format-levels");
        Assert.SkipWhen(tool is not null && other is not null && !File.Exists(Path.Combine(Path.GetDirectoryName(other)!, "KitchenFling.Tools.dll")), $"{other} is a player build, which has no {tool}");
        var psi = new ProcessStartInfo(other ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (other is null)
        {
            psi.ArgumentList.Add(ProgramPath);
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (string.IsNullOrEmpty(display))
        {
            psi.Environment.Remove("DISPLAY");
        }
        else
        {
            psi.Environment["DISPLAY"] = display;
        }

        // The window asks the consent question where the system's locale says it applies (or says no country): the
        // tests play as a player in the US unless one sets its own locale.
        psi.Environment.Remove("LC_ALL");
        psi.Environment.Remove("LC_MESSAGES");
        psi.Environment["LANG"] = "en_US.UTF-8";
        foreach (var (k, v) in environment)
        {
            psi.Environment[k] = v;
        }

        return new AppProcess(Process.Start(psi)!);
    }

    /// <summary>Waits for an output line that matches; returns it. Fails after the timeout or when the program exits.</summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan timeout, string what)
    {
        lock (_seen)
        {
            var earlier = _seen.FirstOrDefault(match);
            if (earlier is not null)
            {
                _seen.Remove(earlier);
                return earlier;
            }
        }

        var started = TimeProvider.System.GetTimestamp();
        while (TimeProvider.System.GetElapsedTime(started) < timeout)
        {
            if (_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
            {
                if (match(line))
                {
                    return line;
                }

                lock (_seen)
                {
                    _seen.Add(line);
                }
            }
            else if (_process.HasExited && _lines.Count == 0)
            {
                throw new InvalidOperationException($"the program exited ({_process.ExitCode}) while waiting for {what}; stderr:\n{StandardError}");
            }
        }

        throw new TimeoutException($"timed out waiting for {what}; stderr:\n{StandardError}");
    }

    /// <summary>Waits for the program to end by itself.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            throw new TimeoutException("the program did not exit");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Asks the program to stop as the desktop does (SIGTERM) and waits for it.</summary>
    public int Terminate(TimeSpan timeout)
    {
        if (!_process.HasExited)
        {
            Process.Start("kill", $"-TERM {_process.Id}")!.WaitForExit();
        }

        return WaitForExit(timeout);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
        _lines.Dispose();
    }
}
