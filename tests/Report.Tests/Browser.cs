using System.Diagnostics;

namespace KitchenFling.Report.Tests;

/// <summary>A headless Chromium for the page's tests: found on PATH (or KITCHENFLING_CHROMIUM), started with a new empty profile.</summary>
internal static class Browser
{
    /// <summary>The browser's program, or null when none is installed.</summary>
    public static string? Find()
    {
        if (Environment.GetEnvironmentVariable("KITCHENFLING_CHROMIUM") is { Length: > 0 } set && File.Exists(set))
        {
            return set;
        }

        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in new[] { "chromium", "chromium-browser", "google-chrome" })
            {
                var path = Path.Combine(dir, name);
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }

        return null;
    }

    /// <summary>Runs the browser headless on <paramref name="page"/> with <paramref name="extra"/>; returns its standard output.</summary>
    public static async Task<string> Run(string browser, string page, params string[] extra)
    {
        var profile = Directory.CreateTempSubdirectory("report-browser-");
        try
        {
            var start = new ProcessStartInfo(browser)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--hide-scrollbars", "--user-data-dir=" + profile.FullName })
            {
                start.ArgumentList.Add(a);
            }

            // Chromium will not start as root with its sandbox; users are not root, and only then is it switched off.
            if (Environment.IsPrivilegedProcess)
            {
                start.ArgumentList.Add("--no-sandbox");
            }

            foreach (var a in extra)
            {
                start.ArgumentList.Add(a);
            }

            start.ArgumentList.Add(new Uri(page).AbsoluteUri);
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var errors = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
            timeout.CancelAfter(TimeSpan.FromMinutes(2));
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the browser did not finish within 2 minutes: {await errors}");
            }

            return await output;
        }
        finally
        {
            try
            {
                profile.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
