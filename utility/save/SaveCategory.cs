namespace Tovenrik.Utilities.Save;

/// <summary>What a type is to the save format, tested in this order.</summary>
internal enum SaveCategory
{
    Enum,
    Primitive,
    MathRecord,
    ValueRecord,
    Nullable,
    String,
    Dictionary,
    Collection,
    Class,
}
