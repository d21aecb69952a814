namespace KitchenFling.TestKit;

/// <summary>
/// Writes down events as short texts, in the order they come: from subscriptions it makes (and undoes when
/// disposed) or from <see cref="Add"/>. Tests compare <see cref="Events"/> with the sequence they expect.
/// </summary>
public sealed class EventRecorder : IDisposable
{
    private readonly List<string> _events = new();
    private readonly List<Action> _unsubscribe = new();

    /// <summary>What was recorded, oldest first.</summary>
    public IReadOnlyList<string> Events => _events;

    /// <summary>Records <paramref name="text"/>.</summary>
    public void Add(string text) => _events.Add(text);

    /// <summary>Subscribes to an event without arguments, recording <paramref name="text"/> each time it is raised.</summary>
    public EventRecorder On(Action<Action> subscribe, Action<Action> unsubscribeWith, string text)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribeWith);
        Action handler = () => _events.Add(text);
        subscribe(handler);
        _unsubscribe.Add(() => unsubscribeWith(handler));
        return this;
    }

    /// <summary>Subscribes to an event with one argument, recording what <paramref name="describe"/> makes of it.</summary>
    public EventRecorder On<T>(Action<Action<T>> subscribe, Action<Action<T>> unsubscribeWith, Func<T, string> describe)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribeWith);
        ArgumentNullException.ThrowIfNull(describe);
        Action<T> handler = value => _events.Add(describe(value));
        subscribe(handler);
        _unsubscribe.Add(() => unsubscribeWith(handler));
        return this;
    }

    /// <summary>Keeps <paramref name="undo"/> to run when the recorder is disposed (for subscriptions made elsewhere).</summary>
    public void OnDispose(Action undo) => _unsubscribe.Add(undo ?? throw new ArgumentNullException(nameof(undo)));

    /// <summary>How many recorded texts start with <paramref name="prefix"/>.</summary>
    public int Count(string prefix) => _events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Forgets what was recorded; the subscriptions stay.</summary>
    public void Clear() => _events.Clear();

    /// <summary>Undoes the subscriptions, newest first.</summary>
    public void Dispose()
    {
        for (var i = _unsubscribe.Count - 1; i >= 0; i--)
        {
            _unsubscribe[i]();
        }

        _unsubscribe.Clear();
    }
}
