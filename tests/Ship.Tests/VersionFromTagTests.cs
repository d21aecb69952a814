/*
 * Packs two tiny projects from a throwaway git repository and checks what ends up in the package
 * of the one that references the other. The projects import this checkout's build settings, so
 * those settings are what is under test. Order matters: the files are written and committed with a
 * fixed date, the commit is tagged if the case has a tag, and only then does dotnet pack run. The
 * package is then opened as a zip to compare its version, dependency range, file times and
 * assembly version.
 */
using System.IO.Compression;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace KitchenFling.Ship.Tests;

/// <summary>
/// The version and the time packages carry, on a small repository of two packable projects that stand on this
/// repository's build settings: the tag of the packed commit sets the version (else Directory.Build.props does), the
/// project reference becomes an exact range, and every file in the package carries the commit's time.
/// </summary>
public sealed class VersionFromTagTests
{
    /// <summary>
    /// Elements of the package manifest live in this namespace; a lookup by bare name would find
    /// nothing.
    /// </summary>
    private static readonly XNamespace Ns = "http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd";
    /// <summary>
    /// Zip entries store times in steps of two seconds and not before 1980, so the even second and
    /// the year let the value survive unchanged.
    /// </summary>
    private static readonly DateTimeOffset CommitTime = new(2001, 2, 3, 4, 5, 6, TimeSpan.Zero);

