/*
 * Runs a temporary copy of the built program for three frames with an unreadable level file added.
 * The broken file must be named on exactly one line of standard error, while the exit code and the
 * state line on standard output show that the game carried on.
 */
using System.Diagnostics;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>The real program, headless, with a broken level file beside the shipped ones.</summary>
public sealed class SkippedLevelTests
{
    [Fact]
    public async Task ABrokenLevelIsReportedOnceOnStandardErrorAndTheGamePlaysOn()
    {
        var root = Directory.CreateTempSubdirectory("kf-skip-");
        try
        {
            // A copy of the built program, so the broken file sits in its own levels folder.
            var program = Path.Combine(root.FullName, "program");
            CopyTree(Path.GetDirectoryName(AppProcess.ProgramPath)!, program);
            // The copy must come first, since it creates the levels folder. The JSON breaks off
            // after the name's colon, so it cannot be parsed.
            File.WriteAllText(Path.Combine(program, "levels", "00-broken.json"), "{ \"name\": ");

            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(Path.Combine(program, Path.GetFileName(AppProcess.ProgramPath)));
            foreach (var a in new[] { "--headless", "--frames", "3", "--data-dir", Path.Combine(root.FullName, "data") })
            {
                psi.ArgumentList.Add(a);
            }

            using var process = Process.Start(psi)!;
            // Both streams are read while the program runs; a full pipe would block it and it
            // would never exit.
            var stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            // After two minutes this throws and the test fails.
            await process.WaitForExitAsync(cancel.Token);
            var errors = await stderr;
            var output = await stdout;

            var lines = errors.Split('\n').Where(l => l.Contains("00-broken.json", StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1, $"expected one line about the broken level, got {lines.Count}:\n{errors}");
            Assert.Contains("Level skipped", lines[0], StringComparison.Ordinal);
            Assert.Equal(0, process.ExitCode);
            Assert.Contains("\"state\": \"Loading\"", output, StringComparison.Ordinal);
        }
        finally
        {
            root.Delete(true);
        }
    }

    /// <summary>
    /// Copies files, then calls itself for each subfolder. File.Copy does not overwrite, so the
    /// target must not already hold these files.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
