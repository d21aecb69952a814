using System.Globalization;
using System.Text;

namespace KitchenFling.Tools.Progress;

/// <summary>
/// Progress of a long piece of work (the soak, the ramp, the solver, the report). On a terminal it is one line redrawn
/// in place: a bar, the count, the share done and an estimate of the time left, which other lines of output push
/// down (<see cref="Line"/>). On a pipe or a file it prints plain lines, with no control codes: one at each tenth of the
/// work, the last when the work is done. The estimate is the time taken so far, stretched over the work left, on the
/// clock it is given.
/// </summary>
public sealed class ProgressBar
{
    /// <summary>Shortest time between two redraws of the bar on a terminal, seconds.</summary>
    public const double RedrawSeconds = 0.1;

    /// <summary>Share of the work between two plain lines.</summary>
    public const int PlainSteps = 10;

    // Characters kept after the bar for the count, the share and the estimate.
    private const int TailRoom = 48;

    private readonly TextWriter _output;
    private readonly TimeProvider _clock;
    private readonly int _width;
    private string _label;
    private string _unit;
    private long _total;
    private long _done;
    private string? _detail;
    private long _startedAt;
    private long _drawnAt;
    private bool _drawn;
    private int _plainStep;

    /// <summary>
    /// A progress of <paramref name="total"/> <paramref name="unit"/> under <paramref name="label"/>, written to
    /// <paramref name="output"/>: redrawn in place when <paramref name="terminal"/> (<see cref="IsTerminal"/>), else as
    /// plain lines. <paramref name="width"/> is the terminal's width in characters.
    /// </summary>
    public ProgressBar(TextWriter output, string label, long total, string unit, bool terminal, TimeProvider? clock = null, int width = 80)
    {
        ArgumentNullException.ThrowIfNull(output);
        _output = output;
        _label = label;
        _unit = unit;
        _total = Math.Max(0, total);
        Terminal = terminal;
        _clock = clock ?? TimeProvider.System;
        _width = Math.Clamp(width, 30, 400);
        _startedAt = _clock.GetTimestamp();
    }

    /// <summary>True when the bar is redrawn in place (a terminal); false for plain lines.</summary>
    public bool Terminal { get; }

    /// <summary>Work done so far.</summary>
    public long Done => _done;

    /// <summary>
    /// True when <paramref name="output"/> is the console's standard output and that is a terminal that understands
    /// moving back over a line (not a pipe, a file, or TERM=dumb).
    /// </summary>
    public static bool IsTerminal(TextWriter output) =>
        ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected && !string.Equals(Environment.GetEnvironmentVariable("TERM"), "dumb", StringComparison.Ordinal);

    /// <summary>A progress on <paramref name="output"/>, redrawn in place when it is a terminal (<see cref="IsTerminal"/>).</summary>
    public static ProgressBar For(TextWriter output, string label, long total, string unit, TimeProvider? clock = null)
    {
        var terminal = IsTerminal(output);
        var width = 80;
        if (terminal)
        {
            try
            {
                width = Console.WindowWidth > 0 ? Console.WindowWidth : 80;
            }
            catch (IOException)
            {
            }
        }

        return new ProgressBar(output, label, total, unit, terminal, clock, width);
    }

    /// <summary>Starts a new stage of the work: a new label and total, and a new estimate.</summary>
    public void Restart(string label, long total, string unit)
    {
        Clear();
        _label = label;
        _unit = unit;
        _total = Math.Max(0, total);
        _done = 0;
        _detail = null;
        _plainStep = 0;
        _drawn = false;
        _startedAt = _clock.GetTimestamp();
    }

    /// <summary>Sets the work done (at most the total) and a short text of what it found so far; redraws when due.</summary>
    public void Report(long done, string? detail = null)
    {
        _done = Math.Clamp(done, 0, _total);
        _detail = detail ?? _detail;
        var now = _clock.GetTimestamp();
        if (Terminal)
        {
            if (!_drawn || _done == _total || _clock.GetElapsedTime(_drawnAt, now).TotalSeconds >= RedrawSeconds)
            {
                Draw(now);
            }

            return;
        }

        var step = _total == 0 ? PlainSteps : (int)(_done * PlainSteps / _total);
        if (step > _plainStep)
        {
            _plainStep = step;
            _output.WriteLine(Text(now));
        }
    }

