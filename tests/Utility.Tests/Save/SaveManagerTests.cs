/*
 * Exercises saving, loading and deleting static fields through SaveManager, and the discovery of
 * the classes it handles. Each manager test gets a fresh in-memory store and a manager over two
 * save classes, fills or changes their static fields, calls the manager, then compares the fields,
 * the stored text, the log and the recorded events. The static fields outlive a test, so the
 * constructor resets the two classes before each one. Tests of the static operations add a manager
 * to a scene first, because those calls go through the current scene's manager. The types at the
 * end are bait for the discovery tests, which look only at which types are listed and in what
 * order.
 */
using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Save;

namespace Tovenrik.Utilities.Tests.Save;

/// <summary>Records the manager's class-level events while it lives.</summary>
internal static class SaveEvents
{
    /// <summary>
    /// Each On call pairs a subscribe with its unsubscribe and gives the text to record. The events
    /// are static, so callers hold the recorder in a using to keep handlers from outliving the
    /// test.
    /// </summary>
    public static EventRecorder Record() => new EventRecorder()
        .On<Type>(h => SaveManager.OnSaveClassSaved += h, h => SaveManager.OnSaveClassSaved -= h, t => "saved " + t.Name)
        .On<Type>(h => SaveManager.OnSaveClassLoaded += h, h => SaveManager.OnSaveClassLoaded -= h, t => "loaded " + t.Name)
        .On<Type>(h => SaveManager.OnSaveClassDeleted += h, h => SaveManager.OnSaveClassDeleted -= h, t => "deleted " + t.Name)
        .On(h => SaveManager.OnAllSaveClassesSaved += h, h => SaveManager.OnAllSaveClassesSaved -= h, "all saved")
        .On(h => SaveManager.OnAllSaveClassesLoaded += h, h => SaveManager.OnAllSaveClassesLoaded -= h, "all loaded")
        .On(h => SaveManager.OnAllSaveClassesDeleted += h, h => SaveManager.OnAllSaveClassesDeleted -= h, "all deleted");
}

[Collection(SaveClassCollection.Name)]
public sealed class SaveManagerTests : IDisposable
{
    /// <summary>
    /// The order matters: the manager saves, loads and deletes in this order, and the tests compare
    /// the event sequence exactly.
    /// </summary>
    private static readonly Type[] Classes = [typeof(PlayerSave), typeof(SettingsSave)];

    // The class-level switch and events are the current scene's: the host's scene is current for each test.
    private readonly HeadlessHost _host = new();
    private readonly SettingsStore store = SettingsStore.InMemory();
    /// <summary>
    /// Built directly and not added to a scene, so its own methods work while SaveManager.Instance
    /// stays null until a test adds a component.
    /// </summary>
    private readonly SaveManager manager;

