namespace Tovenrik.MarketingSDK;

/// <summary>
/// Marks the game's enumeration whose member names are the cohort names, and names its default member. The text
/// form of the default is kept in one value per thread (the thread that reads the attribute constructs it); with several
/// marked enumerations the last constructed on that thread wins.
/// </summary>
[AttributeUsage(AttributeTargets.Enum, Inherited = true, AllowMultiple = false)]
public sealed class ABTestEnumAttribute : Attribute
{
    [ThreadStatic]
    private static string? defaultValue;

    /// <summary>Records the text form of <paramref name="defaultValue"/> as the default cohort name.</summary>
    public ABTestEnumAttribute(object defaultValue)
    {
        ABTestEnumAttribute.defaultValue = defaultValue?.ToString();
    }

    /// <summary>The default cohort name of the last constructed attribute.</summary>
    public string? DefaultValue => defaultValue;
}