    /// <summary>
    /// A null expectation means the version set in Directory.Build.props: it applies with no tag
    /// and with a tag such as release-7 that is not a version.
    /// </summary>
    [Theory]
    [InlineData("v2.3.4", "2.3.4")]
    [InlineData("v3.0.0-beta.2", "3.0.0-beta.2")]
    [InlineData(null, null)]
    [InlineData("release-7", null)]
    public async Task ThePackedCommitsVersionTagSetsTheVersionAndItsTimeStampsEveryFile(string? tag, string? expected)
    {
        expected ??= Repository.Version;
        var root = Directory.CreateTempSubdirectory("tovenrik-tag-");
        try
        {
            var dir = root.FullName;
            var repo = Repository.Root;
            // MSBuild takes the nearest file of this name upward from a project, so these two
            // files bring this checkout's settings to projects in the temporary folder.
            await File.WriteAllTextAsync(Path.Combine(dir, "Directory.Build.props"), $"<Project><Import Project=\"{repo}/Directory.Build.props\" /></Project>", TestContext.Current.CancellationToken);
            await File.WriteAllTextAsync(Path.Combine(dir, "Directory.Build.targets"), $"<Project><Import Project=\"{repo}/Directory.Build.targets\" /></Project>", TestContext.Current.CancellationToken);
            // An empty file ends the upward search for central package versions here.
            await File.WriteAllTextAsync(Path.Combine(dir, "Directory.Packages.props"), "<Project />", TestContext.Current.CancellationToken);
            await File.WriteAllTextAsync(Path.Combine(dir, "README.md"), "# Probe\n", TestContext.Current.CancellationToken);
            Project(dir, "Probe.Core", string.Empty);
            Project(dir, "Probe.Game", "<ItemGroup><ProjectReference Include=\"../Probe.Core/Probe.Core.csproj\" /></ItemGroup>");

            await Git(dir, "init", "-q");
            await Git(dir, "add", "-A");
            await Git(dir, "commit", "-q", "-m", "probe");
            // The tag must be on the commit before packing starts, since the version is worked out
            // during the pack.
            if (tag is not null)
            {
                await Git(dir, "tag", tag);
            }

            var output = Path.Combine(dir, "out");
            foreach (var project in new[] { "Probe.Core", "Probe.Game" })
            {
                var (code, text) = await ChildProcess.RunAsync("dotnet", ["pack", Path.Combine(dir, project), "-o", output, "-nologo"], dir, TimeSpan.FromMinutes(10));
                Assert.True(code == 0, $"dotnet pack {project} exited with {code}:\n{text}");
            }

            // The version is part of the file name, so a wrong one already fails here, and the
            // message lists what was made instead.
            var game = Path.Combine(output, $"Probe.Game.{expected}.nupkg");
            Assert.True(File.Exists(game), $"no {Path.GetFileName(game)} among {string.Join(", ", Directory.GetFiles(output).Select(Path.GetFileName))}");
            using var zip = ZipFile.OpenRead(game);
            XDocument nuspec;
            using (var s = zip.GetEntry("Probe.Game.nuspec")!.Open())
            {
                nuspec = XDocument.Load(s);
            }

            Assert.Equal(expected, nuspec.Root!.Descendants(Ns + "version").Single().Value);
            // Square brackets around a single version mean exactly that version in NuGet's range
            // notation, while a bare 2.3.4 would mean 2.3.4 or later.
            Assert.Equal($"[{expected}]", nuspec.Root.Descendants(Ns + "dependency").Single(d => d.Attribute("id")!.Value == "Probe.Core").Attribute("version")!.Value);
            // A zip entry's time carries no zone, so the offset is dropped and the plain clock
            // value is compared with the commit's UTC time.
            Assert.All(zip.Entries, e => Assert.Equal(CommitTime.UtcDateTime, e.LastWriteTime.DateTime));

            using var dll = zip.GetEntry("lib/net10.0/Probe.Game.dll")!.Open();
            // PEReader needs a seekable stream, which a compressed zip entry does not give, and it
            // reads from the current position, hence the copy and the rewind.
            using var copy = new MemoryStream();
            await dll.CopyToAsync(copy, TestContext.Current.CancellationToken);
            copy.Position = 0;
            using var pe = new PEReader(copy);
            var version = pe.GetMetadataReader().GetAssemblyDefinition().Version;
            // An assembly version has four numbers and no prerelease label: 3.0.0-beta.2 becomes
            // 3.0.0, then 3.0.0.0.
            Assert.Equal(expected.Split('-')[0] + ".0", version.ToString());
        }
        finally
        {
            // Runs after a failed assertion too. The zip is declared inside the try block, so it
            // is already closed when the folder is deleted.
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Writes a project with one empty class. The project name doubles as the namespace, which
    /// keeps the two Probe classes apart, and extra is inserted as raw XML.
    /// </summary>
    private static void Project(string dir, string name, string extra)
    {
        Directory.CreateDirectory(Path.Combine(dir, name));
        File.WriteAllText(Path.Combine(dir, name, name + ".csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <IsPackable>true</IsPackable>
                <Description>A probe of the packaging rules.</Description>
                <PackageReadmeSource>../README.md</PackageReadmeSource>
                <IncludeSymbols>false</IncludeSymbols>
              </PropertyGroup>
              {extra}
            </Project>
            """);
        File.WriteAllText(Path.Combine(dir, name, "Probe.cs"), $"namespace {name};\n\n/// <summary>A probe.</summary>\npublic static class Probe\n{{\n}}\n");
    }

    /// <summary>
    /// Runs one git command and fails the test with git's output if it does not exit with 0. The
    /// identity lets a commit succeed on a machine with no git user configured. The dates come out
    /// as 2001-02-03T04:05:06Z; the Z is literal text, so CommitTime must keep a zero offset.
    /// </summary>
    private static async Task Git(string dir, params string[] args)
    {
        var env = new Dictionary<string, string?>
        {
            ["GIT_AUTHOR_DATE"] = CommitTime.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
            ["GIT_COMMITTER_DATE"] = CommitTime.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
            ["GIT_AUTHOR_NAME"] = "probe",
            ["GIT_AUTHOR_EMAIL"] = "probe@example.invalid",
            ["GIT_COMMITTER_NAME"] = "probe",
            ["GIT_COMMITTER_EMAIL"] = "probe@example.invalid",
        };
        var (code, text) = await ChildProcess.RunAsync("git", args, dir, TimeSpan.FromMinutes(1), env);
        Assert.True(code == 0, $"git {string.Join(' ', args)} exited with {code}:\n{text}");
    }
}
