using System.Globalization;
using System.Text;

namespace Tovenrik.Runtime.Diagnostics;

/// <summary>
/// One host's event lines: one JSON object per line on the host's standard output, for tools and tests that follow a
/// run. Off until <see cref="Enabled"/> is set (headless runs and <c>--events</c> switch them on).
/// </summary>
public sealed class EventLineWriter
{
    private readonly object _gate = new();
    private readonly TextWriter _output;

    /// <summary>Event lines written to <paramref name="output"/>.</summary>
    public EventLineWriter(TextWriter output)
    {
        this._output = output ?? throw new ArgumentNullException(nameof(output));
    }

    /// <summary>Whether lines are written.</summary>
    public bool Enabled { get; set; }

    /// <summary>Writes one line from name/value pairs when <see cref="Enabled"/> (see <see cref="Format"/>).</summary>
    public void Write(params (string Name, object? Value)[] fields)
    {
        if (!Enabled)
        {
            return;
        }

        var line = Format(fields);
        lock (_gate)
        {
            _output.WriteLine(line);
            _output.Flush();
        }
    }

    /// <summary>
    /// The JSON object of one line (without its end): values are numbers, bools, text, or name/value pairs
    /// (<c>IEnumerable&lt;KeyValuePair&lt;string, object?&gt;&gt;</c>), written as a JSON object in their order.
    /// </summary>
    public static string Format(params (string Name, object? Value)[] fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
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

        return sb.Append('}').ToString();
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
