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

    /// <summary>
    /// Writes one line from name/value pairs; values are numbers, bools, text, or name/value pairs
    /// (<c>IEnumerable&lt;KeyValuePair&lt;string, object?&gt;&gt;</c>), written as a JSON object in their order.
    /// </summary>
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

            AppendName(sb, fields[i].Name);
            AppendValue(sb, fields[i].Value);
        }

        sb.Append('}');
        lock (Gate)
        {
            Console.Out.WriteLine(sb.ToString());
            Console.Out.Flush();
        }
    }

    private static void AppendName(StringBuilder sb, string name) =>
        sb.Append('"').Append(System.Text.Json.JsonEncodedText.Encode(name).Value).Append("\": ");

    private static void AppendValue(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case int or long:
                sb.Append(System.Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case float or double:
                var d = System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (double.IsFinite(d))
                {
                    sb.Append(d.ToString("0.###", CultureInfo.InvariantCulture));
                }
                else
                {
                    sb.Append('"').Append(d.ToString(CultureInfo.InvariantCulture)).Append('"');
                }

                break;
            case IEnumerable<KeyValuePair<string, object?>> pairs:
                sb.Append('{');
                var first = true;
                foreach (var (k, v) in pairs)
                {
                    if (!first)
                    {
                        sb.Append(", ");
                    }

                    first = false;
                    AppendName(sb, k);
                    AppendValue(sb, v);
                }

                sb.Append('}');
                break;
            case var other:
                sb.Append('"').Append(System.Text.Json.JsonEncodedText.Encode(other.ToString() ?? string.Empty).Value).Append('"');
                break;
        }
    }
}