    /// <summary>
    /// ResetSaveClass sets the fields to the zero values of their types, not to their initialisers:
    /// after it vibration is false although it is declared true. Tests that need other values set
    /// them first.
    /// </summary>
    public SaveManagerTests()
    {
        manager = new SaveManager(store, Classes);
        SaveManager.ResetSaveClass(typeof(PlayerSave));
        SaveManager.ResetSaveClass(typeof(SettingsSave));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SaveChangeLoadRestoresTheSavedValues()
    {
        PlayerSave.Fill();
        SettingsSave.volume = 0.25f;
        using var events = SaveEvents.Record();
        Assert.True(manager.SaveAll());
        var saved = SaveSystemSerializer.SerializeType(typeof(PlayerSave));
        Assert.Equal(saved, store.GetString("Tovenrik.Utilities.Tests.Save.PlayerSave"));

        // Keeps the reference so the test can tell an object filled in place from a new one: after
        // the load knives goes from 99 back to 2 in this same instance.
        var inventory = PlayerSave.inventory;
        PlayerSave.coins = 1;
        PlayerSave.playerName = "changed";
        PlayerSave.path!.Add(Vector2.One);
        PlayerSave.inventory!.knives = 99;
        PlayerSave.lastLevel = null;
        SettingsSave.volume = 1;

        Assert.True(manager.LoadAll());
        // Comparing the serialized text covers the stored fields in one step. The checks after it
        // pin single values, so a fault shared by writing and reading would still show.
        Assert.Equal(saved, SaveSystemSerializer.SerializeType(typeof(PlayerSave)));
        Assert.Equal(250, PlayerSave.coins);
        Assert.Equal([new Vector2(1, 2), new Vector2(3, 4)], PlayerSave.path);
        Assert.Equal(3, PlayerSave.bestScores![Level.Hard]);
        Assert.Same(inventory, PlayerSave.inventory);
        Assert.Equal(2, PlayerSave.inventory.knives);
        Assert.Equal(7, PlayerSave.lastLevel);
        Assert.Equal(0.25f, SettingsSave.volume);
        Assert.Equal(
            ["saved PlayerSave", "saved SettingsSave", "all saved", "loaded PlayerSave", "loaded SettingsSave", "all loaded"],
            events.Events);
    }

    [Fact]
    public void DeleteThenLoadLeavesTheZeroValues()
    {
        PlayerSave.Fill();
        manager.SaveAll();
        using var events = SaveEvents.Record();
        Assert.True(manager.DeleteAll());
        // Deleting keeps the key and stores an empty text under it, so GetString does not fall
        // back to "missing".
        Assert.True(store.HasKey("Tovenrik.Utilities.Tests.Save.PlayerSave"));
        Assert.Equal(string.Empty, store.GetString("Tovenrik.Utilities.Tests.Save.PlayerSave", "missing"));
        AssertZero();

        // Loading after a delete succeeds and changes no field. No "loaded" event is raised for
        // either class, only the closing "all loaded".
        Assert.True(manager.LoadAll());
        AssertZero();
        Assert.Equal(["deleted PlayerSave", "deleted SettingsSave", "all deleted", "all loaded"], events.Events);

        static void AssertZero()
        {
            // The values are those of the types, not of the declarations: coins is 0 rather than
            // 1. Version is a constant, so it keeps its 3.
            Assert.Equal(0, PlayerSave.coins);
            Assert.Null(PlayerSave.playerName);
            Assert.Null(PlayerSave.inventory);
            Assert.Null(PlayerSave.lastLevel);
            Assert.Equal(Vector3.Zero, PlayerSave.lastPosition);
            Assert.Equal(Level.Easy, PlayerSave.difficulty);
            Assert.Equal(3, PlayerSave.Version);
            Assert.False(SettingsSave.vibration);
            Assert.Equal(0f, SettingsSave.volume);
        }
    }

    [Fact]
    public void AnUnmarkedClassIsRefusedForLoadAndSaveButDeleted()
    {
        store.SetString("Tovenrik.Utilities.Tests.Save.UnmarkedSave", "{\"value\":9}");
        // The constructor does not reset this class and the delete below leaves it at 0, so the
        // value is set here. A load that got through would turn the 5 into 9.
        UnmarkedSave.value = 5;
        using var events = SaveEvents.Record();
        using var log = Log.Capture();

        Assert.False(manager.Load(typeof(UnmarkedSave)));
        Assert.False(manager.Save(typeof(UnmarkedSave)));
        Assert.Equal(5, UnmarkedSave.value);
        Assert.Equal("{\"value\":9}", store.GetString("Tovenrik.Utilities.Tests.Save.UnmarkedSave"));
        Assert.Equal(
            ["Tovenrik.Utilities.Tests.Save.UnmarkedSave class is can not be loaded this type.",
             "Tovenrik.Utilities.Tests.Save.UnmarkedSave class is can not be saved this type."],
            log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.Empty(events.Events);

        // Deleting does not ask for the attribute: it empties the stored text, zeroes the fields
        // and raises its event even for a class that save and load refuse.
        Assert.True(manager.Delete(typeof(UnmarkedSave)));
        Assert.Equal(string.Empty, store.GetString("Tovenrik.Utilities.Tests.Save.UnmarkedSave", "missing"));
        Assert.Equal(0, UnmarkedSave.value);
        Assert.Null(UnmarkedSave.text);
        Assert.Equal(["deleted UnmarkedSave"], events.Events);
    }

    [Fact]
    public void AFieldAddedLaterKeepsItsValueAndAVanishedMemberIsIgnored()
    {
        SettingsSave.volume = 0.8f;
        // The text lacks volume and holds a member the class does not have. The load takes
        // vibration, leaves volume at 0.8 and skips removedField.
        store.SetString("Tovenrik.Utilities.Tests.Save.SettingsSave", "{\"vibration\":true,\"removedField\":[1,2]}");
        Assert.True(manager.Load(typeof(SettingsSave)));
        Assert.True(SettingsSave.vibration);
        Assert.Equal(0.8f, SettingsSave.volume);
    }

    [Fact]
    public void ALoadThatFailsPartWayLeavesEveryFieldAsItWas()
    {
        // FragileSave comes first, so its failure shows whether LoadAll goes on to SettingsSave.
        var fragile = new SaveManager(store, [typeof(FragileSave), typeof(SettingsSave)]);
        var nested = new Inventory { knives = 1, tags = ["old"] };
        FragileSave.first = 1;
        FragileSave.second = "before";
        FragileSave.nested = nested;
        FragileSave.numbers = [1];
        FragileSave.position = Vector3.One;
        FragileSave.level = Level.Normal;
        SettingsSave.volume = 0.5f;
        var before = SaveSystemSerializer.SerializeType(typeof(FragileSave));
        // The members before level can be read, and 2.5 is no value for an enum, so the failure
        // comes last. Assigning fields while reading would already have changed first to 2 by
        // then.
        store.SetString(
            "Tovenrik.Utilities.Tests.Save.FragileSave",
            "{\"first\":2,\"second\":\"after\",\"nested\":{\"knives\":5,\"tags\":[\"new\"]},\"numbers\":[7,8],\"position\":{\"x\":3},\"level\":2.5}");
        store.SetString("Tovenrik.Utilities.Tests.Save.SettingsSave", "{\"volume\":1}");
        using var events = SaveEvents.Record();
        using var log = Log.Capture();

        Assert.False(fragile.LoadAll());

        Assert.Equal(before, SaveSystemSerializer.SerializeType(typeof(FragileSave)));
        // The nested object is normally filled in place, so the same reference alone proves
        // little. Its knives must also still be 1, not the 5 from the text.
        Assert.Same(nested, FragileSave.nested);
        Assert.Equal(1, nested.knives);
        // The stored text for this class is valid and says 1, so 0.5 shows that LoadAll stopped at
        // the first failure.
        Assert.Equal(0.5f, SettingsSave.volume);
        Assert.Empty(events.Events);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Tovenrik.Utilities.Tests.Save.FragileSave class could not be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedWriteStoresNothing()
    {
        PlayerSave.Fill();
        manager.Save(typeof(PlayerSave));
        var stored = store.GetString("Tovenrik.Utilities.Tests.Save.PlayerSave");
        // A null inside the list makes writing fail. PlayerSave is first in the list, so SaveAll
        // ends before any class is announced as saved, and the earlier text must survive.
        PlayerSave.inventory = new Inventory { tags = ["ok", null!] };
        using var log = Log.Capture();
        using var events = SaveEvents.Record();

        Assert.False(manager.SaveAll());

        Assert.Equal(stored, store.GetString("Tovenrik.Utilities.Tests.Save.PlayerSave"));
        Assert.Empty(events.Events);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("none element", StringComparison.Ordinal));
    }

    [Fact]
    public void NonFiniteFloatsSurviveTheNextLoad()
    {
        SettingsSave.volume = float.PositiveInfinity;
        // vibration is written after volume, so getting true back shows that the text stays
        // readable beyond the infinite value.
        SettingsSave.vibration = true;
        manager.Save(typeof(SettingsSave));
        SettingsSave.volume = 0;
        SettingsSave.vibration = false;
        Assert.True(manager.Load(typeof(SettingsSave)));
        Assert.Equal(float.PositiveInfinity, SettingsSave.volume);
        Assert.True(SettingsSave.vibration);
    }

    [Fact]
    public void DebugLinesNameTheClassAndShowTheText()
    {
        // With the switch on, saving and loading each log the text and then a success line, while
        // deleting logs only success lines. PlayerSave gets its line although nothing was stored
        // for it.
        SaveManager.IsShowDebugLog = true;
        SettingsSave.volume = 0.5f;
        using var log = Log.Capture();
        manager.Save(typeof(SettingsSave));
        manager.Load(typeof(SettingsSave));
        manager.DeleteAll();
        Assert.Equal(
            ["{\"volume\":0.5,\"vibration\":false}",
             "Tovenrik.Utilities.Tests.Save.SettingsSave class has been saved successfully.",
             "{\"volume\":0.5,\"vibration\":false}",
             "Tovenrik.Utilities.Tests.Save.SettingsSave class has been loaded successfully.",
             "Tovenrik.Utilities.Tests.Save.PlayerSave save data has been deleted successfully.",
             "Tovenrik.Utilities.Tests.Save.SettingsSave save data has been deleted successfully.",
             "All classes save data have been deleted successfully."],
            log.Messages);
    }

    /// <summary>
    /// An empty class list counts as failure for loading and saving, which return false and raise
    /// nothing. Deleting nothing counts as success, and with debug lines off it adds no message.
    /// </summary>
    [Fact]
    public void WithNoSaveClassLoadAllAndSaveAllOnlyLogButDeleteAllRaisesItsEvent()
    {
        var empty = new SaveManager(store, []);
        using var events = SaveEvents.Record();
        using var log = Log.Capture();
        Assert.False(empty.LoadAll());
        Assert.False(empty.SaveAll());
        Assert.True(empty.DeleteAll());
        Assert.Equal(["all deleted"], events.Events);
        Assert.Equal(
            ["Could not find any class with SaveDefinitionClass attribute.", "Could not find any class with SaveDefinitionClass attribute."],
            log.Messages);
    }

    [Fact]
    public void CreationLoadsOnceAndASecondManagerDestroysItself()
    {
        PlayerSave.Fill();
        manager.SaveAll();
        // Clears the fields but not the store, so the 250 seen below can only come from the load
        // that adding the component starts.
        SaveManager.ResetSaveClass(typeof(PlayerSave));
        var scene = _host.Scene;
        using var events = SaveEvents.Record();
        using var log = Log.Capture();
        var first = scene.CreateObject("Saves").AddComponent(new SaveManager(store, Classes) { isShowDebugLog = true });
        try
        {
            Assert.Same(first, SaveManager.Instance);
            Assert.True(SaveManager.IsShowDebugLog);
            Assert.Equal(250, PlayerSave.coins);
            // This value is not in the store. If the second manager loaded before destroying
            // itself, coins would be 250 again.
            PlayerSave.coins = 3;

            // The opposite debug setting shows that the rejected manager does not overwrite the
            // switch either.
            var second = scene.CreateObject("Second saves").AddComponent(new SaveManager(store, Classes) { isShowDebugLog = false });

            Assert.True(second.IsDestroyed);
            Assert.Same(first, SaveManager.Instance);
            Assert.True(SaveManager.IsShowDebugLog);
            Assert.Equal(3, PlayerSave.coins);
            Assert.Equal(1, events.Events.Count(e => e == "all loaded"));
            Assert.Contains(
                "There is already another instance of SaveManager. You should avoid having two instances of SaveManager at the same time. Destroying second instance that is attached to : Second saves",
                log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        }
        finally
        {
            // Immediate destruction clears Instance before the next line reads it. The last check
            // shows that removing the manager leaves the save fields alone.
            scene.Destroy(first.Object, immediate: true);
        }

        Assert.Null(SaveManager.Instance);
        Assert.Equal(3, PlayerSave.coins);
    }

    [Fact]
    public void TheClassLevelOperationsWorkThroughTheCurrentManager()
    {
        const string key = "Tovenrik.Utilities.Tests.Save.PlayerSave";
        PlayerSave.Fill();
        // No manager is in the scene yet, and the one in the field does not count. Both calls
        // return false, log an error and write nothing.
        using (var log = Log.Capture())
        {
            Assert.False(SaveManager.SaveClass(typeof(PlayerSave)));
            Assert.False(SaveManager.LoadAllClasses());
            Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("there is no SaveManager", StringComparison.Ordinal)));
            Assert.False(store.HasKey(key));
        }

        var scene = _host.Scene;
        // Auto-load is off so that adding the manager does not load by itself. The fields keep
        // what Fill gave them, and the steps below control each load.
        var current = scene.CreateObject("Saves").AddComponent(new SaveManager(store, Classes) { isAutoLoadAtAwake = false });
        using var events = SaveEvents.Record();
        try
        {
            Assert.True(SaveManager.SaveClass(typeof(PlayerSave)));
            Assert.Equal(SaveSystemSerializer.SerializeType(typeof(PlayerSave)), store.GetString(key));
            Assert.True(SaveManager.SaveAllClasses());
            PlayerSave.coins = 1;
            Assert.True(SaveManager.LoadClass(typeof(PlayerSave)));
            Assert.Equal(250, PlayerSave.coins);
            Assert.True(SaveManager.LoadAllClasses());
            Assert.True(SaveManager.DeleteSaveClass(typeof(SettingsSave)));
            Assert.True(SaveManager.DeleteAllSaveClasses());
            Assert.Equal(0, PlayerSave.coins);
        }
        finally
        {
            scene.Destroy(current.Object, immediate: true);
        }

        // The first entry comes from SaveClass and the next three from SaveAllClasses; the loads
        // follow the same pattern. SettingsSave is deleted alone and again with the rest, and
        // raises its event both times.
        Assert.Equal(
            [
                "saved PlayerSave", "saved PlayerSave", "saved SettingsSave", "all saved",
                "loaded PlayerSave", "loaded PlayerSave", "loaded SettingsSave", "all loaded",
                "deleted SettingsSave", "deleted PlayerSave", "deleted SettingsSave", "all deleted",
            ],
            events.Events);
        Assert.False(SaveManager.DeleteAllSaveClasses());
    }

    [Fact]
    public void AManagerInASceneUsesTheScenesStoreAndCanSkipTheAutoLoad()
    {
        var sceneStore = SettingsStore.InMemory();
        sceneStore.SetString("Tovenrik.Utilities.Tests.Save.SettingsSave", "{\"volume\":0.125}");
        SettingsSave.volume = 1;
        var scene = new Scene(sceneStore);
        // Created without a store, the manager takes the one its scene was built with. The field
        // staying at 1 shows that nothing was loaded yet, since the stored text says 0.125.
        var quiet = scene.CreateObject("Saves").AddComponent(new SaveManager { isAutoLoadAtAwake = false });
        try
        {
            Assert.Equal(1f, SettingsSave.volume);
            Assert.Same(sceneStore, quiet.Store);
            Assert.True(quiet.Load(typeof(SettingsSave)));
            Assert.Equal(0.125f, SettingsSave.volume);
        }
        finally
        {
            scene.Destroy(quiet.Object, immediate: true);
        }
    }
}

[SaveDefinitionClass]
public static class OrderFirst
{
    public static int value;
}

/// <summary>
/// Declared after OrderFirst, because the list test compares the positions of the two.
/// </summary>
[SaveDefinitionClass]
public static class OrderSecond
{
    public static int value;

