namespace Tovenrik.MarketingSDK;

/// <summary>Marks a settings field that holds the name of an asset of <see cref="ObjectType"/> below <see cref="FolderPath"/>. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ResourceObjectNameSelectorAttribute(Type objectType, string folderPath) : Attribute
{
    public Type ObjectType { get; } = objectType;

    public string FolderPath { get; } = folderPath;
}
