namespace Tovenrik.Runtime.Assets;

/// <summary>
/// Gives a public field or settable property of a settings asset class its own text-to-value rule: the settings asset
/// reader hands the member's JSON value, null included, to a <see cref="ISettingsValueReader"/> of type
/// <see cref="ReaderType"/> instead of reading it by the member's type.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class SettingsValueReaderAttribute(Type readerType) : Attribute
{
    /// <summary>A class implementing <see cref="ISettingsValueReader"/> with a public parameterless constructor.</summary>
    public Type ReaderType { get; } = readerType;
}
