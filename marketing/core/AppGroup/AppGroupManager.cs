/*
 * Creates one app-group platform by type name in the constructor, gives it the scene's settings
 * store, and passes the key/value calls on to it, throwing when no platform resolved.
 */
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>The app-group manager: forwards to its platform. Usable from construction on.</summary>
public sealed class AppGroupManager : ManagerBase
{
    /// <summary>Full type name of the placeholder app-group platform, the fallback of the factory.</summary>
    public const string DummyPlatformTypeName = "Tovenrik.MarketingSDK.Dummy.AppGroup.DummyAppGroupPlatform";

    private readonly AppGroupPlatformBase? appGroupPlatformBase;

    public AppGroupManager(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
        InitializeTime = ManagerInitializeTime.SDKInitialize;
        InitializeDelay = -1;
        appGroupPlatformBase = GenericUtilities.CreateInstanceFromTypeName<AppGroupPlatformBase>(settings.AppGroupPlatformTypeName, DummyPlatformTypeName, settings);
        if (appGroupPlatformBase is not null)
        {
            // Runs after the platform's constructor, so that constructor can't rely on this store;
            // a store the platform set itself is kept.
            appGroupPlatformBase.SettingsStore ??= monoHandler.Scene.Settings;
        }
    }

    /// <summary>The owned platform, or null when no platform type resolved.</summary>
    public AppGroupPlatformBase? Platform => appGroupPlatformBase;

    /// <summary>
    /// Callers that must tolerate a missing platform check Platform for null first, because members
    /// going through here throw.
    /// </summary>
    private AppGroupPlatformBase RequiredPlatform => appGroupPlatformBase ?? throw new InvalidOperationException("The app-group manager has no app-group platform.");

    /// <summary>
    /// The consent flag and session data stop here, as the platform's Initialize takes no
    /// arguments.
    /// </summary>
    public override void Initialize(bool dataSharable, bool isFirstSession, DateTime firstSessionTime) => RequiredPlatform.Initialize();

    public List<string> GetKeys() => RequiredPlatform.GetKeys();

    public bool SetValue(string key, string value) => RequiredPlatform.SetValue(key, value);

    /// <summary>
    /// Null and empty text can both mean an absent key, depending on the platform.
    /// </summary>
    public string? GetValue(string key) => RequiredPlatform.GetValue(key);

    public void Remove(string key) => RequiredPlatform.Remove(key);

    public void RemoveAll() => RequiredPlatform.RemoveAll();

    /// <summary>
    /// Nothing to forward: the platform contract has no consent operation.
    /// </summary>
    protected override void OnDataSharableChanged(bool dataSharable)
    {
    }
}
