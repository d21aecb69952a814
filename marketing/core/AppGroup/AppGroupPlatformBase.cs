using Tovenrik.Runtime.Storage;

namespace Tovenrik.MarketingSDK;

/// <summary>Key/value storage shared between the maker's apps on one device.</summary>
public abstract class AppGroupPlatformBase
{
    protected AppGroupPlatformBase(Settings settings)
    {
        this.settings = settings;
    }

    /// <summary>The settings asset.</summary>
    protected Settings settings { get; }

    /// <summary>
    /// This app's settings store, handed over by the app-group manager right after construction (the platform is
    /// built from the settings asset alone). Platforms that keep values locally use it.
    /// </summary>
    public SettingsStore? SettingsStore { get; set; }

    public abstract void Initialize();

    /// <summary>Every key stored in the group.</summary>
    public abstract List<string> GetKeys();

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; true when stored.</summary>
    public abstract bool SetValue(string key, string value);

    /// <summary>The value under <paramref name="key"/>, or null (or the empty text) when absent.</summary>
    public abstract string? GetValue(string key);

    public abstract void Remove(string key);

    public abstract void RemoveAll();
}
