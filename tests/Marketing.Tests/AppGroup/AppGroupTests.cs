/*
 * Runs AppGroupManager on its placeholder platform, which keeps values in the scene's settings
 * store. Each value has its own prefixed store key, and one further entry, the key holder, lists
 * the keys as comma-separated text. The tests write through the manager and then read the store
 * directly, so they pin the stored format as well as the results.
 */
using Tovenrik.MarketingSDK.Dummy.AppGroup;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.MarketingSDK.Tests.AppGroup;

public sealed class AppGroupTests : IDisposable
{
    /// <summary>
    /// Holds the process-wide log threshold for one test; Dispose must end it so that later tests
    /// do not inherit it.
    /// </summary>
    private readonly LogLevelScope _level = new(LogLevel.Error);
    private readonly MarketingRig _rig = new();
    private readonly AppGroupManager _group;

    public AppGroupTests() => _group = new AppGroupManager(_rig.Host, _rig.Settings);

    private SettingsStore Store => _rig.Scene.Settings;

    public void Dispose() => _level.Dispose();

    [Fact]
    public void ThePlaceholderIsUsedAndUsableBeforeItsStart()
    {
        Assert.IsType<DummyAppGroupPlatform>(_group.Platform);
        Assert.Equal(ManagerInitializeTime.SDKInitialize, _group.InitializeTime);
        Assert.Equal(-1f, _group.InitializeDelay);
        Assert.True(_group.SetValue("a", "1"));
        Assert.Equal("1", _group.GetValue("a"));
    }

    [Fact]
    public void TheKeyHolderListsKeysInFirstStoredOrder()
    {
        _group.SetValue("a", "1");
        _group.SetValue("b", "2");
        Assert.Equal(",a,b", Store.GetString(DummyAppGroupPlatform.KeyHolderKey));
        // Writing a listed key again replaces its value but leaves its place in the list.
        _group.SetValue("a", "3");
        Assert.Equal(",a,b", Store.GetString(DummyAppGroupPlatform.KeyHolderKey));
        Assert.Equal("3", _group.GetValue("a"));
        // The list text starts with a comma, so splitting ",a,b" gives an empty first entry before
        // a and b.
        Assert.Equal(new[] { string.Empty, "a", "b" }, _group.GetKeys());

        _group.Remove("a");
        Assert.Equal(",b", Store.GetString(DummyAppGroupPlatform.KeyHolderKey));
        Assert.Null(_group.GetValue("a"));
        _group.Remove("missing");
        Assert.Equal(",b", Store.GetString(DummyAppGroupPlatform.KeyHolderKey));

        _group.RemoveAll();
        Assert.Equal(new[] { string.Empty }, _group.GetKeys());
        Assert.False(Store.HasKey(DummyAppGroupPlatform.KeyHolderKey));
        Assert.False(Store.HasKey(DummyAppGroupPlatform.StoreKeyOf("b")));
    }

    [Fact]
    public void AKeyNeverWrittenReadsAsNothing()
    {
        Assert.Null(_group.GetValue("never"));
        Assert.Equal(new[] { string.Empty }, _group.GetKeys());
    }

    [Fact]
    public void GroupValuesKeepTheirOwnKeysInTheSettingsStore()
    {
        // The same name is used for a plain setting and a group value; the prefix keeps 2 and "1"
        // apart.
        Store.SetInt("GDPRConsentStatus", 2);
        _group.SetValue("GDPRConsentStatus", "1");
        Assert.Equal(2, Store.GetInt("GDPRConsentStatus"));
        Assert.Equal("1", Store.GetString("DummyAppGroupPlatform_GDPRConsentStatus"));
        Assert.Equal("1", _group.GetValue("GDPRConsentStatus"));
    }

    /// <summary>
    /// A comma inside a key would split it into two keys when the list is read back, so "a,b" is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a,b")]
    public void AKeyThatCannotBeListedIsRefused(string key)
    {
        Assert.False(_group.SetValue(key, "x"));
        Assert.Equal(new[] { string.Empty }, _group.GetKeys());
        _group.Remove(key);
        Assert.Equal(string.Empty, Store.GetString(DummyAppGroupPlatform.KeyHolderKey));
    }
}
