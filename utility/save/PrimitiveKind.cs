namespace Tovenrik.Utilities.Save;

internal enum PrimitiveKind
{
    None,
    Bool,
    Byte,
    SByte,
    Int16,
    UInt16,
    Int32,
    UInt32,
    Int64,
    UInt64,
    IntPtr,
    UIntPtr,
    Char,
    Single,
    Double,

    /// <summary>A 128-bit decimal: written with all its digits and its scale, read back exactly.</summary>
    Decimal,
}
