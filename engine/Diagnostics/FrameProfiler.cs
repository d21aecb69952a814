using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tovenrik.Runtime.Diagnostics;

/// <summary>
/// Times each frame's parts (milliseconds, on the machine's monotonic clock) and counts the bytes allocated per frame.
/// Off by default; the performance mode switches it on. With <see cref="SyncGpu"/> the window backend waits for the
/// graphics driver at part boundaries, so drawing time includes the driver's own work.
/// </summary>
public sealed class FrameProfiler
{
    private const int Parts = (int)FramePart.Total + 1;
    private readonly List<double>[] _samples = Enumerable.Range(0, Parts).Select(_ => new List<double>(8192)).ToArray();
    private readonly List<long> _allocations = new(8192);
    private readonly double[] _current = new double[Parts];
    private long _frameStart;
    private long _workEnd;
    private long _allocStart;

    public bool Enabled { get; set; }

    /// <summary>Wait for the graphics driver at part boundaries (window backend only).</summary>
    public bool SyncGpu { get; set; }

    /// <summary>Frames whose samples are ignored at the start (warm-up).</summary>
    public int SkipFrames { get; set; } = 120;

    public int FramesSeen { get; private set; }

    public int FramesRecorded => _samples[(int)FramePart.Total].Count;

    /// <summary>A timestamp for <see cref="Add"/>.</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    public void BeginFrame()
    {
        if (!Enabled)
        {
            return;
        }

        Array.Clear(_current);
        _workEnd = 0;
        _allocStart = GC.GetTotalAllocatedBytes(false);
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since <paramref name="since"/> to a part of the current frame.</summary>
    public void Add(FramePart part, long since)
    {
        if (Enabled)
        {
            _current[(int)part] += Stopwatch.GetElapsedTime(since).TotalMilliseconds;
        }
    }

    /// <summary>Marks the end of the frame's work, before the frame is handed to the display.</summary>
    public void MarkWorkEnd()
    {
        if (Enabled)
        {
            _workEnd = Stopwatch.GetTimestamp();
        }
    }

    public void EndFrame()
    {
        if (!Enabled)
        {
            return;
        }

        _current[(int)FramePart.Total] = Stopwatch.GetElapsedTime(_frameStart, _workEnd != 0 ? _workEnd : Stopwatch.GetTimestamp()).TotalMilliseconds;
        // The world part was timed around the whole world drawing, shadow pass included.
        _current[(int)FramePart.WorldDraw] = Math.Max(0, _current[(int)FramePart.WorldDraw] - _current[(int)FramePart.Shadows]);
        var allocated = GC.GetTotalAllocatedBytes(false) - _allocStart;
        FramesSeen++;
        if (FramesSeen <= SkipFrames)
        {
            return;
        }

        for (var i = 0; i < Parts; i++)
        {
            _samples[i].Add(_current[i]);
        }

        _allocations.Add(allocated);
    }

    /// <summary>The <paramref name="percentile"/> (0..100) of a part's times in milliseconds, 0 without samples.</summary>
    public double Percentile(FramePart part, double percentile) => Percentile(_samples[(int)part], percentile);

    /// <summary>Median bytes allocated per frame.</summary>
    public double MedianAllocatedBytes => Percentile(_allocations.Select(a => (double)a).ToList(), 50);

    /// <summary>Mean bytes allocated per frame.</summary>
    public double MeanAllocatedBytes => _allocations.Count == 0 ? 0 : _allocations.Average();

    /// <summary>A text report: per part median, 95th and 99th percentile; allocations; resident memory.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(inv, $"frames measured: {FramesRecorded} (after {SkipFrames} warm-up frames)");
        sb.AppendLine("part             median     p95      p99   (ms)");
        foreach (FramePart p in Enum.GetValues<FramePart>())
        {
            sb.AppendLine(inv, $"{p,-14} {Percentile(p, 50),8:0.000} {Percentile(p, 95),8:0.000} {Percentile(p, 99),8:0.000}");
        }

        var logic = _samples[(int)FramePart.Update].Zip(_samples[(int)FramePart.Physics], (a, b) => a + b)
            .Zip(_samples[(int)FramePart.Interface], (a, b) => a + b).ToList();
        sb.AppendLine(inv, $"update+physics+interface median {Percentile(logic, 50):0.000} ms");
        sb.AppendLine(inv, $"allocated per frame: median {MedianAllocatedBytes:0} B, mean {MeanAllocatedBytes:0.0} B");
        sb.Append(inv, $"resident memory: {Environment.WorkingSet / (1024.0 * 1024.0):0.0} MB");
        return sb.ToString();
    }

    private static double Percentile(List<double> values, double percentile)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        var rank = Math.Clamp((int)Math.Ceiling(percentile / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[rank];
    }
}
