/*
 * Checks what DataFolder.Prepare does with a folder before the game keeps its data there. It makes
 * the folder private, takes an instance lock in it, and refuses one that another user owns or
 * could write. Each test sets up a folder under its own root, calls Prepare with a StringWriter
 * for the messages, and then looks at the result's flags, the text and the modes on disk. The lock
 * lasts until the DataFolder is disposed, so the order of disposal matters in the tests that open
 * a folder more than once.
 */
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.Runtime.Tests.Storage;

/// <summary>The data folder made private, checked against other users, and held by one running copy.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// These values come back in the expected texts: the title and the variable name in the message
    /// about a second copy, and "test-game" in the fallback folder's name.
    /// </summary>
    private static readonly HostSettings Host = new("Test Game", "test-game", "TESTGAME_DATA_DIR", "Test Game");

    // A private folder of the test's own; what is made inside it stands for what another user could make.
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kf-datafolder-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test case, so rows of a theory never share a root. It
    /// must be private, since a link placed in a folder others can write is refused.
    /// </summary>
    public DataFolderTests() => SafeFile.CreatePrivateDirectory(_root);

    /// <summary>
    /// Runs after the test method has left its using scopes, so the locks taken there are already
    /// released when the tree is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static DataFolder Prepare(string dir, StringWriter messages) => DataFolder.Prepare(Host, dir, messages);

    [Fact]
    public void AFolderMadeForTheRunIsPrivateAndHeldByIt()
    {
        var dir = Path.Combine(_root, "home", ".local", "share", "test-game");
        var messages = new StringWriter();
        using var folder = Prepare(dir, messages);

        Assert.True(folder.IsUsable);
        Assert.Empty(messages.ToString());
        Assert.True(File.Exists(Path.Combine(dir, DataFolder.InstanceLockFileName)));
        if (!OperatingSystem.IsWindows())
        {
            // Parents made on the way must be private too, not just the last folder.
            foreach (var made in new[] { dir, Path.GetDirectoryName(dir)!, Path.Combine(_root, "home") })
            {
                Assert.Equal(SafeFile.PrivateFolderMode, File.GetUnixFileMode(made));
            }

            Assert.Equal(SafeFile.PrivateFileMode, File.GetUnixFileMode(Path.Combine(dir, DataFolder.InstanceLockFileName)));
        }
    }

    [Fact]
    public void ASecondCopySaysInOneLineThatTheFolderIsHeldAndTakesItOnceTheFirstEnds()
    {
        var dir = Path.Combine(_root, "data");
        // Not in a using statement, because the test has to choose the moment when the first copy
        // ends.
        var first = Prepare(dir, new StringWriter());
        var messages = new StringWriter();
        using (var second = Prepare(dir, messages))
        {
            Assert.True(second.HeldByAnotherCopy);
            Assert.False(second.IsUsable);
            var line = Assert.Single(messages.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"Test Game is already running with the data folder {dir}; close that copy first, or give this one another folder with the environment variable TESTGAME_DATA_DIR", line);
        }

        // The second, refused copy is already disposed here, and the first held the lock
        // throughout. Only this call frees the folder for the third.
        first.Dispose();
        using var third = Prepare(dir, new StringWriter());
        Assert.True(third.IsUsable);
    }

    /// <summary>
    /// The first string selects the set-up in the test's switch; the second is the reason expected
    /// between the brackets of the warning. "not a folder" has no case of its own and reaches the
    /// default, as would any new row without one.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "owned by another user", "it belongs to another user (uid 4242)" },
        { "writable by its group", "other users can write it (mode 0770)" },
        { "writable by everyone", "other users can write it (mode 0777)" },
        { "a link in a folder everyone can write", "it is a symbolic link in a folder other users can write" },
        { "not a folder", "it is not a folder" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AFolderAnotherUserCouldUseIsRefusedWithOneLineAndNothingIsWrittenThere(string what, string reason)
    {
        if (!SpecialFiles.IsRoot)
        {
            Assert.Skip("runs as root, who may give a folder to another user");
            return;
        }

        var dir = Path.Combine(_root, "data");
        var target = Path.Combine(_root, "elsewhere");
        switch (what)
        {
            case "owned by another user":
                SafeFile.CreatePrivateDirectory(dir);
                SpecialFiles.GiveTo(dir, 4242);
                break;
            case "writable by its group":
                SafeFile.CreatePrivateDirectory(dir);
                // Mode 0770. It is set after the folder is made, because CreatePrivateDirectory
                // gives it the private mode.
                File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_000);
                break;
            case "writable by everyone":
                SafeFile.CreatePrivateDirectory(dir);
                File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
                break;
            case "a link in a folder everyone can write":
                var shared = Path.Combine(_root, "shared-tmp");
                SafeFile.CreatePrivateDirectory(shared);
                // Mode 1777, the sticky bit included, as is usual for a shared temporary folder.
                // The link's target is itself private, so only the place of the link can be the
                // reason for refusal.
                File.SetUnixFileMode(shared, (UnixFileMode)0b1_111_111_111);
                SafeFile.CreatePrivateDirectory(target);
                // From here on dir is the link, so the warning must name the link's path and not
                // the target's.
                dir = SpecialFiles.MakeLink(Path.Combine(shared, "test-game-root"), target);
                break;
            default:
                File.WriteAllText(dir, "a file");
                break;
        }

        var messages = new StringWriter();
        using var folder = Prepare(dir, messages);

        Assert.False(folder.IsUsable);
        Assert.False(folder.HeldByAnotherCopy);
        var line = Assert.Single(messages.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"[warning] cannot use the data folder {dir} ({reason}); settings are kept in memory for this run", line);
        // False when dir is a plain file. For the link it looks through to the target. An empty
        // listing shows that not even the lock file was left behind.
        if (Directory.Exists(dir))
        {
            Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
        }

        if (Directory.Exists(target))
        {
            Assert.Empty(Directory.EnumerateFileSystemEntries(target));
        }
    }

    [Fact]
    public void ALinkedFolderInAPrivatePlaceIsFollowed()
    {
        // The counterpart of the refused link: here the link lies in the private root, so the lock
        // file ends up in the target.
        var target = Path.Combine(_root, "on-another-disk");
        SafeFile.CreatePrivateDirectory(target);
        var link = SpecialFiles.MakeLink(Path.Combine(_root, "test-game"), target);
        using var folder = Prepare(link, new StringWriter());
        Assert.True(folder.IsUsable);
        Assert.True(File.Exists(Path.Combine(target, DataFolder.InstanceLockFileName)));
    }

    [Fact]
    public void AnOlderReadableFolderAndItsFilesAreMadePrivate()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dir = Path.Combine(_root, "data");
        var services = Path.Combine(dir, "services");
        Directory.CreateDirectory(services);
        // Mode 0644, and 0755 for the folders below: others may read but not write, so Prepare
        // tightens the modes instead of refusing as it does for 0770.
        var readable = (UnixFileMode)0b110_100_100;
        foreach (var f in new[] { Path.Combine(dir, "settings.json"), Path.Combine(dir, "game.log"), Path.Combine(services, "facebook.jsonl") })
        {
            File.WriteAllText(f, "{}");
            File.SetUnixFileMode(f, readable);
        }

        File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(services, (UnixFileMode)0b111_101_101);

        using var folder = Prepare(dir, new StringWriter());
        Assert.True(folder.IsUsable);
        Assert.Equal(SafeFile.PrivateFolderMode, File.GetUnixFileMode(dir));
        Assert.Equal(SafeFile.PrivateFolderMode, File.GetUnixFileMode(services));
        // The list is read after Prepare, so it takes in the new lock file along with the three
        // older ones.
        foreach (var f in Directory.GetFiles(dir).Concat(Directory.GetFiles(services)))
        {
            Assert.Equal(SafeFile.PrivateFileMode, File.GetUnixFileMode(f));
        }
    }

    [Fact]
    public void WithoutAHomeTheFallbackUnderTheSharedTemporaryFolderIsCheckedToo()
    {
        Assert.SkipUnless(SpecialFiles.IsRoot, "runs as root, who may give a folder to another user");
        var user = "kf-test-" + Guid.NewGuid().ToString("N")[..8];
        var expected = Path.Combine(Path.GetTempPath(), $"test-game-{user}");
        Directory.CreateDirectory(expected);
        try
        {
            // Another user made the predictable folder first.
            SpecialFiles.GiveTo(expected, 4242);
            var messages = new StringWriter();
            // With no folder given and a lookup that answers only for USER, neither a home nor an
            // override is found, which leaves the temporary folder with the user's name added.
            using var folder = DataFolder.Prepare(Host, null, messages, k => k == "USER" ? user : null);
            Assert.Equal(expected, folder.Path);
            Assert.False(folder.IsUsable);
            Assert.Contains("belongs to another user", messages.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // This folder lies outside the test's root, so Dispose would not remove it.
            Directory.Delete(expected, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReadOnlyFolderIsStillReadAndItsStoreKeepsWhatItHeld(bool ranBefore)
    {
        // Declared first and so disposed last, after the folder and the store opened on it are
        // closed.
        using var disk = SmallDisk.TryMount();
        Assert.SkipWhen(disk is null, "needs a disk of its own (root, and leave to mount a tmpfs)");
        // After an earlier run the lock file is already there. Otherwise only the settings file
        // exists, and Prepare must accept the folder though it can create nothing in it. Both
        // branches leave LevelIndex at 7 and close their files before the disk turns read-only.
        if (ranBefore)
        {
            using var earlier = Prepare(disk!.Path, new StringWriter());
            using var store = SettingsStore.Open(disk.Path);
            store.SetInt("LevelIndex", 7);
        }
        else
        {
            File.WriteAllText(Path.Combine(disk!.Path, SettingsStore.FileName), "{\"format\":1,\"entries\":{\"LevelIndex\":{\"i\":7}}}");
        }

        disk.MakeReadOnly();
        var messages = new StringWriter();
        using var folder = Prepare(disk.Path, messages);
        Assert.True(folder.IsUsable);
        Assert.Empty(messages.ToString());
        using var reopened = SettingsStore.Open(disk.Path);
        Assert.Equal(7, reopened.GetInt("LevelIndex"));
    }
}
