/*
 * Add overwrites the oldest entry once the ring is full, CopyLast reads back from the write
 * position, and Clear keeps the listener.
 */
namespace Tovenrik.MarketingSDK;

/// <summary>The entries of one scene's <see cref="MarketingJournal"/>: a ring of the last <see cref="MarketingJournal.Capacity"/>, and its listeners.</summary>
internal sealed class JournalRing
{
    private readonly MarketingJournal.Entry[] _ring = new MarketingJournal.Entry[MarketingJournal.Capacity];
    private int _next;

    public int Count { get; private set; }

    public Action<MarketingJournal.Entry>? OnEntry { get; set; }

    public void Add(MarketingJournal.Entry e)
    {
        _ring[_next] = e;
        _next = (_next + 1) % _ring.Length;
        if (Count < _ring.Length)
        {
            Count++;
        }

        OnEntry?.Invoke(e);
    }

    public void CopyLast(int max, List<MarketingJournal.Entry> into)
    {
        var n = Math.Min(max, Count);
        for (var i = n; i > 0; i--)
        {
            // C# remainders can be negative, hence the second addition: with 32 slots, _next 2 and
            // n 4, the slots read are 30, 31, 0, 1.
            into.Add(_ring[((_next - i) % _ring.Length + _ring.Length) % _ring.Length]);
        }
    }

    public void Clear()
    {
        Array.Clear(_ring);
        _next = 0;
        Count = 0;
    }
}
