
using Tovenrik.Runtime.Storage;

namespace Tovenrik.MarketingSDK.Dummy.AppGroup;

/// <summary>
/// The placeholder app group: keeps the shared values in this app's settings store. The list of stored keys lives under
/// "DummyAppGroupPlatformKeyHolder" as ",a,b" (each key preceded by a comma, in first-stored order); each value lives
/// under <see cref="ValueKeyPrefix"/> + its key, so a group key never collides with a key of the app's own.
/// </summary>
public sealed class DummyAppGroupPlatform(Settings settings) : AppGroupPlatformBase(settings)
{
    /// <summary>Settings-store key of the key list.</summary>
    public const string KeyHolderKey = "DummyAppGroupPlatformKeyHolder";

    /// <summary>Prefix of the settings-store key of each value.</summary>
    public const string ValueKeyPrefix = "DummyAppGroupPlatform_";

    private SettingsStore Store => SettingsStore ?? throw new InvalidOperationException("The app group has no settings store.");

    /// <summary>The settings-store key under which the value of <paramref name="key"/> is kept.</summary>
    public static string StoreKeyOf(string key) => ValueKeyPrefix + key;

    public override void Initialize()
    {
    }

    /// <summary>The key list split at ','; the first element is always the empty text.</summary>
    public override List<string> GetKeys() => new(Store.GetString(KeyHolderKey, string.Empty).Split(','));

    /// <summary>Stores <paramref name="value"/>; a key that is empty or holds a comma cannot go in the key list and is refused (false).</summary>
    public override bool SetValue(string key, string value)
    {
        if (string.IsNullOrEmpty(key) || key.Contains(',', StringComparison.Ordinal))
        {
            SDKLog.Error($"App group key '{key}' is empty or holds a comma; the value is not stored.", "SetValue");
            return false;
        }

        Store.SetString(StoreKeyOf(key), value);
        if (!GetKeys().Contains(key))
        {
            Store.SetString(KeyHolderKey, Store.GetString(KeyHolderKey, string.Empty) + "," + key);
        }

        return true;
    }

    public override string? GetValue(string key) => GetKeys().Contains(key) ? Store.GetString(StoreKeyOf(key), string.Empty) : null;

    public override void Remove(string key)
    {
        var keys = GetKeys();
        if (string.IsNullOrEmpty(key) || !keys.Contains(key))
        {
            return;
        }

        Store.DeleteKey(StoreKeyOf(key));
        keys.Remove(key);
        Store.SetString(KeyHolderKey, string.Join(',', keys));
    }

    public override void RemoveAll()
    {
        foreach (var key in GetKeys())
        {
            Store.DeleteKey(StoreKeyOf(key));
        }

        Store.DeleteKey(KeyHolderKey);
    }
}
