using System.Globalization;
using System.Text.Json;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Storage;

/// <summary>
/// The persistent key/value store of settings: integer, float and text values under plain string keys.
/// Every write is on disk when it returns (inside <see cref="BatchWrites"/>, when the batch ends): the store is written
/// to a new temporary file in the same folder, flushed to the device, moved over the old file and the folder is
/// flushed, so a crash leaves either the old or the new store and never a mix.
/// </summary>
/// <remarks>
/// <para>
/// Several stores may have one folder open at once (two copies of a program, a tool beside the game): a write takes
/// the folder's lock ("settings.json.lock"), reads what the others wrote since, changes only the keys this store
/// changed and writes that, so a value another store wrote is never put back. Reads see the others' writes too: when
/// the file changed on disk it is read again (the keys this store has not yet saved keep its own values).
/// </para>
/// <para>
/// A store file that cannot be read (damaged, written by a newer version, a named pipe, a device or a link in its
/// place) is renamed aside ("settings.json.damaged-...") with an error in the log, and the store starts empty. A write
/// that cannot reach the disk (a full disk, a read-only folder, a folder in the store file's place) never throws: the
/// value is kept in memory, one warning goes to the log for the whole outage, and the next write tries the disk again.
/// Temporary files left by a writer that was killed mid-write are removed when the store opens. Files are private
/// (0600) and never opened through a link.
/// </para>
/// <para>A text longer than <see cref="MaxTextLength"/> is refused: it is not stored, and the log says so quoting its start.</para>
/// </remarks>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";

    /// <summary>The file whose lock a write holds while it reads, merges and replaces the store.</summary>
    public const string LockFileName = FileName + ".lock";

    /// <summary>The longest text value the store keeps, in UTF-16 characters (256 Ki).</summary>
    public const int MaxTextLength = 256 * 1024;

    /// <summary>The largest store file read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private const int FormatVersion = 1;

    // Tries for the folder's lock, each a short wait once the first few fail: about two seconds in all, far above
    // the few milliseconds another store holds it for. A lock never had is a failed write (kept, and tried again).
    private const int LockTries = 2000;

    private readonly object _gate = new();
    private readonly string? _path;
    private Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    // What the file held when this store last read or wrote it, and the file's stamp then.
    private Dictionary<string, Entry> _disk = new(StringComparer.Ordinal);
    private Stamp? _diskStamp;

    // Changes not yet on disk: a value, or null for a removed key; and whether every key was removed first.
    private readonly Dictionary<string, Entry?> _pending = new(StringComparer.Ordinal);
    private bool _clearPending;

    // Keys of texts too long to keep, met in the file last read (reported when the store opens).
    private readonly List<string> _overlongOnDisk = new();

    private FolderLock? _lock;
    private bool _disposed;
    private int _batchDepth;
    private bool _batchChanged;

    private SettingsStore(string? path)
    {
        this._path = path;
    }

    /// <summary>The store file, or null for a store kept in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>Number of writes to disk so far.</summary>
    public int DiskWrites { get; private set; }

    /// <summary>True while the values in memory have not reached the disk (the last write failed).</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Number of writes that could not reach the disk so far.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>A store that lives in memory only (tests, tools).</summary>
    public static SettingsStore InMemory() => new(null);

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>.</summary>
    public static SettingsStore Open(string folder)
    {
        SafeFile.CreatePrivateDirectory(folder);
        var store = new SettingsStore(Path.Combine(folder, FileName));
        AtomicFile.RemoveStaleTemporaries(store._path!);
        store.Load();
        return store;
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                Refresh();
                return _entries.Count;
            }
        }
    }

    public IEnumerable<string> Keys
    {
        get
        {
            lock (_gate)
            {
                Refresh();
                return _entries.Keys.ToArray();
            }
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            Refresh();
            return _entries.ContainsKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>
    /// Stores a text. A text longer than <see cref="MaxTextLength"/> is refused: nothing is stored (an older value of
    /// the key stays), one warning quoting its start goes to the log, and the call returns false.
    /// </summary>
    /// <returns>True when the text is stored.</returns>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= string.Empty;
        if (value.Length > MaxTextLength)
        {
            Log.Warning(string.Create(
                CultureInfo.InvariantCulture,
                $"Settings store: the text for {SafeText.QuoteStart(key, 60)} is not stored: {value.Length} characters, more than the {MaxTextLength} a text may have; it starts {SafeText.QuoteStart(value)}"));
            return false;
        }

        Set(key, new Entry(Kind.Text, 0, 0, value));
        return true;
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            Refresh();
            if (_entries.Remove(key))
            {
                _pending[key] = null;
                Persist();
            }
            else if (HasUnsavedChanges)
            {
                Persist();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            Refresh();
            if (_entries.Count > 0 || HasUnsavedChanges)
            {
                _entries.Clear();
                _pending.Clear();
                _clearPending = true;
                Persist();
            }
        }
    }

    /// <summary>
    /// Holds back the writes of the values set until the returned scope is disposed, then writes the store once if
    /// anything changed: values that belong together (a window's place and size) reach the disk in one write, all or
    /// none of them. Scopes nest; the outermost one writes.
    /// </summary>
    public IDisposable BatchWrites()
    {
        lock (_gate)
        {
            _batchDepth++;
        }

        return new WriteBatch(this);
    }

    /// <summary>
    /// Writes what has not reached the disk yet, after a failed write (every other write is on disk when it returns;
    /// this is for shutdown paths). Returns false when the disk still cannot be reached.
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            return !HasUnsavedChanges || Persist(now: true);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _lock?.Dispose();
            _lock = null;
        }
    }

    private bool TryGet(string key, out Entry entry)
    {
        lock (_gate)
        {
            Refresh();
            return _entries.TryGetValue(key, out entry!);
        }
    }

    private void Set(string key, Entry value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Refresh();
            if (_entries.TryGetValue(key, out var old) && old.Equals(value) && !HasUnsavedChanges)
            {
                return;
            }

            _entries[key] = value;
            _pending[key] = value;
            Persist();
        }
    }

    private void Load()
    {
        var state = ReadDisk(out var loaded, out var stamp, out var fault);
        foreach (var key in _overlongOnDisk.ToArray())
        {
            Log.Warning(string.Create(
                CultureInfo.InvariantCulture,
                $"Settings store {_path}: the text for {SafeText.QuoteStart(key, 60)} is longer than the {MaxTextLength} characters a text may have; it is dropped and the other settings kept."));
        }

        _overlongOnDisk.Clear();
        if (state == DiskState.Unreadable)
        {
            SetAside(fault!);
            return;
        }

        _disk = loaded;
        _diskStamp = stamp;
        _entries = new Dictionary<string, Entry>(loaded, StringComparer.Ordinal);
    }

    /// <summary>Reads the file again when it changed on disk since this store last saw it (another store wrote it).</summary>
    private void Refresh()
    {
        if (_path is null || _disposed)
        {
            return;
        }

        var now = Stamp.Of(_path);
        if (now == _diskStamp)
        {
            return;
        }

        // Only another store's file is taken in. A file that cannot be read is dealt with by the next write, which
        // holds the lock; with no file there (removed, or a folder in its place) this store's values stay, and the
        // next write puts them back.
        if (ReadDisk(out var disk, out var stamp, out _) == DiskState.Store)
        {
            Adopt(disk, stamp);
        }
    }

    /// <summary>Takes <paramref name="disk"/> as what is on disk; the changes not yet saved stay on top.</summary>
    private void Adopt(Dictionary<string, Entry> disk, Stamp? stamp)
    {
        _disk = disk;
        _diskStamp = stamp;
        var merged = _clearPending ? new Dictionary<string, Entry>(StringComparer.Ordinal) : new Dictionary<string, Entry>(disk, StringComparer.Ordinal);
        foreach (var (key, value) in _pending)
        {
            if (value is null)
            {
                merged.Remove(key);
            }
            else
            {
                merged[key] = value;
            }
        }

        _entries = merged;
    }

    /// <summary>
    /// Reads the store file: <see cref="DiskState.Store"/> with its entries, <see cref="DiskState.NoFile"/> when no
    /// file is there (or a folder is in its place, which the writes report), <see cref="DiskState.Unreadable"/> with
    /// the fault when what is there holds no store.
    /// </summary>
    private DiskState ReadDisk(out Dictionary<string, Entry> entries, out Stamp? stamp, out string? fault)
    {
        entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        stamp = null;
        fault = null;
        _overlongOnDisk.Clear();
        if (_path is null)
        {
            return DiskState.NoFile;
        }

        var kind = SafeFile.KindOf(_path, followLinks: false);
        if (kind is FileKind.Missing or FileKind.Directory)
        {
            stamp = Stamp.Of(_path);
            return DiskState.NoFile;
        }

        try
        {
            byte[] bytes;
            using (var stream = SafeFile.OpenRead(_path, followLinks: false))
            {
                stamp = Stamp.Of(stream);
                if (stream.Length > MaxFileBytes)
                {
                    throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"larger than {MaxFileBytes} bytes"));
                }

                var buffer = new MemoryStream((int)stream.Length);
                stream.CopyTo(buffer);
                bytes = buffer.ToArray();
            }

            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.Number ||
                !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("not a settings store (no format and entries)");
            }

            if (fmt.GetInt32() > FormatVersion)
            {
                throw new InvalidDataException($"written by a newer version (format {fmt.GetInt32()})");
            }

            foreach (var p in list.EnumerateObject())
            {
                if (IsOverlongText(p.Value))
                {
                    // An older version stored texts of any length: such a one is dropped, the rest of the store kept.
                    _overlongOnDisk.Add(p.Name);
                    continue;
                }

                entries[p.Name] = ReadEntry(p.Value) ?? throw new InvalidDataException($"entry {SafeText.QuoteStart(p.Name, 60)} has no valid value");
            }

            return DiskState.Store;
        }
        catch (FileNotFoundException)
        {
            // Removed between the look and the open.
            stamp = null;
            return DiskState.NoFile;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            entries.Clear();
            fault = e.Message;
            return DiskState.Unreadable;
        }
    }

    /// <summary>Renames an unreadable store file aside and starts on what this store holds (defaults when opening).</summary>
    private void SetAside(string fault)
    {
        var aside = $"{_path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Environment.ProcessId}";
        try
        {
            File.Move(_path!, aside, overwrite: true);
            Log.Error($"Settings store {_path} could not be read ({fault}); moved it to {aside} and started on defaults.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings store {_path} could not be read ({fault}) nor moved aside ({moveError.Message}); starting on defaults.");
        }

        _diskStamp = Stamp.Of(_path!);
    }

    private static Entry? ReadEntry(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        if (v.TryGetProperty("i", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var iv))
        {
            return new Entry(Kind.Int, iv, 0, null);
        }

        if (v.TryGetProperty("f", out var f))
        {
            if (f.ValueKind == JsonValueKind.Number)
            {
                return new Entry(Kind.Float, 0, f.GetSingle(), null);
            }

            if (f.ValueKind == JsonValueKind.String && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var fv))
            {
                return new Entry(Kind.Float, 0, fv, null);
            }

            return null;
        }

        if (v.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String)
        {
            return new Entry(Kind.Text, 0, 0, s.GetString());
        }

        return null;
    }

    private static bool IsOverlongText(JsonElement v) =>
        v.ValueKind == JsonValueKind.Object && v.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String &&
        s.GetString()!.Length > MaxTextLength;

    /// <summary>
    /// Writes this store's changes over what is on disk now, under the folder's lock; on failure keeps them in memory,
    /// warns once per outage and returns false.
    /// </summary>
    private bool Persist(bool now = false)
    {
        if (_path is null || _disposed)
        {
            return true;
        }

        if (_batchDepth > 0 && !now)
        {
            _batchChanged = true;
            return true;
        }

        _batchChanged = false;
        try
        {
            _lock ??= new FolderLock(Path.Combine(Path.GetDirectoryName(_path)!, LockFileName));
            if (!_lock.TryEnter(LockTries))
            {
                throw new IOException("another copy holds the settings lock too long");
            }

            try
            {
                if (Stamp.Of(_path) != _diskStamp)
                {
                    switch (ReadDisk(out var disk, out var stamp, out var fault))
                    {
                        case DiskState.Store:
                            Adopt(disk, stamp);
                            break;
                        case DiskState.Unreadable:
                            // Damaged by something other than a store: kept aside, and this store's values written instead.
                            SetAside(fault!);
                            break;
                    }
                }

                AtomicFile.Write(_path, Serialize(_entries));
                _disk = new Dictionary<string, Entry>(_entries, StringComparer.Ordinal);
                _diskStamp = Stamp.Of(_path);
                _pending.Clear();
                _clearPending = false;
            }
            finally
            {
                _lock.Exit();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lock?.Dispose();
            _lock = null;
            FailedWrites++;
            if (!HasUnsavedChanges)
            {
                HasUnsavedChanges = true;
                Log.Warning($"Settings could not be saved to {_path} ({Reason(e)}); they are kept in memory and saved with the next change.");
            }

            return false;
        }

        DiskWrites++;
        if (HasUnsavedChanges)
        {
            HasUnsavedChanges = false;
            Log.Info($"Settings are saved to {_path} again.");
        }

        return true;
    }

    private static ReadOnlySpan<byte> Serialize(Dictionary<string, Entry> entries)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var kv in entries)
            {
                w.WriteStartObject(kv.Key);
                switch (kv.Value.Kind)
                {
                    case Kind.Int:
                        w.WriteNumber("i", kv.Value.Int);
                        break;
                    case Kind.Float:
                        if (float.IsFinite(kv.Value.Float))
                        {
                            w.WriteNumber("f", kv.Value.Float);
                        }
                        else
                        {
                            w.WriteString("f", kv.Value.Float.ToString("R", CultureInfo.InvariantCulture));
                        }

                        break;
                    default:
                        w.WriteString("s", kv.Value.Text);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
    }

    private static string Reason(Exception e)
    {
        var inner = e.InnerException is { } i && e.Message.Contains(i.Message, StringComparison.Ordinal) ? null : e.InnerException;
        return inner is null ? e.Message : $"{e.Message}: {inner.Message}";
    }

    private void EndBatch()
    {
        lock (_gate)
        {
            if (--_batchDepth == 0 && _batchChanged)
            {
                Persist();
            }
        }
    }

    private sealed class WriteBatch(SettingsStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (!_ended)
            {
                _ended = true;
                store.EndBatch();
            }
        }
    }

    private enum DiskState
    {
        Store,
        NoFile,
        Unreadable,
    }

    private enum Kind : byte
    {
        Int,
        Float,
        Text,
    }

    // A class rather than a struct: the dictionary of entries then runs on the runtime's shared code for reference
    // types, compiled ahead of time, instead of being compiled at start-up for this type.
    private sealed record Entry(Kind Kind, int Int, float Float, string? Text);
}
