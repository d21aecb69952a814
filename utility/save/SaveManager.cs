using System.Reflection;
using Tovenrik.Runtime.Assets;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Save;

/// <summary>
/// Saves, loads, deletes and resets the public class-level fields of the save classes (classes marked with
/// <see cref="SaveDefinitionClassAttribute"/>). Each class is one JSON text (see <see cref="SaveSystemSerializer"/>)
/// in the settings store under the class's full name, so classes are kept independently. The manager never saves
/// on its own: only <see cref="SaveClass"/> and <see cref="SaveAllClasses"/> (or a manager's <see cref="Save"/> and <see cref="SaveAll"/>) write.
/// </summary>
/// <remarks>
/// <para>
/// Place one manager in the first scene. On creation it becomes its scene's <see cref="Instance"/> and, when
/// <see cref="isAutoLoadAtAwake"/> is set, loads every save class; a second manager logs an error and destroys
/// itself. The manager works on the settings store it was given (<see cref="Store"/>), or on its scene's store.
/// </para>
/// <para>
/// Discovery: <see cref="SaveClassList"/> is built once per process, on first use, from the assemblies loaded at
/// that moment, in load order, and the types of each in declaration order. An assembly that nothing has touched
/// yet is not loaded; call <see cref="RegisterAssembly"/> (for example with <c>typeof(MySave).Assembly</c>) before
/// the first load, or at any time later, to make sure its save classes are in the list. Registering after the list
/// was built appends that assembly's save classes at the end.
/// </para>
/// <para>
/// The operations are class-level (<see cref="SaveClass"/>, <see cref="LoadAllClasses"/> and the others) and
/// work through the current manager: the manager of the current scene (<see cref="Scene.Current"/>); with none they
/// log an error and return false. The events, the debug-log switch and the current manager are the current scene's:
/// each scene has its own, so a scene that ends takes its manager with it and a new scene's manager saves into the
/// new scene's store. Each manager also has them
/// as its own (<see cref="Save"/>, <see cref="LoadAll"/> ...), on its store and its classes, which tests use.
/// </para>
/// Failures are logged as errors and end the call without storing anything; the operations return false then.
/// Everything runs on the caller's thread; subscribing to the events is safe from any thread.
/// </remarks>
public sealed class SaveManager : Component, IAfterLoad
{
    private static readonly object ListGate = new();
    private static List<Type>? _saveClassList;
    private static List<Type>? _unlistable;

    private readonly HashSet<Type> _warned = new();

    private readonly IReadOnlyList<Type>? _ownClasses;
    private SettingsStore? _store;

    /// <summary>Load all save classes when the component is created.</summary>
    public bool isAutoLoadAtAwake = true;

    /// <summary>Presentation flag for an inspector; no effect at run time.</summary>
    public bool isFoldoutVariablesWhenLoad = true;

    /// <summary>Copied into <see cref="IsShowDebugLog"/> when the component's settings are loaded, and when it becomes the current manager.</summary>
    public bool isShowDebugLog;

    /// <summary>A manager on its scene's settings store, working on <see cref="SaveClassList"/>.</summary>
    public SaveManager()
    {
    }

    /// <summary>A manager on <paramref name="store"/>, working on <see cref="SaveClassList"/>.</summary>
    public SaveManager(SettingsStore store)
    {
        this._store = store ?? throw new ArgumentNullException(nameof(store));
    }

    /// <summary>A manager on <paramref name="store"/> that works on exactly <paramref name="saveClasses"/>, in that order, instead of the discovered list.</summary>
    public SaveManager(SettingsStore store, IEnumerable<Type> saveClasses)
        : this(store)
    {
        _ownClasses = saveClasses?.ToArray() ?? throw new ArgumentNullException(nameof(saveClasses));
    }

    /// <summary>Raised by <see cref="Save"/> after the text was stored (the current scene's subscribers; see the remarks).</summary>
    public static event Action<Type>? OnSaveClassSaved
    {
        add => SaveManagerState.Writable(nameof(OnSaveClassSaved)).AddSaved(value);
        remove => SaveManagerState.Current?.RemoveSaved(value);
    }

