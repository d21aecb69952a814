using System.Diagnostics;
using System.Globalization;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>A private Xvfb display for one test, with xdotool for input and xwd for screenshots.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process _xvfb;

    private XServer(Process xvfb, string display)
    {
        this._xvfb = xvfb;
        Display = display;
    }

    /// <summary>The display name, e.g. ":93".</summary>
    public string Display { get; }

    /// <summary>Why a display cannot be had here, or null when it can.</summary>
    public static string? Unavailable()
    {
        foreach (var tool in new[] { "Xvfb", "xdotool", "xwd" })
        {
            if (Which(tool) is null)
            {
                return $"{tool} is not installed (apt-get install -y xvfb xdotool x11-apps)";
            }
        }

        return null;
    }

    /// <summary>Starts Xvfb on a free display number.</summary>
    public static XServer Start(int width = 1280, int height = 1024)
    {
        var psi = new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var lineTask = p.StandardOutput.ReadLineAsync();
        if (!lineTask.Wait(TimeSpan.FromSeconds(60)) || lineTask.Result is null)
        {
            p.Kill();
            throw new InvalidOperationException("Xvfb did not report its display");
        }

        return new XServer(p, ":" + lineTask.Result.Trim());
    }

    /// <summary>Runs a command on this display and returns its standard output.</summary>
    public string Run(string file, string args, int timeoutMs = 30_000)
    {
        var psi = new ProcessStartInfo(file, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill();
            throw new TimeoutException($"{file} {args} did not finish");
        }

        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {args} failed ({p.ExitCode}): {error.Result}");
        }

        return output.Result;
    }

    /// <summary>The first window whose title contains <paramref name="name"/>, waiting up to the timeout.</summary>
    public string FindWindow(string name, TimeSpan timeout)
    {
        var started = TimeProvider.System.GetTimestamp();
        while (true)
        {
            try
            {
                var id = Run("xdotool", $"search --name \"{name}\"").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (id is not null)
                {
                    return id.Trim();
                }
            }
            catch (InvalidOperationException)
            {
                // Not there yet: xdotool exits 1 when nothing matches.
            }

            if (TimeProvider.System.GetElapsedTime(started) > timeout)
            {
                throw new TimeoutException($"no window named '{name}' appeared");
            }

            using var wait = new ManualResetEventSlim();
            wait.Wait(100);
        }
    }

    /// <summary>The window's position and size on the screen.</summary>
    public (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var lines = Run("xdotool", $"getwindowgeometry --shell {window}").Split('\n');
        int Get(string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
    }

    /// <summary>Moves the mouse to a point given in the window's pixels (origin top left).</summary>
    public void MouseMove(string window, int x, int y) => Run("xdotool", $"mousemove --window {window} {x} {y}");

    public void MouseDown() => Run("xdotool", "mousedown 1");

    public void MouseUp() => Run("xdotool", "mouseup 1");

    /// <summary>Saves the whole screen as a PNG.</summary>
    public void Screenshot(string path)
    {
        var xwdFile = Path.GetTempFileName();
        try
        {
            Run("xwd", $"-root -silent -out {xwdFile}");
            XwdToPng.Convert(File.ReadAllBytes(xwdFile), path);
        }
        finally
        {
            File.Delete(xwdFile);
        }
    }

    /// <summary>Kills the server at once (SIGKILL), as a crashed or killed display would go.</summary>
    public void Kill()
    {
        _xvfb.Kill();
        _xvfb.WaitForExit(30_000);
    }

    public void Dispose()
    {
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        _xvfb.Dispose();
    }

    private static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }
}
