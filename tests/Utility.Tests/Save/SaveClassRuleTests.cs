/*
 * Checks what the save manager reports for a marked class it cannot store, and which scene's store
 * it writes to. The first two tests capture the log around repeated calls and count the warnings,
 * once for a type handed straight to a manager and once for the types discovery left out. The last
 * test builds two scenes in turn and follows the current manager from one to the other. Save
 * classes keep their values in static members, so the tests share a collection, and the host made
 * for each test is disposed after it.
 */
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Save;

namespace Tovenrik.Utilities.Tests.Save;

/// <summary>A save class whose values live in static properties, which the save system does not store.</summary>
[SaveDefinitionClass]
public static class PropertySave
{
    public static int Coins { get; set; } = 7;

    public static string Name { get; set; } = "kept";
}

/// <summary>
/// A class marked for saving that the save system cannot store costs one warning that names the class and the rule,
/// once, beside the call's own error; and a manager belongs to its scene, so a new scene saves into its own store.
/// </summary>
[Collection(SaveClassCollection.Name)]
public sealed class SaveClassRuleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row gives a label, the type, a fragment of the expected warning and the error text that
    /// follows the class name. A null error means the save goes through.
    /// </summary>
    public static TheoryData<string, Type, string, string?> Mistakes => new()
    {
        { "its values are static properties", typeof(PropertySave), "its public static properties (Coins, Name) are not saved", null },
        { "it is nested", typeof(OrderSecond.NestedSave), "is nested in OrderSecond: save classes are top-level public classes", "class is can not be saved this type." },
        { "it is not public", typeof(HiddenSave), "is not public: save classes are top-level public classes", "class is can not be saved this type." },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void AMarkedClassTheSaveSystemCannotStoreGivesOneWarningNamingTheClassAndTheRule(string what, Type type, string rule, string? error)
    {
        _ = what;
        var store = SettingsStore.InMemory();
        var manager = new SaveManager(store, [typeof(PropertySave)]);
        // Capture starts once the manager is built and spans the three calls below, so a warning
        // repeated by the second save or by the load would break the Single check.
        using var log = Log.Capture();

        manager.Save(type);
        manager.Save(type);
        manager.Load(type);

        var name = type.FullName!;
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith(name + " ", warning.Message, StringComparison.Ordinal);
        Assert.Contains(rule, warning.Message, StringComparison.Ordinal);
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        if (error is null)
        {
            // Stored as the Part asks (an empty object), with the warning saying why it holds nothing.
            Assert.Empty(errors);
            Assert.Equal("{}", store.GetString(name));
        }
        else
        {
            // The two saves and the load are each refused with an error. Only the first two carry
            // the save wording, so the load's error is counted but its text is not compared.
            Assert.Equal(3, errors.Count);
            Assert.All(errors.Take(2), e => Assert.Equal($"{name} {error}", e));
            Assert.False(store.HasKey(name));
        }
    }

    [Fact]
    public void SavingAllClassesNamesEveryMarkedClassDiscoveryHadToLeaveOutOnce()
    {
        Assert.Contains(typeof(OrderSecond.NestedSave), SaveManager.UnlistableSaveClasses);
        Assert.Contains(typeof(HiddenSave), SaveManager.UnlistableSaveClasses);
        Assert.DoesNotContain(typeof(OrderSecond.NestedSave), SaveManager.SaveClassList);
        // This manager gets no class list, unlike the one in the test above. Both tests expect a
        // warning for NestedSave, so "once" cannot be counted over the whole process.
        var manager = new SaveManager(SettingsStore.InMemory());
        using var log = Log.Capture();

        manager.SaveAll();
        manager.SaveAll();

        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Single(warnings, w => w.StartsWith("Tovenrik.Utilities.Tests.Save.OrderSecond+NestedSave is marked", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.StartsWith("Tovenrik.Utilities.Tests.Save.HiddenSave is marked", StringComparison.Ordinal));
    }

    [Fact]
    public void ASceneReplacedByANewOneSavesIntoTheNewScenesStore()
    {
        var firstStore = SettingsStore.InMemory();
        var first = new Scene(firstStore);
        var firstManager = first.CreateObject("Saves").AddComponent(new SaveManager { isAutoLoadAtAwake = false });
        // Instance follows the current scene, so the first manager is looked up only while its
        // scene is entered.
        using (first.Enter())
        {
            Assert.Same(firstManager, SaveManager.Instance);
        }

        first.Shutdown();
        SettingsSave.volume = 0.5f;
        var secondStore = SettingsStore.InMemory();
        // The new host makes the second scene current, which is what lets the static SaveClass
        // call below reach secondStore.
        using var second = new HeadlessHost(new Scene(secondStore));
        var secondManager = second.Scene.CreateObject("Saves").AddComponent(new SaveManager { isAutoLoadAtAwake = false });

        Assert.False(secondManager.IsDestroyed);
        Assert.Same(secondManager, SaveManager.Instance);
        Assert.True(SaveManager.SaveClass(typeof(SettingsSave)));
        Assert.Contains("\"volume\":0.5", secondStore.GetString("Tovenrik.Utilities.Tests.Save.SettingsSave"), StringComparison.Ordinal);
        Assert.False(firstStore.HasKey("Tovenrik.Utilities.Tests.Save.SettingsSave"));
        using (first.Enter())
        {
            // An ended scene is never current again: its manager gave way.
            Assert.Null(Scene.Current);
        }
    }
}
