namespace Tovenrik.MarketingSDK;

/// <summary>Result of rebuilding the cohort list.</summary>
public enum ABCreateResult
{
    /// <summary>The list was rebuilt.</summary>
    Success = 0,
}

/// <summary>One named test group and the platforms it runs on.</summary>
public sealed class ABCohort
{
    /// <summary>The cohort runs on iOS devices.</summary>
    public bool isActiveOnIOS;

    /// <summary>The cohort runs on Android devices (and on the desktop, which takes the Android settings).</summary>
    public bool isActiveOnAndroid;

    /// <summary>The cohort's name, a member name of the game's cohort enumeration.</summary>
    public string cohortName = string.Empty;

    /// <summary>True for the cohort named by the enumeration's default value.</summary>
    public bool isRequired;
}

/// <summary>Per-platform share of players in the test and the countries it runs in.</summary>
public sealed class PlatformSettings
{
    /// <summary>Share of players that take part, a fraction from 0 to 1.</summary>
    public float userPercentForTest;

    /// <summary>Countries in which the test runs.</summary>
    public List<Helper.Countries> activeCountryCodes = [Helper.Countries.US];
}

/// <summary>
/// The A/B test settings asset "ABTestSettings": whether the test runs, its cohorts and the per-platform share and
/// countries. Read-only at run time, except that the controller clears <see cref="isActive"/> in memory.
/// </summary>
public sealed class ABTestSettings
{
    /// <summary>Entry 0 of <see cref="cohortNamesForDebug"/>: no debug cohort.</summary>
    public const string NoDebugName = "No Debug";

    /// <summary>The test is switched on.</summary>
    public bool isActive;

    /// <summary>The cohorts, in order.</summary>
    public List<ABCohort> abCohorts = [];

    /// <summary>Settings for iOS devices.</summary>
    public PlatformSettings iosSettings = new();

    /// <summary>Settings for Android devices; the desktop reads these too.</summary>
    public PlatformSettings androidSettings = new();

    /// <summary>"No Debug" followed by every cohort name.</summary>
    public string[] cohortNamesForDebug = [NoDebugName];

    /// <summary>Index into <see cref="cohortNamesForDebug"/>; 0 means no debug cohort.</summary>
    public int selectedDebugCohortIndex;

    /// <summary>A debug cohort is selected.</summary>
    public bool IsActiveDebug => selectedDebugCohortIndex != 0;

    /// <summary>The selected debug cohort's name; empty when the index is out of range.</summary>
    public string SelectedDebugCohort =>
        (uint)selectedDebugCohortIndex < (uint)cohortNamesForDebug.Length ? cohortNamesForDebug[selectedDebugCohortIndex] : string.Empty;

    /// <summary>
    /// Rebuilds the cohort list from the member names of <paramref name="enumType"/>, keeping the platform flags of
    /// cohorts that already existed under the same name.
    /// </summary>
    public ABCreateResult CreateABCohorts(Type enumType)
    {
        var names = Enum.GetNames(enumType);
        var previous = abCohorts;
        abCohorts = new List<ABCohort>(names.Length);
        cohortNamesForDebug = new string[names.Length + 1];
        cohortNamesForDebug[0] = NoDebugName;
        var attribute = (ABTestEnumAttribute?)Attribute.GetCustomAttribute(enumType, typeof(ABTestEnumAttribute), inherit: true);
        var defaultName = attribute?.DefaultValue;
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i];
            var cohort = new ABCohort { cohortName = name, isRequired = string.Equals(name, defaultName, StringComparison.Ordinal) };
            var old = previous.Find(c => string.Equals(c.cohortName, name, StringComparison.Ordinal));
            if (old is not null)
            {
                cohort.isActiveOnIOS = old.isActiveOnIOS;
                cohort.isActiveOnAndroid = old.isActiveOnAndroid;
            }

            abCohorts.Add(cohort);
            cohortNamesForDebug[i + 1] = name;
        }

        return ABCreateResult.Success;
    }
}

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
