namespace Tovenrik.MarketingSDK;

/// <summary>Marks a settings field that holds the full name of a type derived from <see cref="BaseType"/>. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TypeSelectorAttribute(Type baseType, bool isEditable = false) : Attribute
{
    public Type BaseType { get; } = baseType;

    public bool IsEditable { get; } = isEditable;
}
