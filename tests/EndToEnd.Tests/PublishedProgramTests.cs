using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>
/// The program as a player gets it: published self-contained for Linux without the developer tools and demos (a
/// player build; published once per run and kind, outside the checkout: <see cref="PublishedProgram"/>), both as
/// Linux players get it (one native program) and as the other systems' players do (ReadyToRun, trimmed of the parts
/// of the .NET libraries it never calls).
/// </summary>
public sealed class PublishedProgramTests(PublishedProgram published)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ThePublishedProgramHoldsEveryAssemblyItsOwnReferencePlaysHeadlessAndDraws(bool native)
    {
        Assert.SkipWhen(!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64, "the test publishes for linux-x64");
        var why = XServer.Unavailable();
        Assert.SkipWhen(why is not null, $"no display can be had here: {why}");

        var (code, output, folder) = await published.PublishAsync(native);
        // Publishing for a runtime needs its packages; without a package source to fetch them from, the test
        // cannot run here (as without a display), which is not a fault of the program.
        Assert.SkipWhen(code != 0 && output.Contains("NU1301", StringComparison.Ordinal), $"the packages for publishing cannot be fetched here:\n{output}");
        Assert.True(code == 0, $"dotnet publish exited with {code}:\n{output}");

        if (native)
        {
            Assert.SkipWhen(File.Exists(Path.Combine(folder, "KitchenFling.dll")), "this machine has no C toolchain (clang or gcc) to link a native program, so the build is ReadyToRun");
            Assert.Empty(Directory.GetFiles(folder, "*.dll"));
        }
        else
        {
            // The trimmer drops what it thinks unused; an assembly that a kept one still names would fail to load
            // only when the code that needs it runs.
            Assert.Equal(string.Empty, MissingReferences(folder));
        }

        var program = Path.Combine(folder, "KitchenFling");
        (code, output) = await ChildProcess.RunAsync(program, ["--headless", "--frames", "600", "--data-dir", published.Scratch(native ? "native-headless" : "headless")], null, TimeSpan.FromMinutes(10));
        Assert.True(code == 0, $"the headless run exited with {code}:\n{output}");
        Assert.Contains("\"state\": \"Menu\"", output, StringComparison.Ordinal);

        // A player build leaves the developer tools out and says so.
        (code, output) = await ChildProcess.RunAsync(program, ["--check-levels"], null, TimeSpan.FromMinutes(1));
        Assert.Equal(2, code);
        Assert.Contains("--check-levels is a developer tool", output, StringComparison.Ordinal);

        using var x = XServer.Start();
        var shot = Path.Combine(AppProcess.ArtifactsFolder, native ? "published-native-menu.png" : "published-menu.png");
        File.Delete(shot);
        (code, output) = await ChildProcess.RunAsync(program, ["--frames", "300", "--screenshot", shot, "--data-dir", published.Scratch(native ? "native-play" : "play")], x.Display, TimeSpan.FromMinutes(5));
        Assert.True(code == 0, $"the window run exited with {code}:\n{output}");
        Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 1000, $"no screenshot was saved:\n{output}");
        Assert.DoesNotContain("exception", output, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Each managed assembly of <paramref name="folder"/> that names an assembly the program's file list lacks, one per line.</summary>
    private static string MissingReferences(string folder)
    {
        var listed = File.ReadAllText(Path.Combine(folder, "KitchenFling.deps.json"));
        var missing = new List<string>();
        foreach (var file in Directory.GetFiles(folder, "*.dll"))
        {
            using var stream = File.OpenRead(file);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata)
            {
                continue;
            }

            var metadata = pe.GetMetadataReader();
            foreach (var handle in metadata.AssemblyReferences)
            {
                var name = metadata.GetString(metadata.GetAssemblyReference(handle).Name) + ".dll";
                if (!listed.Contains('"' + name + '"', StringComparison.Ordinal) && !listed.Contains('/' + name + '"', StringComparison.Ordinal))
                {
                    missing.Add($"{Path.GetFileName(file)} -> {name}");
                }
            }
        }

        return string.Join('\n', missing);
    }
}