    /// <summary>Raised by <see cref="Load"/> after a non-empty text was read into the class.</summary>
    public static event Action<Type>? OnSaveClassLoaded
    {
        add => SaveManagerState.Writable(nameof(OnSaveClassLoaded)).AddLoaded(value);
        remove => SaveManagerState.Current?.RemoveLoaded(value);
    }

    /// <summary>Raised by <see cref="Delete"/>.</summary>
    public static event Action<Type>? OnSaveClassDeleted
    {
        add => SaveManagerState.Writable(nameof(OnSaveClassDeleted)).AddDeleted(value);
        remove => SaveManagerState.Current?.RemoveDeleted(value);
    }

    /// <summary>Raised by <see cref="SaveAll"/> after the last class.</summary>
    public static event Action? OnAllSaveClassesSaved
    {
        add => SaveManagerState.Writable(nameof(OnAllSaveClassesSaved)).AddAllSaved(value);
        remove => SaveManagerState.Current?.RemoveAllSaved(value);
    }

    /// <summary>Raised by <see cref="LoadAll"/> after the last class.</summary>
    public static event Action? OnAllSaveClassesLoaded
    {
        add => SaveManagerState.Writable(nameof(OnAllSaveClassesLoaded)).AddAllLoaded(value);
        remove => SaveManagerState.Current?.RemoveAllLoaded(value);
    }

    /// <summary>Raised by <see cref="DeleteAll"/> after the last class (also when there is none).</summary>
    public static event Action? OnAllSaveClassesDeleted
    {
        add => SaveManagerState.Writable(nameof(OnAllSaveClassesDeleted)).AddAllDeleted(value);
        remove => SaveManagerState.Current?.RemoveAllDeleted(value);
    }

    /// <summary>When true, the operations log their texts and success lines (the current scene's switch; false outside any scene).</summary>
    public static bool IsShowDebugLog
    {
        get => SaveManagerState.Current?.IsShowDebugLog ?? false;
        set => SaveManagerState.Writable(nameof(IsShowDebugLog)).IsShowDebugLog = value;
    }

    /// <summary>The current scene's manager, or null (none, destroyed, or no scene current).</summary>
    public static SaveManager? Instance => SaveManagerState.Current?.Instance is { IsDestroyed: false } m ? m : null;

    /// <summary>The save classes of the process in discovery order, built on first read and then kept.</summary>
    public static IReadOnlyList<Type> SaveClassList
    {
        get
        {
            lock (ListGate)
            {
                if (_saveClassList is null)
                {
                    _saveClassList = GetStaticTypesWithAttribute(typeof(SaveDefinitionClassAttribute));
                    _unlistable = FindUnlistable(AppDomain.CurrentDomain.GetAssemblies());
                }

                return _saveClassList;
            }
        }
    }

    /// <summary>
    /// The classes of the loaded assemblies that are marked for saving but cannot be in <see cref="SaveClassList"/>:
    /// nested or not public (save classes are top-level public classes). Found with the list; saving and loading all
    /// classes warns about each once.
    /// </summary>
    public static IReadOnlyList<Type> UnlistableSaveClasses
    {
        get
        {
            _ = SaveClassList;
            lock (ListGate)
            {
                return _unlistable!.ToArray();
            }
        }
    }

