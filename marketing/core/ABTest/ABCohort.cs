namespace Tovenrik.MarketingSDK;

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
