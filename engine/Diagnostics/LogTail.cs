namespace Tovenrik.Runtime.Diagnostics;

/// <summary>A ring of the most recent log lines.</summary>
public sealed class LogTail
{
    private readonly LogEntry[] ring;
    private int next;
    private int count;

    public LogTail(int capacity)
    {
        ring = new LogEntry[capacity];
    }

    public int Count
    {
        get
        {
            lock (ring)
            {
                return count;
            }
        }
    }

    internal void Add(LogEntry e)
    {
        lock (ring)
        {
            ring[next] = e;
            next = (next + 1) % ring.Length;
            count = Math.Min(count + 1, ring.Length);
        }
    }

    /// <summary>Copies up to <paramref name="max"/> newest lines into <paramref name="into"/>, oldest first.</summary>
    public void CopyLast(int max, List<LogEntry> into)
    {
        lock (ring)
        {
            var n = Math.Min(max, count);
            for (var i = n; i > 0; i--)
            {
                into.Add(ring[((next - i) % ring.Length + ring.Length) % ring.Length]);
            }
        }
    }
}