    /// <summary>The settings store the texts live in: the one given to the manager, else its scene's store.</summary>
    public SettingsStore Store
    {
        get => _store ?? Object?.Scene?.Settings
            ?? throw new InvalidOperationException("This SaveManager has no settings store: give it one, or add it to a scene.");
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The class-level state this manager reports to: its scene's, or for a manager in no scene (one made with a store,
    /// as tests do) the current scene's; null when there is neither.
    /// </summary>
    private SaveManagerState? Shared => Object?.Scene is { } scene ? SaveManagerState.Of(scene) : SaveManagerState.Current;

    private bool ShowDebugLog => Shared?.IsShowDebugLog ?? false;

    /// <summary>The classes this manager saves and loads: the list it was given, else <see cref="SaveClassList"/>.</summary>
    public IReadOnlyList<Type> SaveClasses => _ownClasses ?? SaveClassList;

    /// <summary>
    /// Makes sure the save classes of <paramref name="assembly"/> are in <see cref="SaveClassList"/>: the assembly is
    /// loaded by the call itself, so it is found when the list is built; when the list already exists, the
    /// assembly's save classes that are not in it yet are appended.
    /// </summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (ListGate)
        {
            if (_saveClassList is null)
            {
                return;
            }

            var attribute = typeof(SaveDefinitionClassAttribute);
            if (!AssembliesThatCanCarry(attribute, [.. AppDomain.CurrentDomain.GetAssemblies().Append(assembly).Distinct()]).Contains(assembly))
            {
                return;
            }

            var found = new List<Type>();
            AddTypesWithAttribute(assembly, attribute, found);
            foreach (var t in found)
            {
                if (!_saveClassList.Contains(t))
                {
                    _saveClassList.Add(t);
                }
            }

            foreach (var t in FindUnlistable([assembly]))
            {
                if (!_unlistable!.Contains(t))
                {
                    _unlistable.Add(t);
                }
            }
        }
    }

    /// <summary>
    /// A new list of the top-level public types that carry <paramref name="attributeType"/> (directly or through a
    /// base class), for every assembly loaded in the process in load order and its types in declaration order.
    /// </summary>
    public static List<Type> GetStaticTypesWithAttribute(Type attributeType)
    {
        ArgumentNullException.ThrowIfNull(attributeType);
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        var capable = AssembliesThatCanCarry(attributeType, assemblies);
        var result = new List<Type>();
        foreach (var assembly in assemblies)
        {
            if (capable.Contains(assembly))
            {
                AddTypesWithAttribute(assembly, attributeType, result);
            }
        }

        return result;
    }

    private static List<Type> FindUnlistable(Assembly[] assemblies)
    {
        var attribute = typeof(SaveDefinitionClassAttribute);
        var capable = AssembliesThatCanCarry(attribute, assemblies);
        var found = new List<Type>();
        foreach (var assembly in assemblies)
        {
            if (!capable.Contains(assembly))
            {
                continue;
            }

            foreach (var t in TypesOf(assembly))
            {
                if (t is { IsPublic: false } && !IsCompilerMade(t) && Carries(t, attribute))
                {
                    found.Add(t);
                }
            }
        }

        return found;
    }

