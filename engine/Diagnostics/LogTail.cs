namespace Tovenrik.Runtime.Diagnostics;

/// <summary>A ring of the most recent log lines.</summary>
public sealed class LogTail
{
    private readonly LogEntry[] _ring;
    private int _next;
    private int _count;

    public LogTail(int capacity)
    {
        _ring = new LogEntry[capacity];
    }

    public int Count
    {
        get
        {
            lock (_ring)
            {
                return _count;
            }
        }
    }

    internal void Add(LogEntry e)
    {
        lock (_ring)
        {
            _ring[_next] = e;
            _next = (_next + 1) % _ring.Length;
            _count = Math.Min(_count + 1, _ring.Length);
        }
    }

    /// <summary>Copies up to <paramref name="max"/> newest lines into <paramref name="into"/>, oldest first.</summary>
    public void CopyLast(int max, List<LogEntry> into)
    {
        lock (_ring)
        {
            var n = Math.Min(max, _count);
            for (var i = n; i > 0; i--)
            {
                into.Add(_ring[((_next - i) % _ring.Length + _ring.Length) % _ring.Length]);
            }
        }
    }
}
