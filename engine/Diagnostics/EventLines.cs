using System.Globalization;
using System.Text;

namespace Tovenrik.Runtime.Diagnostics;

/// <summary>
/// One JSON object per line on standard output, for tools and tests that follow a run
/// (on by default in headless runs, and with --events in a window).
/// </summary>
public static class EventLines
{
    private static readonly object Gate = new();

    public static bool Enabled { get; set; }

    /// <summary>Writes one line from name/value pairs; values are numbers, bools or text.</summary>
    public static void Write(params (string Name, object? Value)[] fields)
    {
        if (!Enabled)
        {
            return;
        }

        var sb = new StringBuilder("{");
        for (var i = 0; i < fields.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append('"').Append(fields[i].Name).Append("\": ");
            switch (fields[i].Value)
            {
                case null:
                    sb.Append("null");
                    break;
                case bool b:
                    sb.Append(b ? "true" : "false");
                    break;
                case int or long:
                    sb.Append(System.Convert.ToString(fields[i].Value, CultureInfo.InvariantCulture));
                    break;
                case float or double:
                    sb.Append(System.Convert.ToDouble(fields[i].Value, CultureInfo.InvariantCulture).ToString("0.###", CultureInfo.InvariantCulture));
                    break;
                case var other:
                    sb.Append('"').Append(System.Text.Json.JsonEncodedText.Encode(other.ToString() ?? string.Empty).Value).Append('"');
                    break;
            }
        }

        sb.Append('}');
        lock (Gate)
        {
            Console.Out.WriteLine(sb.ToString());
            Console.Out.Flush();
        }
    }
}
