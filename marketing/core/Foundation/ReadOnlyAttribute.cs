namespace Tovenrik.MarketingSDK;

/// <summary>Marks a settings field that the settings editor shows read-only. Not read at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute
{
}
