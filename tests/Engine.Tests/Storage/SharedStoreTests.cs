/*
 * Checks that two stores open on one folder take in each other's writes and never restore old
 * values over them. One test plays short scripts, one step at a time, on stores A and B, and opens
 * a third store after each step to read the file as it stands. The other lets two threads write at
 * once. Both end by opening a fresh store, so the result is judged by the file and not by what A
 * or B remembers.
 */
using System.Globalization;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.Runtime.Tests.Storage;

/// <summary>Two stores open on one folder, as two copies of the game would have it.</summary>
public sealed class SharedStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kf-shared-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Steps: "A k=v" sets an integer, "A del k" removes a key, "A clear" removes every key, "A batch" and "A end"
    /// hold writes back and let them go, "A sees k=v" (or "A sees k=-") reads, "A close" closes the store as the
    /// game does when its window closes (the window's place written in one batch, then closed). "B ..." likewise.
    /// The last column is what a store opened afterwards holds.
    /// </summary>
    public static TheoryData<string, string, string> Interleavings => new()
    {
        { "each writes its own keys", "A LevelIndex=5; B WindowX=100; A TotalCurrency=10; B close; A close", "LevelIndex=5 TotalCurrency=10 WindowX=1 WindowY=1" },
        { "the copy that closes last keeps the other's progress", "A LevelIndex=5; A TotalCurrency=40; A close; B close", "LevelIndex=5 TotalCurrency=40 WindowX=2 WindowY=2" },
        { "one closes, the other plays on and closes", "A LevelIndex=1; B close; A LevelIndex=2; A close", "LevelIndex=2 WindowX=1 WindowY=1" },
        { "the last write of one key wins", "A x=1; B x=2; A x=1", "x=1" },
        { "a read sees the other's write", "A LevelIndex=5; B sees LevelIndex=5; B LevelIndex=6; A sees LevelIndex=6", "LevelIndex=6" },
        { "a removed key is not put back", "A x=1; B y=2; B del x; A sees x=-; A z=3; A close", "WindowX=1 WindowY=1 y=2 z=3" },
        { "removing every key, then the other writes", "A x=1; B y=2; A clear; B sees y=-; B z=3", "z=3" },
        { "a batch takes in what the other wrote meanwhile", "A batch; A WindowX=7; B LevelIndex=3; A WindowY=8; A end", "LevelIndex=3 WindowX=7 WindowY=8" },
        { "both close without a write", "B close; A close", "WindowX=1 WindowY=1" },
    };

    [Theory]
    [MemberData(nameof(Interleavings))]
    public void TwoStoresOnOneFolderNeverPutBackWhatTheOtherWrote(string what, string steps, string expected)
    {
        // The name only labels the case in the test list.
        _ = what;
        using var log = Log.Capture();
        // Both are opened before the first step, so neither can have learnt of the other's writes
        // just by opening late.
        var stores = new Dictionary<string, SettingsStore> { ["A"] = SettingsStore.Open(_dir), ["B"] = SettingsStore.Open(_dir) };
        // Each store writes its own number as the window's place, so the result shows who closed
        // last: "A close; B close" ends with WindowX=2.
        var windows = new Dictionary<string, int> { ["A"] = 1, ["B"] = 2 };
        // A batch stays open over several steps, so its scope is kept here until the "end" step
        // disposes it.
        var batches = new Dictionary<string, IDisposable>();
        try
        {
            foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
            {
                var words = step.Split(' ');
                var store = stores[words[0]];
                switch (words[1])
                {
                    case "close":
                        using (store.BatchWrites())
                        {
                            store.SetInt("WindowX", windows[words[0]]);
                            store.SetInt("WindowY", windows[words[0]]);
                        }

                        // The finally block disposes this store again, so Dispose has to bear a
                        // second call.
                        store.Dispose();
                        break;
                    case "del":
                        store.DeleteKey(words[2]);
                        break;
                    case "clear":
                        store.DeleteAll();
                        break;
                    case "batch":
                        batches[words[0]] = store.BatchWrites();
                        break;
                    case "end":
                        batches[words[0]].Dispose();
                        break;
                    case "sees":
                        var (key, value) = Split(words[2]);
                        // A missing key is shown as "-", which GetInt alone couldn't tell from a
                        // stored 0.
                        Assert.Equal(value, store.HasKey(key) ? store.GetInt(key).ToString(CultureInfo.InvariantCulture) : "-");
                        break;
                    default:
                        // A set has no verb, so the pair is the second word here and not the
                        // third.
                        var (k, v) = Split(words[1]);
                        store.SetInt(k, int.Parse(v, CultureInfo.InvariantCulture));
                        break;
                }

                // After every step the file is a whole store that a third copy opens without a word.
                using var third = SettingsStore.Open(_dir);
                Assert.True(third.Count >= 0);
            }
        }
        finally
        {
            foreach (var s in stores.Values)
            {
                s.Dispose();
            }
        }

        using var after = SettingsStore.Open(_dir);
        // Ordinal order puts capitals before small letters, so expected lists read "WindowX=1
        // WindowY=1 y=2 z=3".
        Assert.Equal(expected, string.Join(' ', after.Keys.Order(StringComparer.Ordinal).Select(k => $"{k}={after.GetInt(k)}")));
        // The log was captured before the first Open, so this covers A, B and each third store: a
        // file found damaged after some step would show up here.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    [Fact]
    public void TwoStoresWritingAtOnceFromTwoThreadsKeepEveryLastWrite()
    {
        using var a = SettingsStore.Open(_dir);
        using var b = SettingsStore.Open(_dir);
        // The stores write different keys, so neither has a reason to replace the other's. If one
        // saved its own old picture of the file, keys of the other would fall back or vanish.
        Parallel.Invoke(
            () =>
            {
                for (var i = 0; i < 200; i++)
                {
                    a.SetInt("a" + (i % 20), i);
                }
            },
            () =>
            {
                for (var i = 0; i < 200; i++)
                {
                    b.SetInt("b" + (i % 20), i);
                }
            });

        using var after = SettingsStore.Open(_dir);
        for (var k = 0; k < 20; k++)
        {
            // Each thread goes round its 20 keys ten times, and the last round writes 180 to 199.
            // Key a7 is therefore last set at i = 187, which is 180 + 7.
            Assert.Equal(180 + k, after.GetInt("a" + k));
            Assert.Equal(180 + k, after.GetInt("b" + k));
        }
    }

    private static (string Key, string Value) Split(string pair)
    {
        // Cuts at the first equals sign: "x=-" gives "x" and "-". A word without one throws, since
        // the index is then -1.
        var eq = pair.IndexOf('=', StringComparison.Ordinal);
        return (pair[..eq], pair[(eq + 1)..]);
    }
}
