namespace Tovenrik.Runtime;

/// <summary>A read-only view of a transform's children whose enumerator is a struct (no allocation in foreach).</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> list;

    internal ChildList(List<Transform> list)
    {
        this.list = list;
    }

    public int Count => list.Count;

    public Transform this[int index] => list[index];

    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();

    public Transform[] ToArray() => list.ToArray();
}
