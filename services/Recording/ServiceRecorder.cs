using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.Services.Recording;

/// <summary>
/// The journal of one local stand-in service. Every call the stand-in receives becomes one JSON object on one line,
/// appended to <c>&lt;data folder&gt;/services/&lt;service&gt;.jsonl</c> (when <see cref="ServiceRecords.DataFolder"/> is
/// set) and kept among the last <see cref="ServiceRecords.MemoryDepth"/> records in memory. Each line goes to the file in
/// one append (a <see cref="LineFile"/>), so several copies of the program can record into one file without mixing
/// lines, and a line that a crash or a full disk cut short never has the next record glued onto it; readers skip such
/// a line (<see cref="RecordFile"/>). The file is private, never opened through a link or when it is not a regular
/// file, and rotated at <see cref="ServiceRecords.MaxFileBytes"/>. A file that cannot be written costs one warning line;
/// the records then stay in memory only, and the caller never sees an error.
/// </summary>
public sealed class ServiceRecorder
{
    private readonly Queue<string> _recent = new();
    private readonly object _fileGate = new();
    private LineFile? _file;
    private readonly RecordsState _records;
    private bool _fileBroken;

    private int _count;
    private int _violations;

    internal ServiceRecorder(string service, RecordsState records)
    {
        Service = service;
        _records = records;
    }

    /// <summary>The service's name, also the file's name without ".jsonl".</summary>
    public string Service { get; }

    /// <summary>Records written since the last <see cref="ServiceRecords.Reset"/>.</summary>
    public int Count => _count;

    /// <summary>Error records (calls the service refused or cut down) since the last reset.</summary>
    public int Violations => _violations;

    /// <summary>The file the records go to, or null when no data folder is set.</summary>
    public string? FilePath => _records.DataFolder is { } folder ? Path.Combine(folder, "services", Service + ".jsonl") : null;

    /// <summary>The last records in memory, oldest first (at most <see cref="ServiceRecords.MemoryDepth"/>).</summary>
    public IReadOnlyList<string> Recent()
    {
        lock (_recent)
        {
            return _recent.ToArray();
        }
    }

    /// <summary>
    /// Records one call: <c>{"frame": engine frame, "utc": time, "session": id, "install": id, "op": <paramref name="op"/>,
    /// ...fields}</c> (see docs/marketing.md). Field values may be text (cut at <see cref="ServiceRecords.MaxFieldLength"/>
    /// characters), numbers, booleans, null, lists, or lists of name/value pairs (written as objects, in order).
    /// </summary>
    public void Write(string op, params (string Name, object? Value)[] fields) => Append(op, fields, ServiceRecords.MaxFieldLength);

    private void Append(string op, (string Name, object? Value)[] fields, int maxText)
    {
        var line = Render(_records, op, fields, maxText);
        lock (_recent)
        {
            _recent.Enqueue(line);
            while (_recent.Count > ServiceRecords.MemoryDepth)
            {
                _recent.Dequeue();
            }

            _count++;
        }

        AppendLine(line);
    }

    /// <summary>
    /// Records a refused or cut-down call: <c>{"op": "error", "call": <paramref name="call"/>, "error": reason, ...fields}</c>.
    /// Texts in the fields are quoted by their start only (<see cref="ServiceRecords.MaxRefusedFieldLength"/> characters).
    /// </summary>
    public void Violation(string call, string error, params (string Name, object? Value)[] fields)
    {
        Interlocked.Increment(ref _violations);
        var all = new (string, object?)[fields.Length + 2];
        all[0] = ("call", call);
        all[1] = ("error", Excerpt.Of(error, ServiceRecords.MaxFieldLength));
        fields.CopyTo(all, 2);
        Append("error", all, ServiceRecords.MaxRefusedFieldLength);
    }

    internal void Reset()
    {
        lock (_recent)
        {
            _recent.Clear();
            _count = 0;
            _violations = 0;
        }

        lock (_fileGate)
        {
            _fileBroken = false;
            _file?.Dispose();
            _file = null;
        }
    }

    private void AppendLine(string line)
    {
        var path = FilePath;
        if (path is null)
        {
            return;
        }

        lock (_fileGate)
        {
            if (_fileBroken)
            {
                return;
            }

            if (_file is null || _file.Path != path)
            {
                _file?.Dispose();
                _file = new LineFile(path, ServiceRecords.MaxFileBytes, ServiceRecords.KeptFiles);
            }

            try
            {
                _file.AppendLine(line);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                _file.Close();
                _fileBroken = true;
                Warn(path, e);
            }
        }
    }

    private void Warn(string path, Exception e)
    {
        // One line tells the player that records stay in memory, not one per service.
        if (_records.FirstWarningFor(Path.GetDirectoryName(path)!))
        {
            Log.Warning($"{Service} stand-in: cannot write {path} ({e.Message}); its records, and those of every other stand-in that cannot write there, are kept in memory only for this run");
        }
    }

    private static string Render(RecordsState records, string op, (string Name, object? Value)[] fields, int maxText)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", Log.CurrentFrame);
            if (records.Clock is { } clock)
            {
                w.WriteString("utc", clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            }
            else
            {
                w.WriteNull("utc");
            }

            w.WriteString("session", records.SessionId);
            w.WriteString("install", records.InstallId);
            w.WriteString("op", op);
            foreach (var (name, value) in fields)
            {
                w.WritePropertyName(name);
                WriteValue(w, value, maxText);
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, int maxText)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s.Length > maxText ? Excerpt.Of(s, maxText) : s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int or long or short or byte or sbyte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                w.WriteNumberValue(u);
                break;
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            case float or double:
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                w.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v, maxText);
                }

                w.WriteEndObject();
                break;
            case IEnumerable<KeyValuePair<string, string>> texts:
                w.WriteStartObject();
                foreach (var (k, v) in texts)
                {
                    w.WriteString(k, v is not null && v.Length > maxText ? Excerpt.Of(v, maxText) : v);
                }

                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(w, item, maxText);
                }

                w.WriteEndArray();
                break;
            default:
                var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
                w.WriteStringValue(text.Length > maxText ? Excerpt.Of(text, maxText) : text);
                break;
        }
    }
}
