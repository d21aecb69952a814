/*
 * Opens the packages that the PackedLibraries fixture has made and checks their names, nuspec,
 * files, assemblies and symbols. The fixture packs the repository twice before the first test runs
 * and is shared by the whole class, so the tests must only read its folders. Most checks look at
 * the first pack; the second serves the byte comparison. Assemblies and symbol files are unzipped
 * into memory and read as metadata, never loaded, so no code of theirs runs in the test process.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace KitchenFling.Ship.Tests;

/// <summary>What a game maker gets from the package feed: one package per library, as NuGet and a debugger expect it.</summary>
public sealed class PackageTests(PackedLibraries packed) : IClassFixture<PackedLibraries>
{
    /// <summary>
    /// XML lookups match the namespace too: a nuspec written under another schema address would
    /// make Element(Ns + ...) return null.
    /// </summary>
    private static readonly XNamespace Ns = "http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd";

    public static TheoryData<string> Packages() => new(ShippedLibraries.AssemblyNames);

    [Fact]
    public void ThePackFolderHoldsExactlyOnePackageAndOneSymbolPackagePerLibrary()
    {
        var expected = ShippedLibraries.AssemblyNames
            .SelectMany(id => new[] { $"{id}.{Repository.Version}.nupkg", $"{id}.{Repository.Version}.snupkg" })
            .Order(StringComparer.Ordinal);
        // Lists whatever lies in the folder, not just packages, so a stray file fails the
        // comparison as well as a missing one.
        var made = Directory.GetFiles(packed.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(expected, made);
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public async Task EachPackageNamesItselfItsVersionItsMakerItsLicenseAndTheCommitItWasMadeFrom(string id)
    {
        var meta = packed.Nuspec(id).Root!.Element(Ns + "metadata")!;
        // A missing element reads as empty text, so the assertion shows what was expected instead
        // of stopping on a null.
        string Field(string name) => meta.Element(Ns + name)?.Value ?? string.Empty;
        Assert.Equal(id, Field("id"));
        Assert.Equal(Repository.Version, Field("version"));
        Assert.Equal("Tovenrik", Field("authors"));
        // The description opens with the id in words: Tovenrik.Marketing.Adapters must start with
        // "Tovenrik Marketing Adapters:".
        Assert.StartsWith(id.Replace('.', ' ') + ":", Field("description"), StringComparison.Ordinal);
        Assert.True(Field("description").Length > 80, $"{id}'s description says too little: {Field("description")}");
        Assert.Equal("MIT", Field("license"));
        Assert.Equal("expression", meta.Element(Ns + "license")!.Attribute("type")!.Value);
        Assert.Equal("README.md", Field("readme"));
        Assert.False(string.IsNullOrWhiteSpace(Field("tags")));

        var repository = meta.Element(Ns + "repository")!;
        Assert.Equal("git", repository.Attribute("type")?.Value);
        Assert.StartsWith("https://", repository.Attribute("url")?.Value, StringComparison.Ordinal);
        // Asks git for the commit now, while the package got its own during packing, so HEAD must
        // not move between the two. The output ends in a line break, hence the Trim below.
        var (code, head) = await ChildProcess.RunAsync("git", ["rev-parse", "HEAD"], Repository.Root, TimeSpan.FromMinutes(1));
        Assert.Equal(0, code);
        Assert.Equal(head.Trim(), repository.Attribute("commit")?.Value);
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public void EachPackageDependsOnTheOtherPackagesOfThisRepositoryAtExactlyItsOwnVersion(string id)
    {
        // Descendants gathers the dependencies from every target framework group, so a package
        // with two groups would list the same id twice and fail the comparison below.
        var dependencies = packed.Nuspec(id).Root!.Descendants(Ns + "dependency").ToList();
        var own = dependencies.Where(d => d.Attribute("id")!.Value.StartsWith("Tovenrik.", StringComparison.Ordinal)).ToList();
        Assert.Equal(ShippedLibraries.Dependencies[id].Order(StringComparer.Ordinal), own.Select(d => d.Attribute("id")!.Value).Order(StringComparer.Ordinal));
        // Brackets pin the version: [1.2.0] accepts 1.2.0 alone, while a bare 1.2.0 would mean
        // that version or a later one.
        Assert.All(own, d => Assert.Equal($"[{Repository.Version}]", d.Attribute("version")!.Value));

        // Only the runtime takes outside packages, and it takes the window and physics libraries for running only:
        // a game that takes any of our packages does not compile against them.
        var outside = dependencies.Except(own).ToDictionary(d => d.Attribute("id")!.Value, d => d.Attribute("exclude")?.Value ?? string.Empty, StringComparer.Ordinal);
        if (id == "Tovenrik.Runtime")
        {
            Assert.Equal(["Jitter2", "Raylib-cs"], outside.Keys.Order(StringComparer.Ordinal));
            // Exclude is a comma-separated list, split so that Compile has to be a whole item of
            // it.
            Assert.All(outside.Values, exclude => Assert.Contains("Compile", exclude.Split(','), StringComparer.OrdinalIgnoreCase));
        }
        else
        {
            Assert.Empty(outside);
        }
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public void EachPackageCarriesItsGettingStartedPageAsReadmeTheLicenseTheAssemblyItsDocsAndItsSymbols(string id)
    {
        var package = packed.PackagePath(id);
        var files = PackedLibraries.Files(package);
        Assert.Contains($"lib/net10.0/{id}.dll", files);
        Assert.Contains($"lib/net10.0/{id}.xml", files);
        Assert.Contains("LICENSE", files);

        var readme = PackedLibraries.Read(package, "README.md")!;
        var page = GettingStartedPages.PageOf(id);
        // Compared as bytes, so a changed line ending or byte order mark counts as a difference
        // too.
        Assert.Equal(File.ReadAllBytes(page), readme);
        Assert.Contains("```csharp", File.ReadAllText(page), StringComparison.Ordinal);

        // The symbols travel in the .snupkg, apart from the assembly.
        Assert.Contains($"lib/net10.0/{id}.pdb", PackedLibraries.Files(packed.PackagePath(id, ".snupkg")));
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public void ThePackedAssemblyAndItsSymbolsNameNoFolderOfTheMachineThatBuiltThem(string id)
    {
        var dll = PackedLibraries.Read(packed.PackagePath(id), $"lib/net10.0/{id}.dll")!;
        using var pe = new PEReader(new MemoryStream(dll));
        // The CodeView entry is where the assembly records the path of its PDB. Single also fails
        // the test when there is no such entry or more than one.
        var codeView = pe.ReadDebugDirectory().Single(e => e.Type == DebugDirectoryEntryType.CodeView);
        var pdbPath = pe.ReadCodeViewDebugDirectoryData(codeView).Path;
        // The shorter prefix /_ covers both /_/ and /_artifacts/, the two neutral roots accepted
        // for source files below.
        Assert.StartsWith("/_", pdbPath, StringComparison.Ordinal);

        var pdb = PackedLibraries.Read(packed.PackagePath(id, ".snupkg"), $"lib/net10.0/{id}.pdb")!;
        using var provider = MetadataReaderProvider.FromPortablePdbStream(new MemoryStream(pdb));
        var reader = provider.GetMetadataReader();
        // A portable PDB keeps one document per source file, under the path the compiler was
        // given.
        var documents = reader.Documents.Select(h => reader.GetString(reader.GetDocument(h).Name)).ToList();
        // Without documents the search for local paths would find nothing and pass.
        Assert.NotEmpty(documents);
        var local = documents.Where(d => !d.StartsWith("/_/", StringComparison.Ordinal) && !d.StartsWith("/_artifacts/", StringComparison.Ordinal)).ToList();
        Assert.True(local.Count == 0, $"{id}'s symbols name source files by the build machine's folders:\n{string.Join('\n', local.Take(10))}");
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public void NoTestOrBenchmarkAssemblySeesTheInternalsOfAPackedAssembly(string id)
    {
        var dll = PackedLibraries.Read(packed.PackagePath(id), $"lib/net10.0/{id}.dll")!;
        using var pe = new PEReader(new MemoryStream(dll));
        var md = pe.GetMetadataReader();
        var friends = new List<string>();
        foreach (var handle in md.CustomAttributes)
        {
            var attribute = md.GetCustomAttribute(handle);
            // An attribute type from another assembly has its constructor stored as a member
            // reference. InternalsVisibleToAttribute comes from the framework, so attributes whose
            // constructor is defined in this assembly can be passed over.
            if (attribute.Constructor.Kind != HandleKind.MemberReference)
            {
                continue;
            }

            var ctor = md.GetMemberReference((MemberReferenceHandle)attribute.Constructor);
            if (ctor.Parent.Kind == HandleKind.TypeReference && md.GetString(md.GetTypeReference((TypeReferenceHandle)ctor.Parent).Name) == "InternalsVisibleToAttribute")
            {
                var blob = md.GetBlobReader(attribute.Value);
                // An attribute's value starts with a two-byte prolog; the constructor's first
                // argument, here the friend's name, comes right after it.
                blob.ReadUInt16();
                friends.Add(blob.ReadSerializedString()!);
            }
        }

        // An assembly without friends passes. The full string is compared, so a friend declared
        // with a public key after its name would not match.
        Assert.All(friends, f => Assert.Contains(f, ShippedLibraries.AssemblyNames));
    }

    [Fact]
    public void TheStandInsPackageCarriesTheShippedRemoteConfigurationAndTheTargetsThatCopyItBesideTheGame()
    {
        var package = packed.PackagePath("Tovenrik.Services");
        // Read gives null when the package lacks the file, which fails this comparison too.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Repository.Root, "services", "resources", "remote-config.json")), PackedLibraries.Read(package, "resources/remote-config.json"));
        var targets = System.Text.Encoding.UTF8.GetString(PackedLibraries.Read(package, "buildTransitive/Tovenrik.Services.targets")!);
        Assert.Contains("resources/remote-config.json", targets, StringComparison.Ordinal);
        Assert.Contains("CopyToPublishDirectory", targets, StringComparison.Ordinal);
    }

    [Fact]
    public void PackingTwiceFromNothingGivesTheSameBytes()
    {
        var first = Directory.GetFiles(packed.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        var second = Directory.GetFiles(packed.SecondFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // The names must agree first, because the next step opens each file of the first folder
        // under the same name in the second.
        Assert.Equal(first, second);
        // Compares the archives whole, not their unpacked contents, so the order and time stamps
        // of the zip entries must repeat as well.
        var differ = first.Where(f => !File.ReadAllBytes(Path.Combine(packed.Folder, f!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(packed.SecondFolder, f!)))).ToList();
        Assert.True(differ.Count == 0, $"packed twice, these differ: {string.Join(", ", differ)}");
    }

    [Fact]
    public void PackingPrintsNoWarning()
    {
        // Output holds what the first pack wrote to both standard streams. The readme message is
        // looked for by its own words, so it counts even on a line without "warning".
        var warnings = packed.Output.Split('\n').Where(l => l.Contains("warning", StringComparison.OrdinalIgnoreCase) || l.Contains("is missing a readme", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 0, string.Join('\n', warnings));
    }
}
