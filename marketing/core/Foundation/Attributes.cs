namespace Tovenrik.MarketingSDK;

/// <summary>Marks a settings field that the settings editor shows read-only. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute
{
}

/// <summary>Marks a settings field that holds the full name of a type derived from <see cref="BaseType"/>. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TypeSelectorAttribute(Type baseType, bool isEditable = false) : Attribute
{
    public Type BaseType { get; } = baseType;

    public bool IsEditable { get; } = isEditable;
}

/// <summary>Marks a settings field that holds the name of an asset of <see cref="ObjectType"/> below <see cref="FolderPath"/>. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ResourceObjectNameSelectorAttribute(Type objectType, string folderPath) : Attribute
{
    public Type ObjectType { get; } = objectType;

    public string FolderPath { get; } = folderPath;
}
