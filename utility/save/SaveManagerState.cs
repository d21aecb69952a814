using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Save;

/// <summary>
/// The save system's class-level state for one scene: its current manager, the debug-log switch and the subscribers of
/// the six events. Each scene has its own (a scene service), so a manager belongs to its scene and gives way when the
/// scene ends; a new scene has its own manager and store.
/// </summary>
internal sealed class SaveManagerState
{
    private readonly object _gate = new();
    private Action<Type>? _saved;
    private Action<Type>? _loaded;
    private Action<Type>? _deleted;
    private Action? _allSaved;
    private Action? _allLoaded;
    private Action? _allDeleted;

    public SaveManager? Instance;

    public bool IsShowDebugLog;

    public Action<Type>? Saved => _saved;

    public Action<Type>? Loaded => _loaded;

    public Action<Type>? Deleted => _deleted;

    public Action? AllSaved => _allSaved;

    public Action? AllLoaded => _allLoaded;

    public Action? AllDeleted => _allDeleted;

    /// <summary>The state of <paramref name="scene"/>, made on first use.</summary>
    public static SaveManagerState Of(Scene scene) => scene.GetService(static _ => new SaveManagerState());

    /// <summary>The current scene's state, or null outside any scene.</summary>
    public static SaveManagerState? Current => Scene.Current is { } s ? Of(s) : null;

    /// <summary>The current scene's state for a door that changes it; fails clearly outside any scene.</summary>
    public static SaveManagerState Writable(string door) => Of(Scene.RequireCurrent(door));

    // Subscriptions replace the list under a lock, so they are safe from any thread that has the scene current.
    public void AddSaved(Action<Type>? h) => Change(() => _saved += h);

    public void RemoveSaved(Action<Type>? h) => Change(() => _saved -= h);

    public void AddLoaded(Action<Type>? h) => Change(() => _loaded += h);

    public void RemoveLoaded(Action<Type>? h) => Change(() => _loaded -= h);

    public void AddDeleted(Action<Type>? h) => Change(() => _deleted += h);

    public void RemoveDeleted(Action<Type>? h) => Change(() => _deleted -= h);

    public void AddAllSaved(Action? h) => Change(() => _allSaved += h);

    public void RemoveAllSaved(Action? h) => Change(() => _allSaved -= h);

    public void AddAllLoaded(Action? h) => Change(() => _allLoaded += h);

    public void RemoveAllLoaded(Action? h) => Change(() => _allLoaded -= h);

    public void AddAllDeleted(Action? h) => Change(() => _allDeleted += h);

    public void RemoveAllDeleted(Action? h) => Change(() => _allDeleted -= h);

    private void Change(Action change)
    {
        lock (_gate)
        {
            change();
        }
    }
}
