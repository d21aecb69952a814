using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.Services.Recording;

/// <summary>
/// Reads a stand-in's record file: one JSON object per line. A line that is not one whole object (cut short by a
/// crash or a full disk, or damaged) is skipped and counted, and reading goes on with the next line.
/// </summary>
public static class RecordFile
{
    /// <summary>The largest record file read: a rotated file never comes near it.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>Reads the records of <paramref name="path"/>, a regular file (never read through a link).</summary>
    /// <exception cref="IOException">The file cannot be read, or it is not a regular file.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static RecordFileContent Read(string path)
    {
        var bytes = SafeFile.ReadAllBytes(path, MaxBytes, followLinks: false);
        return Parse(bytes);
    }

    /// <summary>Parses record lines (UTF-8).</summary>
    public static RecordFileContent Parse(ReadOnlySpan<byte> utf8)
    {
        var records = new List<JsonObject>();
        var broken = new List<int>();
        var number = 0;
        while (!utf8.IsEmpty)
        {
            number++;
            var end = utf8.IndexOf((byte)'\n');
            var line = end < 0 ? utf8 : utf8[..end];
            utf8 = end < 0 ? ReadOnlySpan<byte>.Empty : utf8[(end + 1)..];
            if (line.IsEmpty || line.Trim((byte)' ').IsEmpty)
            {
                continue;
            }

            if (TryParse(line) is { } record)
            {
                records.Add(record);
            }
            else
            {
                broken.Add(number);
            }
        }

        return new RecordFileContent(records, broken);
    }

    private static JsonObject? TryParse(ReadOnlySpan<byte> line)
    {
        try
        {
            // Strict UTF-8: a line cut inside a character is broken, not a record with a replacement character.
            _ = new UTF8Encoding(false, throwOnInvalidBytes: true).GetCharCount(line);
            return JsonNode.Parse(line) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            return null;
        }
    }
}
