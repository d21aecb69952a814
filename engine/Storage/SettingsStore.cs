using System.Globalization;
using System.Text.Json;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Storage;

/// <summary>
/// The persistent key/value store of settings: integer, float and text values under plain string keys.
/// Every write is on disk when it returns (inside <see cref="BatchWrites"/>, when the batch ends): the whole store is written to a temporary file in the same
/// folder, flushed to the device, moved over the old file and the folder is flushed, so a crash leaves
/// either the old or the new store and never a mix. A store file that cannot be read is renamed aside
/// ("settings.json.damaged-...") with an error in the log, and the store starts empty. A write that cannot reach
/// the disk (a full disk, a read-only folder, a folder in the store file's place) never throws: the value is kept in
/// memory, one warning goes to the log for the whole outage, and the next write tries the disk again. Temporary files
/// left by a writer that was killed mid-write are removed when the store opens.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly string? _path;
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
        Directory.CreateDirectory(folder);
        var store = new SettingsStore(Path.Combine(folder, FileName));
        AtomicFile.RemoveStaleTemporaries(store._path!);
        store.Load();
        return store;
    }

    public int Count => _entries.Count;

    public IEnumerable<string> Keys => _entries.Keys;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key))
        {
            Persist();
        }
        else if (HasUnsavedChanges)
        {
            Persist();
        }
    }

    public void DeleteAll()
    {
        if (_entries.Count > 0 || HasUnsavedChanges)
        {
            _entries.Clear();
            Persist();
        }
    }

    /// <summary>
    /// Holds back the writes of the values set until the returned scope is disposed, then writes the store once if
    /// anything changed: values that belong together (a window's place and size) reach the disk in one write, all or
    /// none of them. Scopes nest; the outermost one writes.
    /// </summary>
    public IDisposable BatchWrites()
    {
        _batchDepth++;
        return new WriteBatch(this);
    }

    /// <summary>
    /// Writes what has not reached the disk yet, after a failed write (every other write is on disk when it returns;
    /// this is for shutdown paths). Returns false when the disk still cannot be reached.
    /// </summary>
    public bool Flush() => !HasUnsavedChanges || Persist(now: true);

    public void Dispose() => _disposed = true;

    private void Set(string key, Entry value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old.Equals(value) && !HasUnsavedChanges)
        {
            return;
        }

        _entries[key] = value;
        Persist();
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }

        try
        {
            var bytes = File.ReadAllBytes(_path);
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

            var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in list.EnumerateObject())
            {
                loaded[p.Name] = ReadEntry(p.Value) ?? throw new InvalidDataException($"entry '{p.Name}' has no valid value");
            }

            foreach (var kv in loaded)
            {
                _entries[kv.Key] = kv.Value;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            _entries.Clear();
            var aside = $"{_path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Environment.ProcessId}";
            try
            {
                File.Move(_path, aside, overwrite: true);
                Log.Error($"Settings store {_path} could not be read ({e.Message}); moved it to {aside} and started on defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings store {_path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); starting on defaults.");
            }
        }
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

    /// <summary>Writes every entry to disk; on failure keeps them in memory, warns once per outage and returns false.</summary>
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

        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var kv in _entries)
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

        try
        {
            AtomicFile.Write(_path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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

    private static string Reason(Exception e)
    {
        var inner = e.InnerException is { } i && e.Message.Contains(i.Message, StringComparison.Ordinal) ? null : e.InnerException;
        return inner is null ? e.Message : $"{e.Message}: {inner.Message}";
    }

    private void EndBatch()
    {
        if (--_batchDepth == 0 && _batchChanged)
        {
            Persist();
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