    private static bool IsCompilerMade(Type t) =>
        t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), inherit: false) || t.Name.Contains('<', StringComparison.Ordinal);

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t is not null).ToArray()!;
        }
        catch (NotSupportedException)
        {
            return [];
        }
    }

    private static void AddTypesWithAttribute(Assembly assembly, Type attributeType, List<Type> into)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        catch (NotSupportedException)
        {
            return;
        }

        foreach (var t in types)
        {
            if (t is { IsPublic: true } && Carries(t, attributeType))
            {
                into.Add(t);
            }
        }
    }

    /// <summary>
    /// The assemblies whose types can carry the attribute: its own assembly, the ones that reference it, and the
    /// ones that reference those (a class can carry it through a base class from another assembly). Skipping the
    /// rest keeps the framework's assemblies out of the scan.
    /// </summary>
    private static HashSet<Assembly> AssembliesThatCanCarry(Type attributeType, Assembly[] assemblies)
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { attributeType.Assembly.GetName().Name ?? string.Empty };
        var capable = new HashSet<Assembly> { attributeType.Assembly };
        var references = assemblies.ToDictionary(a => a, ReferencedNames);
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var assembly in assemblies)
            {
                if (!capable.Contains(assembly) && references[assembly].Any(names.Contains))
                {
                    capable.Add(assembly);
                    names.Add(assembly.GetName().Name ?? string.Empty);
                    changed = true;
                }
            }
        }

        return capable;
    }

    private static string[] ReferencedNames(Assembly assembly)
    {
        try
        {
            return assembly.GetReferencedAssemblies().Select(r => r.Name ?? string.Empty).ToArray();
        }
        catch (NotSupportedException)
        {
            return [];
        }
    }

    private static bool Carries(Type type, Type attributeType)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsDefined(attributeType, inherit: false))
            {
                return true;
            }
        }

        return false;
    }

    // ---------------------------------------------------------------- class-level operations

    /// <summary>
    /// Loads one save class through the current manager (<see cref="Instance"/>); see <see cref="Load"/>.
    /// False, with an error in the log, when no manager is current.
    /// </summary>
    public static bool LoadClass(Type saveClassType) => Current(nameof(LoadClass))?.Load(saveClassType) ?? false;

    /// <summary>Saves one save class through the current manager; see <see cref="Save"/>. False when no manager is current.</summary>
    public static bool SaveClass(Type saveClassType) => Current(nameof(SaveClass))?.Save(saveClassType) ?? false;

    /// <summary>Loads every save class through the current manager; see <see cref="LoadAll"/>. False when no manager is current.</summary>
    public static bool LoadAllClasses() => Current(nameof(LoadAllClasses))?.LoadAll() ?? false;

    /// <summary>Saves every save class through the current manager; see <see cref="SaveAll"/>. False when no manager is current.</summary>
    public static bool SaveAllClasses() => Current(nameof(SaveAllClasses))?.SaveAll() ?? false;

    /// <summary>Deletes one class's text through the current manager; see <see cref="Delete"/>. False when no manager is current.</summary>
    public static bool DeleteSaveClass(Type saveClassType) => Current(nameof(DeleteSaveClass))?.Delete(saveClassType) ?? false;

    /// <summary>Deletes every save class through the current manager; see <see cref="DeleteAll"/>. False when no manager is current.</summary>
    public static bool DeleteAllSaveClasses() => Current(nameof(DeleteAllSaveClasses))?.DeleteAll() ?? false;

    private static SaveManager? Current(string operation)
    {
        if (Instance is { } current)
        {
            return current;
        }

        Log.Error(Scene.Current is null
            ? $"SaveManager.{operation} did nothing: no scene is current, and the current SaveManager is the current scene's. Call it from the scene's code, or with the scene current."
            : $"SaveManager.{operation} did nothing: there is no SaveManager. Place one in the first scene before saving or loading.");
        return null;
    }

    // ---------------------------------------------------------------- operations of one manager

    /// <summary>
    /// Reads the text stored under the class's full name into its class-level fields. An empty text does nothing.
    /// False (with an error in the log) when the class is not a save class of this manager or the text does not read;
    /// the fields are then unchanged.
    /// </summary>
    public bool Load(Type saveClassType)
    {
        ArgumentNullException.ThrowIfNull(saveClassType);
        var name = SaveTypeInfo.FullNameOf(saveClassType);
        if (!SaveClasses.Contains(saveClassType))
        {
            WarnIfUnlistable(saveClassType);
            Log.Error($"{name} class is can not be loaded this type.");
            return false;
        }

        WarnIfNothingToStore(saveClassType);

        var text = Store.GetString(name, string.Empty);
        if (text.Length == 0)
        {
            return true;
        }

        try
        {
            SaveSystemDeserializer.DeserializeType(text, saveClassType);
        }
        catch (Exception e)
        {
            Log.Error($"{name} class could not be loaded: {e.Message}");
            return false;
        }

        if (ShowDebugLog)
        {
            Log.Info(text);
            Log.Info($"{name} class has been loaded successfully.");
        }

        Shared?.Loaded?.Invoke(saveClassType);
        return true;
    }

    /// <summary>
    /// Writes the class's fields as JSON text and stores it under the class's full name, replacing any earlier text.
    /// False (with an error in the log, nothing stored) when the class is not a save class of this manager or cannot be written.
    /// </summary>
    public bool Save(Type saveClassType)
    {
        ArgumentNullException.ThrowIfNull(saveClassType);
        var name = SaveTypeInfo.FullNameOf(saveClassType);
        if (!SaveClasses.Contains(saveClassType))
        {
            WarnIfUnlistable(saveClassType);
            Log.Error($"{name} class is can not be saved this type.");
            return false;
        }

        WarnIfNothingToStore(saveClassType);

        string text;
        try
        {
            text = SaveSystemSerializer.SerializeType(saveClassType);
            Store.SetString(name, text);
        }
        catch (Exception e)
        {
            Log.Error($"{name} class could not be saved: {e.Message}");
            return false;
        }

        if (ShowDebugLog)
        {
            Log.Info(text);
            Log.Info($"{name} class has been saved successfully.");
        }

        Shared?.Saved?.Invoke(saveClassType);
        return true;
    }

    /// <summary>Loads every save class in list order; the first failure ends the call. False when the list is empty or a class failed.</summary>
    public bool LoadAll() => ForAll(Load, static s => s?.AllLoaded);

    /// <summary>Saves every save class in list order; the first failure ends the call. False when the list is empty or a class failed.</summary>
    public bool SaveAll() => ForAll(Save, static s => s?.AllSaved);

    private bool ForAll(Func<Type, bool> operation, Func<SaveManagerState?, Action?> done)
    {
        if (_ownClasses is null)
        {
            // Marked classes that discovery had to leave out would otherwise be skipped without a word.
            foreach (var t in UnlistableSaveClasses)
            {
                WarnIfUnlistable(t);
            }
        }

        var list = SaveClasses.ToArray();
        if (list.Length == 0)
        {
            Log.Warning("Could not find any class with SaveDefinitionClass attribute.");
            return false;
        }

        foreach (var t in list)
        {
            if (!operation(t))
            {
                return false;
            }
        }

        done(Shared)?.Invoke();
        return true;
    }

    /// <summary>
    /// One warning (once per class and manager) for a class marked for saving that cannot be a save class: nested, or
    /// not public. The Part's own error for the call follows it.
    /// </summary>
    private void WarnIfUnlistable(Type type)
    {
        if (!Carries(type, typeof(SaveDefinitionClassAttribute)) || type.IsPublic || !_warned.Add(type))
        {
            return;
        }

        var name = SaveTypeInfo.FullNameOf(type);
        Log.Warning(type.IsNested
            ? $"{name} is marked [SaveDefinitionClass] but is nested in {type.DeclaringType!.Name}: save classes are top-level public classes, so it is not in the save-class list and is neither saved nor loaded. Move it out of {type.DeclaringType.Name}."
            : $"{name} is marked [SaveDefinitionClass] but is not public: save classes are top-level public classes, so it is not in the save-class list and is neither saved nor loaded. Make it public.");
    }

    /// <summary>
    /// One warning (once per class and manager) for a save class that has nothing the save system can store: it keeps
    /// only a save class's public static fields, and this one has none (its values may live in static properties,
    /// which are not saved).
    /// </summary>
    private void WarnIfNothingToStore(Type type)
    {
        if (SaveTypeInfo.Of(type).StaticFields.Length > 0 || !_warned.Add(type))
        {
            return;
        }

        var name = SaveTypeInfo.FullNameOf(type);
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)
            .Where(static p => p.CanWrite && p.GetIndexParameters().Length == 0)
            .Select(static p => p.Name)
            .ToList();
        Log.Warning(properties.Count == 0
            ? $"{name} is a save class with nothing to save: the save system stores a save class's public static fields, and it has none; its text is an empty object."
            : $"{name} is a save class with nothing to save: the save system stores a save class's public static fields, and it has none; its public static properties ({string.Join(", ", properties)}) are not saved. Make them fields.");
    }

    /// <summary>
    /// Stores the empty text under the class's full name (the key stays) and resets the class's fields to their
    /// zero values. Any class is accepted, marked or not. False (with an error in the log) when the store cannot be written.
    /// </summary>
    public bool Delete(Type saveClassType)
    {
        ArgumentNullException.ThrowIfNull(saveClassType);
        var name = SaveTypeInfo.FullNameOf(saveClassType);
        try
        {
            Store.SetString(name, string.Empty);
        }
        catch (Exception e)
        {
            Log.Error($"{name} save data could not be deleted: {e.Message}");
            return false;
        }

        ResetSaveClass(saveClassType);
        if (ShowDebugLog)
        {
            Log.Info(name + " save data has been deleted successfully.");
        }

        Shared?.Deleted?.Invoke(saveClassType);
        return true;
    }

    /// <summary>Deletes every save class in list order; logs and raises its event even when the list is empty.</summary>
    public bool DeleteAll()
    {
        foreach (var t in SaveClasses.ToArray())
        {
            if (!Delete(t))
            {
                return false;
            }
        }

        if (ShowDebugLog)
        {
            Log.Info("All classes save data have been deleted successfully.");
        }

        Shared?.AllDeleted?.Invoke();
        return true;
    }

    /// <summary>
    /// Sets every public non-constant class-level field of <paramref name="saveClass"/> to the zero value of its type
    /// (none, 0, false, all-zero records); declared initial values are not restored. Class-level read-only fields,
    /// which the runtime does not let change, keep their values.
    /// </summary>
    public static void ResetSaveClass(Type saveClass)
    {
        ArgumentNullException.ThrowIfNull(saveClass);
        foreach (var field in SaveTypeInfo.Of(saveClass).StaticFields)
        {
            field.SetValue(null, field.TypeInfo.ZeroValue);
        }
    }

    /// <summary>Sets one field of <paramref name="obj"/> (the class-level field when <paramref name="obj"/> is none) to its zero value.</summary>
    public static void ResetField(FieldInfo fieldInfo, object? obj)
    {
        ArgumentNullException.ThrowIfNull(fieldInfo);
        if (fieldInfo.IsLiteral || (fieldInfo.IsStatic && fieldInfo.IsInitOnly))
        {
            return;
        }

        fieldInfo.SetValue(fieldInfo.IsStatic ? null : obj, SaveTypeInfo.Of(fieldInfo.FieldType).ZeroValue);
    }

    // ---------------------------------------------------------------- lifecycle

    /// <summary>Copies <see cref="isShowDebugLog"/> into <see cref="IsShowDebugLog"/> (of the manager's scene).</summary>
    public void OnAfterLoad()
    {
        if (Shared is { } shared)
        {
            shared.IsShowDebugLog = isShowDebugLog;
        }
    }

    /// <summary>
    /// Becomes its scene's current manager and loads all classes, or, when the scene has a current manager already,
    /// destroys itself. A manager of a scene that has ended never stands in the way: each scene has its own.
    /// </summary>
    protected override void OnCreate()
    {
        var shared = SaveManagerState.Of(Scene);
        if (shared.Instance is { IsDestroyed: false } other && other != this)
        {
            Log.Error("There is already another instance of SaveManager. You should avoid having two instances of SaveManager at the same time. Destroying second instance that is attached to : " + Object.Name);
            Scene.Destroy(this, immediate: true);
            return;
        }

        shared.Instance = this;

        // Components built in code have their settings in place when they are created; nothing else loads them.
        OnAfterLoad();
        if (isAutoLoadAtAwake)
        {
            LoadAll();
        }
    }

    /// <summary>Stops being its scene's current manager. Nothing is saved.</summary>
    protected override void OnDestroyed()
    {
        if (Object?.Scene is { } scene && SaveManagerState.Of(scene) is { } shared && shared.Instance == this)
        {
            shared.Instance = null;
        }
    }
}