    /// <summary>Nested classes are never found, even when public and marked.</summary>
    [SaveDefinitionClass]
    public static class NestedSave
    {
        public static int value;
    }
}

/// <summary>
/// Marked but internal, so discovery leaves it out of the list and the manager warns about it
/// instead.
/// </summary>
[SaveDefinitionClass]
internal static class HiddenSave
{
    public static int value = 1;
}

[SaveDefinitionClass]
public class MarkedBase
{
    public static int baseValue;
}

/// <summary>
/// Carries no attribute itself. It is listed because its base class is marked.
/// </summary>
public class DerivedFromMarked : MarkedBase
{
    public static int derivedValue;
}

/// <summary>
/// With Inherited = false, an ordinary attribute lookup on a derived class does not return the
/// base's marker. Finding MarkerB therefore proves that the search walks the base classes itself.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DiscoveryMarkerAttribute : Attribute
{
}

[DiscoveryMarker]
public class MarkerA
{
}

public class MarkerB : MarkerA
{
}

[DiscoveryMarker]
internal sealed class MarkerHidden
{
}

/// <summary>
/// Public but unmarked, so it must not be listed. Its nested type is marked and public, and is left
/// out only for being nested.
/// </summary>
public static class MarkerHolder
{
    [DiscoveryMarker]
    public sealed class MarkerNested
    {
    }
}

[DiscoveryMarker]
public static class MarkerC
{
}

public class DiscoveryTests
{
    /// <summary>
    /// The comparison is exact, so it also proves that MarkerHidden and MarkerNested are left out.
    /// Moving or adding marked types in this assembly changes the expected list.
    /// </summary>
    [Fact]
    public void TopLevelPublicMarkedTypesAreFoundInDeclarationOrderThroughBaseClassesToo() =>
        Assert.Equal(
            [typeof(MarkerA), typeof(MarkerB), typeof(MarkerC)],
            SaveManager.GetStaticTypesWithAttribute(typeof(DiscoveryMarkerAttribute)));

    [Fact]
    public void TheSaveClassListHoldsTheMarkedClassesOfLoadedAssemblies()
    {
        // Registering the assembly before reading the list makes the result independent of whether
        // discovery already knows it.
        SaveManager.RegisterAssembly(typeof(OrderFirst).Assembly);
        var list = SaveManager.SaveClassList;
        Assert.True(list.ToList().IndexOf(typeof(OrderFirst)) < list.ToList().IndexOf(typeof(OrderSecond)));
        Assert.Contains(typeof(ExampleSave), list);
        Assert.Contains(typeof(DerivedFromMarked), list);
        Assert.DoesNotContain(typeof(OrderSecond.NestedSave), list);
        Assert.DoesNotContain(typeof(HiddenSave), list);
        Assert.DoesNotContain(typeof(UnmarkedSave), list);
        // Reading the property again returns the same object, so the list is kept and not rebuilt
        // on each read.
        Assert.Same(list, SaveManager.SaveClassList);
    }
}
