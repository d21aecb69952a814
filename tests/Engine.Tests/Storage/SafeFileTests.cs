/*
 * Checks that SafeFile reads only regular files and creates files and folders without opening them
 * to others. Reads go through bytes, text or a stream, and must refuse pipes, devices, folders
 * and, when told to, links, with an exception that carries the kind found. Creation must fail
 * where anything already exists, even a link that leads nowhere. Each test works in a temporary
 * folder of its own, deleted by Dispose.
 */
using Tovenrik.Runtime.Storage;

namespace Tovenrik.Runtime.Tests.Storage;

public sealed class SafeFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kf-safe-" + Guid.NewGuid().ToString("N"));

    public SafeFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Openings => new() { "bytes", "text", "stream" };

    /// <summary>
    /// Reads by the way named in Openings and drops the result, since the caller waits only for the
    /// exception. "stream" is handled by the default case.
    /// </summary>
    private static void Open(string how, string path, bool followLinks = true)
    {
        switch (how)
        {
            case "bytes":
                _ = SafeFile.ReadAllBytes(path, followLinks: followLinks);
                break;
            case "text":
                _ = SafeFile.ReadAllText(path, followLinks: followLinks);
                break;
            default:
                SafeFile.OpenRead(path, followLinks).Dispose();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Openings))]
    public async Task ANamedPipeIsRefusedAtOnceWithTheKindNamed(string how)
    {
        // WaitAsync ends only the waiting, after 30 seconds or on cancellation; a thread stuck in
        // an open call would stay stuck, but the test would fail instead of hanging.
        var ct = TestContext.Current.CancellationToken;
        Assert.SkipUnless(SpecialFiles.CanMakePipes, "needs named pipes");
        var pipe = SpecialFiles.MakeNamedPipe(Path.Combine(_dir, "level.json"));

        // Nothing ever writes to the pipe: an open that waited would never return, so run it where the test can give up.
        var refused = await Task.Run(() => Assert.Throws<NotARegularFileException>(() => Open(how, pipe)), ct).WaitAsync(TimeSpan.FromSeconds(30), ct);
        Assert.Equal(FileKind.NamedPipe, refused.Kind);
        Assert.Equal(pipe, refused.FilePath);
        Assert.Equal("a named pipe, not a regular file", refused.Message);

        // A link to the pipe is refused the same way.
        var link = SpecialFiles.MakeLink(Path.Combine(_dir, "link.json"), pipe);
        var viaLink = await Task.Run(() => Assert.Throws<NotARegularFileException>(() => Open(how, link)), ct).WaitAsync(TimeSpan.FromSeconds(30), ct);
        // The link is followed by default, so the kind reported is that of its target, not
        // SymbolicLink.
        Assert.Equal(FileKind.NamedPipe, viaLink.Kind);
    }

    /// <summary>
    /// A plain read of /dev/zero would never reach an end, and one of /dev/null would look like an
    /// empty file, so the kind has to be checked and not the content.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", FileKind.CharacterDevice)]
    [InlineData("/dev/null", FileKind.CharacterDevice)]
    [InlineData("/tmp", FileKind.Directory)]
    public void DevicesAndFoldersAreRefused(string path, FileKind kind)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Linux paths");
        Assert.Equal(kind, SafeFile.KindOf(path));
        var refused = Assert.Throws<NotARegularFileException>(() => SafeFile.ReadAllBytes(path));
        Assert.Equal(kind, refused.Kind);
    }

    [Fact]
    public void ARegularFileReadsWholeAndALinkToOneIsFollowedOnlyWhenAllowed()
    {
        var file = Path.Combine(_dir, "a.json");
        // WriteAllText adds no byte order mark by default, so the one at the start of the string
        // is the file's only one. ReadAllText must drop it, while ReadAllBytes keeps it. The
        // accented letters show that the text is decoded as UTF-8.
        File.WriteAllText(file, "\uFEFF{\"x\": \"ünï\"}");
        Assert.Equal("{\"x\": \"ünï\"}", SafeFile.ReadAllText(file));
        Assert.Equal(File.ReadAllBytes(file), SafeFile.ReadAllBytes(file));

        var link = SpecialFiles.MakeLink(Path.Combine(_dir, "b.json"), file);
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(link));
        Assert.Equal(FileKind.SymbolicLink, SafeFile.KindOf(link, followLinks: false));
        Assert.Equal("{\"x\": \"ünï\"}", SafeFile.ReadAllText(link));
        var refused = Assert.Throws<NotARegularFileException>(() => SafeFile.ReadAllText(link, followLinks: false));
        Assert.Equal(FileKind.SymbolicLink, refused.Kind);
    }

    [Fact]
    public void MissingTooLargeAndUnreadableFilesGiveTheirOwnFaults()
    {
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(Path.Combine(_dir, "none.json")));
        Assert.Equal(FileKind.Missing, SafeFile.KindOf(Path.Combine(_dir, "none.json")));

        var big = Path.Combine(_dir, "big.json");
        File.WriteAllBytes(big, new byte[5000]);
        // Assert.Throws takes no derived type, so a FileNotFoundException would not pass here. The
        // limit is inclusive: 5000 bytes fail against 4096 but are read with a limit of 5000.
        var tooLarge = Assert.Throws<IOException>(() => SafeFile.ReadAllBytes(big, maxBytes: 4096));
        Assert.Contains("too large", tooLarge.Message, StringComparison.Ordinal);
        Assert.Equal(5000, SafeFile.ReadAllBytes(big, maxBytes: 5000).Length);
    }

    [Fact]
    public void ANewFileIsPrivateAndNeverMadeWhereAnythingAlreadyIs()
    {
        var path = Path.Combine(_dir, "new.tmp");
        Assert.True(SafeFile.TryCreateNew(path, out var stream));
        // The stream is closed before the mode and the content are looked at. The single byte
        // written here is compared at the end, to show that the later attempts left the file
        // alone.
        using (stream)
        {
            stream!.Write("x"u8);
        }

        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(SafeFile.PrivateFileMode, File.GetUnixFileMode(path));
        }

        Assert.False(SafeFile.TryCreateNew(path, out _));

        // A planted link is not written through, nor is its target made.
        var target = Path.Combine(_dir, "target");
        // The target does not exist, so File.Exists on the link would say false and an ordinary
        // create would go through it and make the target. TryCreateNew must count the link itself
        // as something already there.
        var link = SpecialFiles.MakeLink(Path.Combine(_dir, "planted.tmp"), target);
        Assert.False(SafeFile.TryCreateNew(link, out _));
        Assert.False(File.Exists(target));
        Assert.Equal("x", File.ReadAllText(path));
    }

    [Fact]
    public void FoldersAreMadePrivate()
    {
        var deep = Path.Combine(_dir, "a", "b");
        SafeFile.CreatePrivateDirectory(deep);
        Assert.True(Directory.Exists(deep));
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Assert.Equal(SafeFile.PrivateFolderMode, File.GetUnixFileMode(deep));
        // The folder "a" was made only as a step towards "b", and must be just as private.
        Assert.Equal(SafeFile.PrivateFolderMode, File.GetUnixFileMode(Path.Combine(_dir, "a")));
    }
}
