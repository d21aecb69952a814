using Tovenrik.Runtime.Assets;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// Puts a share of new players into one of the running cohorts of the "ABTestSettings" asset and keeps the choice
/// in the settings store while the app version is unchanged and the cohort still runs. The desktop takes the
/// Android settings. A missing or malformed asset, or a device country that cannot be read, leaves the test
/// inactive for the run; nothing is thrown to the caller. Main thread only.
/// </summary>
public sealed class ABTestController
{
    /// <summary>Name of the settings asset.</summary>
    public const string SettingsFileName = "ABTestSettings";

    /// <summary>Settings-store key (integer 1) written at the first launch that finds an active test.</summary>
    public const string IsFirstAppLaunchPrefKey = "IsFirstAppLaunchABTest";

    /// <summary>Settings-store key of the player's cohort name; empty text for none.</summary>
    public const string CohortPrefKey = "ABTestPlayerCohort";

    /// <summary>Settings-store key of the app version under which the cohort was stored.</summary>
    public const string VersionPrefKey = "ABTestPlayerVersion";

    /// <summary>Error logged when the settings asset is missing.</summary>
    public const string MissingSettingsMessage = "Can't find ABTestSettings file. Please check you have created the file using Assets/Create/Tovenrik/AB Test Settings";

    private static List<Type>? _abTestEnumTypes;

    private readonly Func<float> _randomValue;
    private ABTestSettings? _settings;
    private string? _defaultCohortName;
    private string[] _activeCohorts = [];

    /// <summary>
    /// Creates the controller on the host component. <paramref name="randomValue"/> draws a uniform number in
    /// [0, 1], both ends included; by default an unseeded generator.
    /// </summary>
    public ABTestController(Component monoHandler, Func<float>? randomValue = null)
    {
        MonoHandler = monoHandler;
        this._randomValue = randomValue ?? UniformInclusive(new Random());
    }

    /// <summary>Every enumeration of the loaded modules carrying <see cref="ABTestEnumAttribute"/>, found on first use.</summary>
    public static IReadOnlyList<Type> ABTestEnumTypes => _abTestEnumTypes ??= FindEnumTypes();

    /// <summary>The host component.</summary>
    public Component MonoHandler { get; }

    /// <summary>The settings in use, or null when the asset could not be read.</summary>
    public ABTestSettings? Settings => _settings;

    /// <summary>The test runs for this player in this run.</summary>
    public bool IsActive => _settings is { isActive: true };

    /// <summary>Names of the cohorts running on this platform, in list order.</summary>
    public IReadOnlyList<string> ActiveCohorts => _activeCohorts;

    /// <summary>The player's cohort name from the settings store; empty when none.</summary>
    public string CurrentCohort => Store.GetString(CohortPrefKey, string.Empty);

    private SettingsStore Store => MonoHandler.Scene.Settings;

    private bool IsIOS => DevicePlatform.IsIOS;

    /// <summary>A source of uniform numbers in [0, 1], both ends included, drawn from <paramref name="random"/>.</summary>
    public static Func<float> UniformInclusive(Random random) =>
        () => (float)(random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>The region of a locale name such as "en-US" or "pt_BR": its two-letter or three-digit region subtag; empty when it has none.</summary>
    public static string CountryFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return string.Empty;
        }

        var parts = locale.Split('-', '_', '.', '@');
        for (var i = parts.Length - 1; i >= 1; i--)
        {
            var p = parts[i];
            if ((p.Length == 2 && char.IsAsciiLetter(p[0]) && char.IsAsciiLetter(p[1])) || (p.Length == 3 && p.All(char.IsAsciiDigit)))
            {
                return p.ToUpperInvariant();
            }
        }

