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

    /// <summary>Writes one line from name/value pairs when <see cref="Enabled"/>; values are numbers, bools or text.</summary>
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

    /// <summary>The JSON object of one line (without its end).</summary>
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

        return sb.Append('}').ToString();
    }
}
