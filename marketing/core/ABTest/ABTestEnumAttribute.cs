namespace Tovenrik.MarketingSDK;

/// <summary>
/// Marks the game's enumeration whose member names are the cohort names, and names its default member. The text
/// form of the default is kept in one process-wide value; with several marked enumerations the last constructed wins.
/// </summary>
[AttributeUsage(AttributeTargets.Enum, Inherited = true, AllowMultiple = false)]
public sealed class ABTestEnumAttribute : Attribute
{
    private static string? defaultValue;

    /// <summary>Records the text form of <paramref name="defaultValue"/> as the default cohort name.</summary>
    public ABTestEnumAttribute(object defaultValue)
    {
        ABTestEnumAttribute.defaultValue = defaultValue?.ToString();
    }

    /// <summary>The default cohort name of the last constructed attribute.</summary>
    public string? DefaultValue => defaultValue;
}
