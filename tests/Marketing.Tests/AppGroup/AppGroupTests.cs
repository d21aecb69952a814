using Tovenrik.MarketingSDK.Dummy.AppGroup;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.MarketingSDK.Tests.AppGroup;

public sealed class AppGroupTests : IDisposable
{
    private readonly LogLevelScope level = new(LogLevel.Error);
    private readonly MarketingRig rig = new();
    private readonly AppGroupManager group;

    public AppGroupTests() => group = new AppGroupManager(rig.Host, rig.Settings);

    private SettingsStore Store => rig.Scene.Settings;

    public void Dispose() => level.Dispose();

    [Fact]
    public void ThePlaceholderIsUsedAndUsableBeforeItsStart()
    {
        Assert.IsType<DummyAppGroupPlatform>(group.Platform);
        Assert.Equal(ManagerInitializeTime.SDKInitialize, group.InitializeTime);
        Assert.Equal(-1f, group.InitializeDelay);
        Assert.True(group.SetValue("a", "1"));
        Assert.Equal("1", group.GetValue("a"));
    }

    [Fact]
    public void TheKeyHolderListsKeysInFirstStoredOrder()
    {
        group.SetValue("a", "1");
        group.SetValue("b", "2");
        Assert.Equal(",a,b", Store.GetString(DummyAppGroupPlatform.KeyHolderKey));
        group.SetValue("a", "3");
        Assert.Equal(",a,b", Store.GetString(DummyAppGroupPlatform.KeyHolderKey));
        Assert.Equal("3", group.GetValue("a"));
        Assert.Equal(new[] { string.Empty, "a", "b" }, group.GetKeys());

        group.Remove("a");
        Assert.Equal(",b", Store.GetString(DummyAppGroupPlatform.KeyHolderKey));
        Assert.Null(group.GetValue("a"));
        group.Remove("missing");
        Assert.Equal(",b", Store.GetString(DummyAppGroupPlatform.KeyHolderKey));

        group.RemoveAll();
        Assert.Equal(new[] { string.Empty }, group.GetKeys());
        Assert.False(Store.HasKey(DummyAppGroupPlatform.KeyHolderKey));
        Assert.False(Store.HasKey(DummyAppGroupPlatform.StoreKeyOf("b")));
    }

    [Fact]
    public void AKeyNeverWrittenReadsAsNothing()
    {
        Assert.Null(group.GetValue("never"));
        Assert.Equal(new[] { string.Empty }, group.GetKeys());
    }

    [Fact]
    public void GroupValuesKeepTheirOwnKeysInTheSettingsStore()
    {
        Store.SetInt("GDPRConsentStatus", 2);
        group.SetValue("GDPRConsentStatus", "1");
        Assert.Equal(2, Store.GetInt("GDPRConsentStatus"));
        Assert.Equal("1", Store.GetString("DummyAppGroupPlatform_GDPRConsentStatus"));
        Assert.Equal("1", group.GetValue("GDPRConsentStatus"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a,b")]
    public void AKeyThatCannotBeListedIsRefused(string key)
    {
        Assert.False(group.SetValue(key, "x"));
        Assert.Equal(new[] { string.Empty }, group.GetKeys());
        group.Remove(key);
        Assert.Equal(string.Empty, Store.GetString(DummyAppGroupPlatform.KeyHolderKey));
    }
}
