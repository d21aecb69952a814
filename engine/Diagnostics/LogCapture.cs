/*
 * Keeps log entries in memory; nested captures form a chain through Previous, and Add passes each
 * entry on to the enclosing ones.
 */
namespace Tovenrik.Runtime.Diagnostics;

/// <summary>Lines captured by <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture(LogCapture? previous)
    {
        Previous = previous;
    }

    internal LogCapture? Previous { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                // Copied under the lock, so callers can enumerate while other threads add.
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    internal void Add(LogEntry e)
    {
        lock (_entries)
        {
            _entries.Add(e);
        }

        Previous?.Add(e);
    }

    /// <summary>
    /// Makes Previous current again, so dispose nested captures innermost first.
    /// </summary>
    public void Dispose() => Log.EndCapture(this);
}
