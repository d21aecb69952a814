using BenchmarkDotNet.Attributes;
using Tovenrik.Runtime.Storage;

namespace KitchenFling.Bench;

/// <summary>
/// The settings store on disk: a read (which looks whether another store changed the file) against a read of a store
/// in memory, and a write (lock, merge, new temporary file, flush, replace, folder flush) alone and with another store
/// writing the same folder between two writes, so every write reads the other's file first. A store of 40 entries.
/// Run: <c>cd bench &amp;&amp; dotnet run -c Release -- --filter '*StoreBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kf-bench-store-" + Guid.NewGuid().ToString("N"));
    private SettingsStore _memory = null!;
    private SettingsStore _disk = null!;
    private SettingsStore _other = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _memory = SettingsStore.InMemory();
        _disk = SettingsStore.Open(_dir);
        _other = SettingsStore.Open(_dir);
        for (var i = 0; i < 40; i++)
        {
            _memory.SetInt("key" + i, i);
            _disk.SetInt("key" + i, i);
        }

        // Each measures what its name says: the disk store reads its file, and sees what the other store wrote.
        _other.SetInt("key0", 99);
        if (_disk.GetInt("key0") != 99 || _memory.GetInt("key0") != 0 || !File.Exists(_disk.FilePath))
        {
            throw new InvalidOperationException("the disk store does not see the other store's write");
        }

        var writes = _disk.DiskWrites;
        _disk.SetInt("key1", -1);
        if (_disk.DiskWrites != writes + 1)
        {
            throw new InvalidOperationException("a write did not reach the disk");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _disk.Dispose();
        _other.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "read, store in memory")]
    public int ReadInMemory() => _memory.GetInt("key7");

    [Benchmark(Description = "read, store on disk")]
    public int ReadOnDisk() => _disk.GetInt("key7");

    [Benchmark(Description = "write, one store")]
    public void WriteAlone() => _disk.SetInt("key2", ++_next);

    [Benchmark(Description = "write, after another store's write")]
    public void WriteAfterAnother()
    {
        _other.SetInt("key3", ++_next);
        _disk.SetInt("key2", _next);
    }
}
