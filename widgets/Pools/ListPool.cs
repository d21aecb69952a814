namespace Tovenrik.Widgets.Pools;

/// <summary>
/// Reusable lists of <typeparamref name="T"/>, one shared pool per element type (made on first use). A released list
/// is emptied (its capacity kept), so every list from <see cref="Get"/> is empty. Main thread only.
/// </summary>
public static class ListPool<T>
{
    private static readonly ObjectPool<List<T>> s_ListPool = new(null, l => l.Clear());

    /// <summary>An empty list from the pool.</summary>
    public static List<T> Get() => s_ListPool.Get();

    /// <summary>Empties <paramref name="toRelease"/> and gives it back to the pool; do not use it afterwards.</summary>
    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);

    /// <summary>Lists ever created by the pool of this element type.</summary>
    public static int CountAll => s_ListPool.countAll;

    /// <summary>Lists waiting in the pool of this element type.</summary>
    public static int CountInactive => s_ListPool.countInactive;
}