    /// <summary>Adds <paramref name="count"/> to the work done.</summary>
    public void Advance(long count = 1, string? detail = null) => Report(_done + count, detail);

    /// <summary>Writes a line of other output; on a terminal the bar is cleared first and drawn again below it.</summary>
    public void Line(string text)
    {
        if (!Terminal)
        {
            _output.WriteLine(text);
            return;
        }

        var wasDrawn = _drawn;
        Clear();
        _output.WriteLine(text);
        if (wasDrawn)
        {
            Draw(_clock.GetTimestamp());
        }
    }

    /// <summary>Ends the progress: on a terminal the bar's line is cleared, so what follows starts on a clean line.</summary>
    public void Finish()
    {
        Clear();
        _output.Flush();
    }

    /// <summary>The text of the progress now, without any control code: label, count, share, what was found, time left.</summary>
    public string Text() => Text(_clock.GetTimestamp());

    private string Text(long now)
    {
        var b = new StringBuilder();
        b.Append(_label).Append(": ");
        AppendCount(b);
        if (!string.IsNullOrEmpty(_detail))
        {
            b.Append(", ").Append(_detail);
        }

        b.Append(", ").Append(Estimate(now));
        return b.ToString();
    }

    private void AppendCount(StringBuilder b)
    {
        b.Append(_done.ToString(CultureInfo.InvariantCulture)).Append('/').Append(_total.ToString(CultureInfo.InvariantCulture));
        b.Append(' ').Append(_unit);
        var percent = _total == 0 ? 100 : _done * 100 / _total;
        b.Append(" (").Append(percent.ToString(CultureInfo.InvariantCulture)).Append("%)");
    }

    /// <summary>The estimate of the time left: "done", "estimating the time left" before any work is done, else "about N s left".</summary>
    private string Estimate(long now)
    {
        if (_done >= _total)
        {
            var took = _clock.GetElapsedTime(_startedAt, now).TotalSeconds;
            return "done in " + Duration(took);
        }

        var elapsed = _clock.GetElapsedTime(_startedAt, now).TotalSeconds;
        if (_done == 0 || elapsed <= 0)
        {
            return "estimating the time left";
        }

        var left = elapsed * (_total - _done) / _done;
        return "about " + Duration(left) + " left";
    }

    /// <summary>Seconds as people read them: "0.4 s", "12 s", "3 min 05 s", "2 h 07 min".</summary>
    public static string Duration(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            seconds = 0;
        }

        if (seconds < 10)
        {
            return seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        }

        var whole = (long)Math.Round(seconds);
        if (whole < 60)
        {
            return whole.ToString(CultureInfo.InvariantCulture) + " s";
        }

        if (whole < 3600)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{whole / 60} min {whole % 60:00} s");
        }

        return string.Create(CultureInfo.InvariantCulture, $"{whole / 3600} h {whole % 3600 / 60:00} min");
    }

    private void Draw(long now)
    {
        var text = new StringBuilder();
        var tail = new StringBuilder(" ");
        AppendCount(tail);
        tail.Append(' ').Append(Estimate(now));
        if (!string.IsNullOrEmpty(_detail))
        {
            tail.Append(", ").Append(_detail);
        }

        // label [#####.....] 12/40 units (30%) about 5 s left, detail -- cut to fit one line of the terminal.
        var room = _width - 1;
        // The bar keeps its width while the text after it changes: room is kept for a count and an estimate.
        var barWidth = Math.Clamp(room - _label.Length - 3 - TailRoom, 10, 30);
        var filled = _total == 0 ? barWidth : (int)(_done * barWidth / _total);
        text.Append(_label).Append(" [").Append('#', filled).Append('.', barWidth - filled).Append(']').Append(tail);
        var line = text.Length > room ? text.ToString(0, room) : text.ToString();
        _output.Write("\r" + line + "\u001b[K");
        _output.Flush();
        _drawn = true;
        _drawnAt = now;
    }

    private void Clear()
    {
        if (Terminal && _drawn)
        {
            _output.Write("\r\u001b[K");
            _drawn = false;
        }
    }
}
