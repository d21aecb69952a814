/*
 * Inspects finished player builds on disk, and starts some of them. PlayerBuilds supplies the
 * systems, folders and program names; the theories run once per system, while three further tests
 * cover what is particular to Windows, macOS and Linux, and a last one starts the Linux game.
 * Binaries are read through NativeBinary, the metadata readers or a hand-written walk of the
 * resource table. A native build holds no assembly to read, so the symbol and version checks
 * branch on PlayerBuilds.IsNative. The Linux tests run the build's own script and program through
 * ChildProcess, with temporary folders for what they write.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;
using KitchenFling.Game.Screens;

namespace KitchenFling.Ship.Tests;

/// <summary>
/// The game as players download it, one self-contained build per system (made by build/player-builds.sh; see
/// <see cref="PlayerBuilds"/>): the right native libraries, the levels and assets, no developer tools, neutral symbol
/// paths, the system's own way of showing the icon, and a zip named with the version.
/// </summary>
public sealed class PlayerBuildTests
{
    /// <summary>
    /// Keyed by the same names as PlayerBuilds.Systems: a system added there needs a row here, or
    /// its theory stops on a missing key.
    /// </summary>
    private static readonly Dictionary<string, (string Format, string Architecture)> Expected = new(StringComparer.Ordinal)
    {
        ["linux-x64"] = ("ELF", "x64"),
        ["win-x64"] = ("PE", "x64"),
        ["osx-arm64"] = ("Mach-O", "arm64"),
    };

    public static TheoryData<string> Systems() => new(PlayerBuilds.Systems);

    [Theory]
    [MemberData(nameof(Systems))]
    public void EachBuildHoldsItsSystemsProgramAndRaylibLibraryAndNoOtherSystems(string rid)
    {
        var folder = PlayerBuilds.ProgramFolderOf(rid);
        var (format, architecture) = Expected[rid];
        foreach (var name in new[] { PlayerBuilds.ProgramName(rid), PlayerBuilds.RaylibName(rid) })
        {
            var path = Path.Combine(folder, name);
            Assert.True(File.Exists(path), $"the {rid} build has no {name}");
            var binary = NativeBinary.Read(path);
            // Read returns null for a file under 64 bytes or with an unknown header, such as a
            // script put in the program's place.
            Assert.NotNull(binary);
            Assert.Equal(format, binary.Format);
            // Contains, not Equal, because a universal Mach-O file lists several processors and
            // needs just this one among them.
            Assert.Contains(architecture, binary.Architectures);
            // Signed is false for ELF and PE files whatever they hold, so it is judged for Mach-O
            // alone.
            Assert.False(format == "Mach-O" && !binary.Signed, $"{name} carries no code signature; macOS on arm64 does not start it");
        }

        // A library name that another system shares with this one is dropped; otherwise the build
        // would be blamed for its own raylib.
        var others = PlayerBuilds.Systems.Where(r => r != rid).Select(PlayerBuilds.RaylibName).Where(n => n != PlayerBuilds.RaylibName(rid));
        Assert.All(others, n => Assert.False(File.Exists(Path.Combine(folder, n)), $"the {rid} build carries {n}, another system's raylib"));
        var runtimes = Path.Combine(folder, "runtimes");
        Assert.False(Directory.Exists(runtimes), $"the {rid} build carries a runtimes folder of other systems' libraries");
    }

    [Theory]
    [MemberData(nameof(Systems))]
    public void EachBuildHoldsTheLevelsTheSettingsAssetsAndTheStandInsRemoteConfiguration(string rid)
    {
        var folder = PlayerBuilds.ProgramFolderOf(rid);
        AssertSameFiles(Path.Combine(Repository.Root, "game", "levels"), Path.Combine(folder, "levels"), "*.json");
        AssertSameFiles(Path.Combine(Repository.Root, "app", "resources", "settings"), Path.Combine(folder, "resources", "settings"), "*.json");
        Assert.Equal(File.ReadAllBytes(Path.Combine(Repository.Root, "services", "resources", "remote-config.json")), File.ReadAllBytes(Path.Combine(folder, "resources", "remote-config.json")));
    }

    [Theory]
    [MemberData(nameof(Systems))]
    public void NoBuildCarriesTheDeveloperToolsTheDemosTheEditorTheirChartLibraryOrApiDocs(string rid)
    {
        var folder = PlayerBuilds.ProgramFolderOf(rid);
        // Looks at the files directly in the program's folder, not in its subfolders.
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain("KitchenFling.Tools.dll", files);
        Assert.DoesNotContain("KitchenFling.Demos.dll", files);
        Assert.DoesNotContain("KitchenFling.Editor.dll", files);
        // The SkiaSharp name is matched anywhere and in any case, so a native file such as
        // libSkiaSharp.so is caught along with the managed SkiaSharp.dll.
        Assert.DoesNotContain(files, f => f!.StartsWith("ScottPlot", StringComparison.Ordinal) || f.Contains("SkiaSharp", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(files, f => f!.EndsWith(".xml", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Systems))]
    public void TheBuildsSymbolsAndAssembliesNameNoFolderOfTheMachineThatBuiltThem(string rid)
    {
        var folder = PlayerBuilds.ProgramFolderOf(rid);
        var pdbs = Directory.GetFiles(folder, "*.pdb");
        if (PlayerBuilds.IsNative(rid))
        {
            // One native program: no symbol files beside it (they would describe code it does not hold), and no
            // folder of the build machine inside it.
            Assert.Empty(pdbs);
            Assert.Empty(Directory.GetFiles(folder, "*.dbg"));
            var program = File.ReadAllBytes(Path.Combine(folder, PlayerBuilds.ProgramName(rid)));
            // Length > 1 drops an empty profile path and a bare "/", which would match far too
            // much. The closing slash makes the match end at a folder name: /src/kf/ is not found
            // in /src/kf2/.
            foreach (var machineFolder in new[] { Repository.Root, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) }.Where(p => p.Length > 1).Select(p => Path.TrimEndingDirectorySeparator(p) + "/"))
            {
                // IndexOf gives -1 when the bytes do not occur. The search sees paths stored as
                // UTF-8.
                Assert.True(program.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(machineFolder)) < 0, $"the {rid} program names the build machine's folder {machineFolder}");
            }

            return;
        }

        // Makes sure there is something to check: with no symbol files both loops below would pass
        // without looking at anything.
        Assert.Contains(pdbs, p => Path.GetFileName(p) == "KitchenFling.pdb");
        var local = new List<string>();
        foreach (var pdb in pdbs)
        {
            // The provider takes over the stream and closes it when disposed. It accepts portable
            // PDBs and throws on the older Windows format.
            using var provider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdb));
            var reader = provider.GetMetadataReader();
            local.AddRange(reader.Documents.Select(h => reader.GetString(reader.GetDocument(h).Name)).Where(d => !d.StartsWith("/_/", StringComparison.Ordinal)).Select(d => $"{Path.GetFileName(pdb)}: {d}"));
        }

        // Starts from the symbol files, so an assembly without a PDB beside it is not examined,
        // and a PDB without an assembly is skipped.
        foreach (var dll in pdbs.Select(p => Path.ChangeExtension(p, ".dll")).Where(File.Exists))
        {
            using var pe = new PEReader(File.OpenRead(dll));
            foreach (var entry in pe.ReadDebugDirectory().Where(e => e.Type == DebugDirectoryEntryType.CodeView))
            {
                var path = pe.ReadCodeViewDebugDirectoryData(entry).Path;
                if (!path.StartsWith("/_/", StringComparison.Ordinal))
                {
                    local.Add($"{Path.GetFileName(dll)}: {path}");
                }
            }
        }

        Assert.True(local.Count == 0, $"the {rid} build names the build machine's folders:\n{string.Join('\n', local.Take(10))}");
    }

    [Theory]
    [MemberData(nameof(Systems))]
    public async Task EachBuildIsZippedWithItsVersionInTheNameAndKeepsItsProgramExecutable(string rid)
    {
        var folder = PlayerBuilds.FolderOf(rid);
        // Asks the build for its version instead of using Repository.Version, so the folder's name
        // is held against the program that is in it.
        var version = await BuiltVersion(rid);
        Assert.Equal($"KitchenFling-{version}-{rid}", Path.GetFileName(folder));
        var zip = folder + ".zip";
        Assert.True(File.Exists(zip), $"no {Path.GetFileName(zip)}");

        using var archive = ZipFile.OpenRead(zip);
        var name = Path.GetFileName(folder);
        // Zip paths use forward slashes and start with the folder's own name, for example
        // KitchenFling-1.2.0-linux-x64/levels/one.json. The disk paths are brought into the same
        // form.
        var inFolder = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => name + "/" + Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        // Names that end in a slash are folder entries, which GetFiles does not list.
        var zipped = archive.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName).Order(StringComparer.Ordinal);
        Assert.Equal(inFolder, zipped);
        if (!rid.StartsWith("win", StringComparison.Ordinal))
        {
            // Taken relative to the folder's parent, because the entry names begin with the
            // folder's name.
            var program = Path.GetRelativePath(Path.GetDirectoryName(folder)!, Path.Combine(PlayerBuilds.ProgramFolderOf(rid), "KitchenFling")).Replace('\\', '/');
            // A zip made with Unix modes keeps them in the upper 16 bits of the external
            // attributes; 0x1FF leaves the nine permission bits.
            var mode = (archive.GetEntry(program)!.ExternalAttributes >> 16) & 0x1FF;
            // 0x49 is octal 111, the execute bits of owner, group and others. All three must be
            // set: mode 755 passes, 744 fails.
            Assert.True((mode & 0x49) == 0x49, $"{program} is zipped without its executable bits (mode {Convert.ToString(mode, 8)})");
        }
    }

    [Fact]
    public void TheWindowsProgramOpensNoConsoleAndCarriesTheBroccoliIcon()
    {
        var exe = Path.Combine(PlayerBuilds.ProgramFolderOf("win-x64"), "KitchenFling.exe");
        Assert.True(NativeBinary.Read(exe)!.WindowsGui, "KitchenFling.exe is a console program: a console window would open beside the game");
        var resources = ResourceTypes(exe);
        // In a PE file type 14 is an icon group, the index that Windows picks from, and type 3 is
        // a single icon picture. There must be one picture per size in the ICO file; a missing
        // type counts as 0.
        Assert.Contains(14, resources.Keys);
        Assert.Equal(GameIcon.IcoSizes.Length, resources.GetValueOrDefault(3));
    }

    [Fact]
    public void TheMacBuildIsAnApplicationBundleThatNamesItsProgramItsIconAndItsVersion()
    {
        var folder = PlayerBuilds.FolderOf("osx-arm64");
        var contents = Path.Combine(folder, "Kitchen Fling.app", "Contents");
        var plist = XDocument.Load(Path.Combine(contents, "Info.plist"));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dictionary is a flat row of elements in which each key is followed by its value.
        // This skips to the wanted key and takes the element after it; First throws when the key
        // is absent.
        string Value(string key) => keys.SkipWhile(e => e.Name != "key" || e.Value != key).Skip(1).First().Value;

        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal("Kitchen Fling", Value("CFBundleName"));
        var program = Path.Combine(contents, "MacOS", Value("CFBundleExecutable"));
        Assert.True(File.Exists(program), $"the bundle's program {program} is missing");
        // GetUnixFileMode is not supported on Windows, so the check is left out there.
        if (!OperatingSystem.IsWindows())
        {
            Assert.True((File.GetUnixFileMode(program) & UnixFileMode.UserExecute) != 0, "the bundle's program is not executable");
        }

        // The plist names the icon without its extension, so .icns is added to find the file.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Repository.Root, "app", "icon", "kitchen-fling.icns")), File.ReadAllBytes(Path.Combine(contents, "Resources", Value("CFBundleIconFile") + ".icns")));
        // Reads the version from the managed assembly in the bundle, so this test needs a Mac
        // build that still carries KitchenFling.dll.
        Assert.Equal(ProgramVersion(Path.Combine(contents, "MacOS", "KitchenFling.dll")), Value("CFBundleShortVersionString"));
    }

    [Fact]
    public async Task TheLinuxBuildsInstallerPutsItsDesktopEntryAndIconInTheUsersMenuAndTakesThemOutAgain()
    {
        var folder = PlayerBuilds.FolderOf("linux-x64");
        var shipped = DesktopEntry(File.ReadAllText(Path.Combine(folder, "kitchen-fling.desktop")));
        Assert.Equal("Application", shipped["Type"]);
        Assert.Equal("Kitchen Fling", shipped["Name"]);
        Assert.Equal("kitchen-fling", shipped["Icon"]);
        Assert.Contains("Game", shipped["Categories"].Split(';'));
        var (w, h, _) = GameIcon.DecodePng(File.ReadAllBytes(Path.Combine(folder, "kitchen-fling.png")));
        Assert.Equal((256, 256), (w, h));

        var home = Directory.CreateTempSubdirectory("kf-menu-");
        try
        {
            // Both variables point into the temporary folder, so a path the script builds from
            // either stays out of the real user's menu. The uninstall run gets the same values, or
            // it would look elsewhere for what was installed.
            var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home.FullName, ["HOME"] = home.FullName };
            var (code, output) = await ChildProcess.RunAsync(Path.Combine(folder, "install.sh"), [], home.FullName, TimeSpan.FromMinutes(1), env);
            Assert.True(code == 0, $"install.sh exited with {code}:\n{output}");
            var entryPath = Path.Combine(home.FullName, "applications", "kitchen-fling.desktop");
            var entry = DesktopEntry(File.ReadAllText(entryPath));
            // The installed entry must name the program by its full path in this very folder. The
            // quotes keep the command whole when that path contains a space.
            Assert.Equal($"\"{Path.Combine(folder, "KitchenFling")}\"", entry["Exec"]);
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "kitchen-fling.png")), File.ReadAllBytes(Path.Combine(home.FullName, "icons", "hicolor", "256x256", "apps", "kitchen-fling.png")));
            // An extra check where the tool is on the PATH; elsewhere the test goes on without it.
            // Any output counts as a fault, even with exit code 0.
            if (Which("desktop-file-validate") is { } validate)
            {
                (code, output) = await ChildProcess.RunAsync(validate, [entryPath], home.FullName, TimeSpan.FromMinutes(1));
                Assert.True(code == 0 && output.Trim().Length == 0, $"desktop-file-validate found faults:\n{output}");
            }

            (code, output) = await ChildProcess.RunAsync(Path.Combine(folder, "install.sh"), ["--uninstall"], home.FullName, TimeSpan.FromMinutes(1), env);
            Assert.True(code == 0, $"install.sh --uninstall exited with {code}:\n{output}");
            Assert.False(File.Exists(entryPath));
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task TheLinuxBuildStartsInAWindowAndDrawsAFrameEveryTimeAndRefusesTheDeveloperTools()
    {
        var folder = PlayerBuilds.FolderOf("linux-x64");
        var program = Path.Combine(folder, "KitchenFling");
        // This part needs no display, so it comes before the search for xvfb-run and is checked
        // even where the rest is skipped.
        var (code, output) = await ChildProcess.RunAsync(program, ["--soak", "3"], folder, TimeSpan.FromMinutes(1));
        Assert.Equal(2, code);
        Assert.Contains("--soak is a developer tool", output, StringComparison.Ordinal);

        var xvfb = Which("xvfb-run");
        // Skipping ends the test at this point. It also stands before the temporary folder is
        // made, so nothing is left to clean up.
        Assert.SkipWhen(xvfb is null, "xvfb-run is not installed (apt-get install -y xvfb)");
        var data = Directory.CreateTempSubdirectory("kf-player-");
        try
        {
            // Each start on a display server of its own that resets when its last client leaves, as xvfb-run's does:
            // the program's look for a display must not leave the server to reset under the window's own connection.
            for (var start = 1; start <= 3; start++)
            {
                (code, output) = await ChildProcess.RunAsync(xvfb!, ["-a", "-s", "-screen 0 1280x1024x24", program, "--frames", "1", "--events", "--data-dir", Path.Combine(data.FullName, $"run{start}")], folder, TimeSpan.FromMinutes(3));
                Assert.True(code == 0, $"start {start} of the player build exited with {code}:\n{output}");
                // Exit code 0 alone does not show that anything was drawn; the event reports the
                // first frame. Both output streams are in the text, so an exception printed to
                // either is seen below.
                Assert.Contains("\"event\": \"first-frame\"", output, StringComparison.Ordinal);
                Assert.DoesNotContain("exception", output, StringComparison.OrdinalIgnoreCase);
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void AssertSameFiles(string expectedFolder, string actualFolder, string pattern)
    {
        // GetFiles throws on a missing folder; asking first gives a message that names it.
        Assert.True(Directory.Exists(actualFolder), $"{actualFolder} is missing");
        var expected = Directory.GetFiles(expectedFolder, pattern).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // An empty source folder would match an empty build folder and prove nothing.
        Assert.NotEmpty(expected);
        Assert.Equal(expected, Directory.GetFiles(actualFolder, pattern).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Runs after the names have been found equal, so each file opened here exists on both
        // sides.
        Assert.All(expected, f => Assert.Equal(File.ReadAllBytes(Path.Combine(expectedFolder, f!)), File.ReadAllBytes(Path.Combine(actualFolder, f!))));
    }

    // The version the build's program was built with: read from its assembly, or asked of a native program
    // (which holds no assembly to read) with --version.
    private static async Task<string> BuiltVersion(string rid)
    {
        var folder = PlayerBuilds.ProgramFolderOf(rid);
        if (!PlayerBuilds.IsNative(rid))
        {
            return ProgramVersion(Path.Combine(folder, "KitchenFling.dll"));
        }

        var (code, output) = await ChildProcess.RunAsync(Path.Combine(folder, PlayerBuilds.ProgramName(rid)), ["--version"], folder, TimeSpan.FromMinutes(1));
        Assert.True(code == 0, $"--version exited with {code}:\n{output}");
        const string prefix = "Kitchen Fling ";
        var line = output.Trim();
        Assert.StartsWith(prefix, line, StringComparison.Ordinal);
        // Returns everything after the prefix, so the program must print that one line and nothing
        // else: "Kitchen Fling 1.2.0" gives "1.2.0".
        return line[prefix.Length..];
    }

    // The program's version as it was built (its informational version without the commit).
    private static string ProgramVersion(string dll)
    {
        // Reads the metadata without loading the assembly, which works for a build of any system.
        using var pe = new PEReader(File.OpenRead(dll));
        var md = pe.GetMetadataReader();
        foreach (var handle in md.GetAssemblyDefinition().GetCustomAttributes())
        {
            var attribute = md.GetCustomAttribute(handle);
            // The attribute comes from the framework, so its constructor is a member reference
            // whose parent is a type reference. The kinds are tested before the casts, which throw
            // on any other kind.
            if (attribute.Constructor.Kind == HandleKind.MemberReference
                && md.GetMemberReference((MemberReferenceHandle)attribute.Constructor).Parent is { Kind: HandleKind.TypeReference } parent
                && md.GetString(md.GetTypeReference((TypeReferenceHandle)parent).Name) == "AssemblyInformationalVersionAttribute")
            {
                var blob = md.GetBlobReader(attribute.Value);
                // Steps over the two-byte prolog that stands before the first argument, the
                // version text.
                blob.ReadUInt16();
                // The part after a plus sign is build information: "1.2.0+abc" gives "1.2.0", and
                // a text without a plus comes back whole.
                return blob.ReadSerializedString()!.Split('+')[0];
            }
        }

        throw new InvalidOperationException($"{dll} carries no informational version");
    }

    // The types of a PE file's resources (the root of its resource tree) and how many resources each has.
    private static Dictionary<int, int> ResourceTypes(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var table = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(table.Size > 0, $"{Path.GetFileName(path)} has no resources");
        // Takes the bytes from the resource table's start to the end of its section. Offsets
        // inside the tree count from the table's start, so they serve directly as indexes into
        // this array.
        var data = pe.GetSectionData(table.RelativeVirtualAddress).GetContent().ToArray();
        var result = new Dictionary<int, int>();
        // A resource directory has a 16-byte header with the number of named entries at byte 12
        // and of numbered ones at byte 14. The sum is all its entries.
        int Entries(int at) => BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 14));
        for (var i = 0; i < Entries(0); i++)
        {
            // Entries of 8 bytes follow the header, so the third one, i = 2, starts at byte 32.
            var entry = 16 + (8 * i);
            var id = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(entry));
            // The top bit says that the entry leads to a further directory; the mask removes it,
            // so 0x80000058 becomes offset 0x58.
            var offset = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(entry + 4)) & 0x7FFFFFFF;
            // A type known by name instead of number has its top bit set, which makes the value
            // negative as an int; such types are left out.
            if (id >= 0)
            {
                // Counts the next level of the tree, which has one entry per resource;
                // translations of a resource sit a level deeper and do not add to it.
                result[id] = Entries(offset);
            }
        }

        return result;
    }

    /// <summary>
    /// Group headings such as [Desktop Entry] hold no equals sign and drop out. Each line is split
    /// at its first equals sign, so a value may contain more of them, and Trim takes off a carriage
    /// return. Groups are not kept apart: a key that occurs twice in the file makes ToDictionary
    /// throw.
    /// </summary>
    private static Dictionary<string, string> DesktopEntry(string text) => text.Split('\n')
        .Where(l => l.Contains('=', StringComparison.Ordinal) && !l.StartsWith('#'))
        .Select(l => l.Split('=', 2))
        .ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.Ordinal);

    /// <summary>
    /// Splits the PATH at colons, the Unix form, and returns the first folder's file of that name,
    /// or null when there is none. It tests that the file exists, not that it may be run.
    /// </summary>
    private static string? Which(string tool) => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':')
        .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
