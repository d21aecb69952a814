namespace Tovenrik.Widgets.Pools;

/// <summary>
/// Reusable lists of <typeparamref name="T"/>, one pool per element type and thread (made on first use). A released
/// list is emptied (its capacity kept), so every list from <see cref="Get"/> is empty. A game uses it from its main
/// thread; each thread that runs a scene (a test beside another) has a pool of its own, so no list is ever handed to
/// two threads. Release a list on the thread that got it.
/// </summary>
public static class ListPool<T>
{
    [ThreadStatic]
    private static ObjectPool<List<T>>? s_ListPool;

    private static ObjectPool<List<T>> Pool => s_ListPool ??= new(null, l => l.Clear());

    /// <summary>An empty list from this thread's pool.</summary>
    public static List<T> Get() => Pool.Get();

    /// <summary>Empties <paramref name="toRelease"/> and gives it back to this thread's pool; do not use it afterwards.</summary>
    public static void Release(List<T> toRelease) => Pool.Release(toRelease);

    /// <summary>Lists ever created by this thread's pool of this element type.</summary>
    public static int CountAll => Pool.countAll;

    /// <summary>Lists waiting in this thread's pool of this element type.</summary>
    public static int CountInactive => Pool.countInactive;
}
