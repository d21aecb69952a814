namespace Tovenrik.Utilities.Helpers;

/// <summary>Marks a settings field of enumeration type as a bit mask (offered as a multi-choice); no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumMaskAttribute : Attribute
{
}
