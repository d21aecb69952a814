namespace Tovenrik.Utilities.Save;

/// <summary>How the reader builds a dictionary target.</summary>
internal enum DictionaryKind
{
    None,

    /// <summary>The untyped dictionary interface: a dictionary from text to untyped values.</summary>
    UntypedInterface,

    /// <summary>Hashtable with text keys.</summary>
    Hashtable,

    /// <summary>Dictionary of K to V, or one of its interfaces: a new Dictionary of K to V.</summary>
    Generic,

    /// <summary>A concrete dictionary of K to V with a public parameterless constructor.</summary>
    Concrete,

    /// <summary>A dictionary type the reader cannot build: the target keeps its value.</summary>
    Unsupported,
}
