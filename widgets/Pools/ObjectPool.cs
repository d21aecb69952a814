
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Widgets.Pools;

/// <summary>
/// A pool of reusable objects: <see cref="Get"/> hands out the element released last (or a new one when none is
/// waiting) and <see cref="Release"/> takes one back. Optional hooks run on every element handed out and given back.
/// Main thread only: the pool is not thread-safe.
/// </summary>
/// <typeparam name="T">The element type; new elements are made with its parameterless constructor.</typeparam>
public sealed class ObjectPool<T>
    where T : new()
{
    private readonly Stack<T> m_Stack = new();
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;

    /// <summary>A pool with a hook run on each element handed out and one run on each element given back (either may be null).</summary>
    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>Elements ever created by this pool.</summary>
    public int countAll { get; private set; }

    /// <summary>Elements handed out and not given back (<see cref="countAll"/> minus <see cref="countInactive"/>).</summary>
    public int countActive => countAll - countInactive;

    /// <summary>Elements waiting in the pool.</summary>
    public int countInactive => m_Stack.Count;

    /// <summary>The element released last, or a new one when the pool is empty; the get hook runs on it first.</summary>
    public T Get()
    {
        T element;
        if (m_Stack.Count == 0)
        {
            element = new T();
            countAll++;
        }
        else
        {
            element = m_Stack.Pop();
        }

        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>
    /// Gives <paramref name="element"/> back: the release hook runs, then it waits for the next <see cref="Get"/>.
    /// Releasing the element that was released just before logs an error (and still takes it back); an earlier
    /// double release is not detected.
    /// </summary>
    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            Log.Error("Internal error. Trying to destroy object that is already released to pool.");
        }

        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}
