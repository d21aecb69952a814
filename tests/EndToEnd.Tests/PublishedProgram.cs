[assembly: AssemblyFixture(typeof(KitchenFling.EndToEnd.Tests.PublishedProgram))]

namespace KitchenFling.EndToEnd.Tests;

/// <summary>
/// The program published self-contained for linux-x64, once per test run, into a temporary folder: the published files
/// and every build output of the publish (its own artifacts folder), so nothing is written inside the checkout. The
/// folder goes when the run ends.
/// </summary>
public sealed class PublishedProgram : IDisposable
{
    private readonly Lazy<Task<(int Code, string Output, string Folder)>> _readyToRun;
    private readonly Lazy<Task<(int Code, string Output, string Folder)>> _native;
    private DirectoryInfo? _root;

    public PublishedProgram()
    {
        _readyToRun = new(() => Publish(native: false));
        _native = new(() => Publish(native: true));
    }

    /// <summary>
    /// Publishes the native program (as Linux players get it) or the ReadyToRun one (as the other systems' players
    /// do) on the first call; every call gets that one publish's exit code, output and folder.
    /// </summary>
    public Task<(int Code, string Output, string Folder)> PublishAsync(bool native) => (native ? _native : _readyToRun).Value;

    /// <summary>A folder for one test's data beside the published program.</summary>
    public string Scratch(string name) => Path.Combine(Root.FullName, name);

    public void Dispose()
    {
        if (_root is { Exists: true } root)
        {
            root.Delete(recursive: true);
        }
    }

    private DirectoryInfo Root => _root ??= Directory.CreateTempSubdirectory("kf-publish-");

    private async Task<(int Code, string Output, string Folder)> Publish(bool native)
    {
        var kind = native ? "native" : "readytorun";
        var folder = Path.Combine(Root.FullName, kind, "linux-x64");
        var project = Path.Combine(AppProcess.RepositoryRoot, "app", "App.csproj");
        // The native build is the default where the machine can link one; the other is asked for.
        string[] arguments = ["publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", folder, "--artifacts-path", Path.Combine(Root.FullName, kind, "artifacts"), "-nologo"];
        var (code, output) = await ChildProcess.RunAsync(
            "dotnet",
            native ? arguments : [.. arguments, "-p:NativePlayerBuild=false"],
            null,
            TimeSpan.FromMinutes(20));
        return (code, output, folder);
    }
}
