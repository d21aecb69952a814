namespace Tovenrik.MarketingSDK;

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