        return string.Empty;
    }

    /// <summary>Loads "ABTestSettings" from the program's resources and assigns or re-validates the cohort.</summary>
    public void Initialize()
    {
        var result = SettingsAssets.Load<ABTestSettings>(SettingsFileName, SettingsAssetContracts.Ready);
        if (!result.Ok)
        {
            SDKLog.Error((result.Error?.Contains("file not found", StringComparison.Ordinal) ?? true ? MissingSettingsMessage + ". " : string.Empty) + result.Error + "; the A/B test is off for this run.", nameof(Initialize));
        }

        Initialize(result.Value);
    }

    /// <summary>Assigns or re-validates the cohort with settings already loaded; null leaves the test inactive.</summary>
    public void Initialize(ABTestSettings? settings)
    {
        _settings = settings;
        if (settings is null)
        {
            _activeCohorts = [];
            return;
        }

        settings.abCohorts ??= [];
        var platformSettings = (IsIOS ? settings.iosSettings : settings.androidSettings) ?? new PlatformSettings();
        _activeCohorts = settings.abCohorts
            .Where(c => c is not null && (IsIOS ? c.isActiveOnIOS : c.isActiveOnAndroid))
            .Select(c => c.cohortName ?? string.Empty)
            .ToArray();

        RevalidateStoredCohort();

        if (_activeCohorts.Length == 0 || !IsInActiveCountry(platformSettings))
        {
            settings.isActive = false;
        }

        if (ABTestEnumTypes.Count > 0)
        {
            var attribute = (ABTestEnumAttribute?)Attribute.GetCustomAttribute(ABTestEnumTypes[0], typeof(ABTestEnumAttribute), inherit: true);
            _defaultCohortName = attribute?.DefaultValue;
        }

        if (settings.isActive && IsFirstAppLaunchForABTest())
        {
            StoreCohort(RandomCohort(platformSettings.userPercentForTest));
        }

        SDKLog.Debug(CurrentCohort, nameof(Initialize));
    }

    /// <summary>
    /// The player's cohort as a member of <typeparamref name="T"/>: the stored cohort when the test is active and it
    /// names a member of the first marked enumeration, otherwise the default member (default(T) when none fits).
    /// </summary>
    public T GetPlayerCohort<T>()
        where T : struct, Enum
    {
        var current = CurrentCohort;
        if (IsActive && ABTestEnumTypes.Count > 0 && Array.IndexOf(Enum.GetNames(ABTestEnumTypes[0]), current) >= 0
            && Enum.TryParse<T>(current, ignoreCase: false, out var member) && Enum.IsDefined(member))
        {
            return member;
        }

        return _defaultCohortName is not null && Enum.TryParse<T>(_defaultCohortName, ignoreCase: false, out var fallback) ? fallback : default;
    }

    /// <summary>
    /// The cohort for a draw: with p = share / active cohorts, the first active cohort at position i with
    /// r &lt; p × (i + 1); none (empty text) when no position fits. With a share of 1 or more every draw in [0, 1]
    /// lands in a cohort: the last one also takes the closed end r = 1.
    /// </summary>
    internal string RandomCohort(float userPercentForTest)
    {
        if (_activeCohorts.Length == 0)
        {
            return string.Empty;
        }

        var p = userPercentForTest / _activeCohorts.Length;
        var r = _randomValue();
        for (var i = 0; i < _activeCohorts.Length; i++)
        {
            if (r < p * (i + 1))
            {
                return _activeCohorts[i];
            }
        }

        return userPercentForTest >= 1f ? _activeCohorts[^1] : string.Empty;
    }

    private static List<Type> FindEnumTypes()
    {
        var found = new List<Type>();
        var home = typeof(ABTestEnumAttribute).Assembly;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Only a module that is this one or references it can carry the attribute.
            if (!AssemblyReferences.MayUse(assembly, home))
            {
                continue;
            }

            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = e.Types.Where(static t => t is not null).ToArray()!;
            }

            foreach (var t in types)
            {
                if (t.IsEnum && t.IsDefined(typeof(ABTestEnumAttribute), inherit: true))
                {
                    found.Add(t);
                }
            }
        }

        return found;
    }

    private void RevalidateStoredCohort()
    {
        var current = CurrentCohort;
        if (current.Length == 0)
        {
            return;
        }

        var version = Store.GetString(VersionPrefKey, string.Empty);
        if (version.Length > 0 && string.Equals(version, AppVersion, StringComparison.Ordinal) && Array.IndexOf(_activeCohorts, current) >= 0)
        {
            return;
        }

        StoreCohort(string.Empty);
    }

    private bool IsInActiveCountry(PlatformSettings platformSettings)
    {
        var code = CountryFromLocale(MonoHandler.Scene.Device.Locale);
        if (code.Length == 0 || code.All(char.IsAsciiDigit) || !Enum.TryParse<Helper.Countries>(code, ignoreCase: false, out var country) || !Enum.IsDefined(country))
        {
            SDKLog.Info("Device country '" + code + "' is not a known country; the A/B test is off for this run.", "Initialize");
            return false;
        }

        return platformSettings.activeCountryCodes?.Contains(country) ?? false;
    }

    private bool IsFirstAppLaunchForABTest()
    {
        if (Store.HasKey(IsFirstAppLaunchPrefKey))
        {
            return false;
        }

        Store.SetInt(IsFirstAppLaunchPrefKey, 1);
        return true;
    }

    private void StoreCohort(string cohortName)
    {
        Store.SetString(CohortPrefKey, cohortName);
        Store.SetString(VersionPrefKey, AppVersion);
    }

    private string AppVersion => MonoHandler.Scene.Device.AppVersion;
}
