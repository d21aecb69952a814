namespace Tovenrik.Utilities.Save;

/// <summary>How the reader builds a list-like or collection target.</summary>
internal enum ListKind
{
    /// <summary>Not a list-like type.</summary>
    None,

    /// <summary>System.Array: an array of untyped values.</summary>
    UntypedArray,

    /// <summary>A one-dimensional array of the element type.</summary>
    Array,

    /// <summary>The untyped list, collection and sequence interfaces: a list of untyped values.</summary>
    UntypedList,

    /// <summary>ArrayList: an ArrayList of untyped values.</summary>
    ArrayList,

    /// <summary>List of T, the list interface of T and the read-only sequence interfaces of T: a new List of T.</summary>
    GenericList,

    /// <summary>The set interfaces of T: a new HashSet of T.</summary>
    GenericSet,

    /// <summary>A concrete collection of T with a public parameterless constructor, filled through Add.</summary>
    ConcreteCollection,

    /// <summary>Queue of T: the elements enqueued in written order.</summary>
    Queue,

    /// <summary>Stack of T: written top first, so pushed in reverse order.</summary>
    Stack,

    /// <summary>A list-like type the reader cannot build: the target keeps its value.</summary>
    Unsupported,
}
