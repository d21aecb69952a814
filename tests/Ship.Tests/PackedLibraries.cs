using System.IO.Compression;
using System.Xml.Linq;

namespace KitchenFling.Ship.Tests;

/// <summary>
/// The repository packed twice, each time from nothing into its own temporary folder (dotnet pack at the root with
/// its own artifacts path), side by side: what <see cref="PackageTests"/> reads, and what must come out the same twice.
/// </summary>
public sealed class PackedLibraries : IAsyncLifetime
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("tovenrik-pack-");

    /// <summary>The packages of the first pack.</summary>
    public string Folder => Path.Combine(_root.FullName, "a", "packages");

    /// <summary>The packages of the second pack.</summary>
    public string SecondFolder => Path.Combine(_root.FullName, "b", "packages");

    /// <summary>What the first pack printed.</summary>
    public string Output { get; private set; } = string.Empty;

    public async ValueTask InitializeAsync()
    {
        var first = PackAsync("a");
        var second = PackAsync("b");
        var outputs = await Task.WhenAll(first, second);
        Output = outputs[0];
    }

    public ValueTask DisposeAsync()
    {
        try
        {
            _root.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is no fault of the packages.
        }

        return ValueTask.CompletedTask;
    }

    /// <summary>The package file of <paramref name="id"/> (".nupkg", or ".snupkg" for its symbols) in the first pack.</summary>
    public string PackagePath(string id, string extension = ".nupkg") => Path.Combine(Folder, $"{id}.{Repository.Version}{extension}");

    /// <summary>The nuspec of <paramref name="id"/>'s package.</summary>
    public XDocument Nuspec(string id)
    {
        using var zip = ZipFile.OpenRead(PackagePath(id));
        var entry = zip.Entries.Single(e => e.FullName.EndsWith(".nuspec", StringComparison.Ordinal) && !e.FullName.Contains('/', StringComparison.Ordinal));
        using var s = entry.Open();
        return XDocument.Load(s);
    }

    /// <summary>The bytes of the file <paramref name="path"/> inside a package, or null when it has none.</summary>
    public static byte[]? Read(string package, string path)
    {
        using var zip = ZipFile.OpenRead(package);
        var entry = zip.GetEntry(path);
        if (entry is null)
        {
            return null;
        }

        using var s = entry.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>The paths of the files inside a package.</summary>
    public static IReadOnlyList<string> Files(string package)
    {
        using var zip = ZipFile.OpenRead(package);
        return zip.Entries.Select(e => e.FullName).ToList();
    }

    private async Task<string> PackAsync(string name)
    {
        var artifacts = Path.Combine(_root.FullName, name);
        var (code, output) = await ChildProcess.RunAsync(
            "dotnet",
            ["pack", Path.Combine(Repository.Root, "KitchenFling.slnx"), "--artifacts-path", artifacts, "-o", Path.Combine(artifacts, "packages"), "-nologo"],
            Repository.Root,
            TimeSpan.FromMinutes(15));
        Assert.SkipWhen(code != 0 && output.Contains("NU1301", StringComparison.Ordinal), $"the packages the libraries need cannot be fetched here:\n{output}");
        Assert.True(code == 0, $"dotnet pack exited with {code}:\n{output}");
        return output;
    }
}
