using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;

namespace Tovenrik.Runtime;

/// <summary>
/// The scene: its objects, their components, time, routines and the engine modules, run one frame at a time.
/// </summary>
/// <remarks>
/// One frame (<see cref="Tick"/>) runs the steps of <see cref="FrameStep"/> in their order, from
/// <see cref="FrameStep.Clock"/> to <see cref="FrameStep.Destroys"/>.
/// Drawing (<see cref="FrameStep.Drawing"/>: the world, the canvases, the immediate pass) is the window backend's, after <see cref="Tick"/>.
/// Within a step, components are called in scene order: the order in which they came alive, which for an
/// instantiated tree is depth first, parent before children, and components in their order on the object.
/// Components created while a step runs join its lists at the end of that step; destroyed ones are skipped at once.
/// The modules of these steps (input reader, physics world, interface system, tween runner) are installed when the
/// scene is made. The class is split by concern: this file holds the public API and lookups, Scene.Frame.cs the
/// frame, Scene.Lifecycle.cs the bookkeeping of creation, enabling, starts and destroys, Scene.Modules.cs the modules.
/// </remarks>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly ComponentList _updateList = new();
    private readonly ComponentList _lateList = new();
    private readonly ComponentList _physicsList = new();
    private readonly ComponentList _liveList = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponentQueue = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _startsDirty;

    // Set from signal handlers on other threads.
    private volatile bool _quitRequested;

    /// <summary>
    /// A scene on <paramref name="settings"/> (an in-memory store when null) with <paramref name="wallClock"/> as its
    /// calendar clock (the system's when null). It belongs to the host current on the calling flow, if any
    /// (<see cref="Host"/>).
    /// </summary>
    public Scene(SettingsStore? settings = null, TimeProvider? wallClock = null)
    {
        Host = HostContext.Current;
        Time = new FrameTime();
        Routines = new RoutineRunner(this);
        Settings = settings ?? SettingsStore.InMemory();
        WallClock = wallClock ?? TimeProvider.System;
        InstallModules();
    }

    public FrameTime Time { get; }

    public RoutineRunner Routines { get; }

    /// <summary>The persistent key/value settings store.</summary>
    public SettingsStore Settings { get; }

    /// <summary>The calendar clock (UTC dates; not the frame clock): the system's by default, a <see cref="ManualClock"/> in tests.</summary>
    public TimeProvider WallClock { get; set; }

    /// <summary>Screen size, DPI and focus, filled by the backend.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>Device and quality settings (shadows, platform, locale, version).</summary>
    public DeviceInfo Device { get; } = new();

    /// <summary>Per-frame timings and allocations, when switched on (the performance mode).</summary>
    public FrameProfiler Profiler { get; } = new();

    /// <summary>What the window backend draws for this scene (headless runs never draw).</summary>
    public DrawRegistry Drawing { get; } = new();

    /// <summary>The interface toolkit's hit test, once a canvas exists; null means no interface.</summary>
    public IInterfaceHitTest? InterfaceHitTest { get; set; }

    public IInputModule? InputModule { get; set; }

    public IPhysicsModule? PhysicsModule { get; set; }

    public IPointerModule? PointerModule { get; set; }

    public ITweenModule? TweenModule { get; set; }

    public ILayoutModule? LayoutModule { get; set; }

    /// <summary>The platform's raw input for this frame (filled by the backend, or by hand in tests).</summary>
    public RawInput RawInput { get; } = new();

    /// <summary>
    /// The host the scene belongs to: the one current when it was made, or set by the host that runs it. Its frames and
    /// moments run with this host current, so their log lines, event lines and asset folders are the host's.
    /// </summary>
    public HostContext? Host { get; set; }

    /// <summary>True once something asked the program to stop (see <see cref="RequestQuit"/>).</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Exit code asked for with <see cref="RequestQuit"/>.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Raised once when the scene shuts down (window closed or loop ended), before the store is flushed.</summary>
    public event Action? ShuttingDown;

    /// <summary>Asks the main loop to stop after this frame. Safe to call from any thread.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        ExitCode = exitCode;
        _quitRequested = true;
    }

    /// <summary>
    /// Ends the scene: raises <see cref="ShuttingDown"/>, flushes the settings store, and from then on the scene is
    /// never current (<see cref="IsEnded"/>), so the state its doors kept gives way. A second call does nothing.
    /// </summary>
    public void Shutdown()
    {
        if (IsEnded)
        {
            return;
        }

        using (Enter())
        {
            try
            {
                ShuttingDown?.Invoke();
            }
            catch (Exception e)
            {
                Log.Unhandled(e, "Shutdown");
            }

            ShuttingDown = null;
            try
            {
                Settings.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings store could not be written at shutdown: {e.Message}");
            }
        }

        IsEnded = true;
    }

    /// <summary>True while the application is paused (minimised or in the background).</summary>
    public bool IsAppPaused { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Number of live components that have per-frame calls.</summary>
    public int UpdateCount => _updateList.Count;

    /// <summary>A per-scene service (a module's state), made on first use.</summary>
    public T GetService<T>(Func<Scene, T> create)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    // ---------------------------------------------------------------- objects

    /// <summary>Makes a live object at the root, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        if (parent is not null)
        {
            return new SceneObject(name, parent.Object);
        }

        var o = new SceneObject(name);
        Add(o);
        return o;
    }

    /// <summary>
    /// Adds a tree built without a scene. Creation and enable moments of the whole tree run, depth first,
    /// before this returns.
    /// </summary>
    public SceneObject Add(SceneObject root, Transform? parent = null)
    {
        if (root.Scene is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
        }

        if (root.Transform.Parent is not null && parent is null)
        {
            throw new InvalidOperationException($"'{root.Name}' has a parent outside any scene; add that parent instead.");
        }

        if (parent is not null)
        {
            root.Transform.SetParentField(parent);
            parent.AttachChildSilently(root.Transform);
        }
        else
        {
            _roots.Add(root);
        }

        using (Enter())
        {
            BringAlive(root);
        }

        return root;
    }

    /// <summary>Builds a template and adds it (see <see cref="Add"/>), at a world position if given.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null, System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null)
    {
        var root = template.Build();
        if (position is { } p)
        {
            root.Transform.LocalPosition = parent is null ? p : parent.InverseTransformPoint(p);
        }

        if (rotation is { } q)
        {
            root.Transform.LocalRotation = parent is null ? q : System.Numerics.Quaternion.Inverse(parent.WorldRotation) * q;
        }

        return Add(root, parent);
    }

    /// <summary>
    /// Destroys an object and its children: disable moments, then destroyed moments, depth first.
    /// Immediate, or at the end of the frame (the default).
    /// </summary>
    public void Destroy(SceneObject obj, bool immediate = false)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (immediate)
        {
            using var scope = Enter();
            DestroyNow(obj);
        }
        else if (!_destroyQueue.Contains(obj))
        {
            _destroyQueue.Add(obj);
        }
    }

    /// <summary>Destroys one component, immediately or at the end of the frame.</summary>
    public void Destroy(Component c, bool immediate = false)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (immediate)
        {
            using var scope = Enter();
            DestroyComponentNow(c);
        }
        else if (!c.DestroyPending)
        {
            c.DestroyPending = true;
            _destroyComponentQueue.Add(c);
        }
    }

    /// <summary>First active object with the tag, in scene order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var found = FindWithTag(r, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindWithTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return null;
        }

        if (o.Tag == tag)
        {
            return o;
        }

        foreach (var c in o.Transform.Children)
        {
            var found = FindWithTag(c.Object, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>First object with the name, depth first, including inactive ones.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name)
            {
                return r;
            }

            var t = r.Transform.Find(name);
            if (t is not null)
            {
                return t.Object;
            }
        }

        return null;
    }

    /// <summary>First component of type T in the scene, depth first over the roots; inactive objects only if asked.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var r in _roots)
        {
            var found = r.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type T in the scene, depth first.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
        {
            r.GetComponentsInChildren(list, includeInactive);
        }

        return list;
    }

    /// <summary>Every live component, in scene order (destroyed ones skipped).</summary>
    public void ForEachLive<T>(Action<T> action)
        where T : class
    {
        _liveList.BeginIteration();
        for (var i = 0; i < _liveList.Count; i++)
        {
            if (_liveList[i] is T t && !_liveList[i]!.IsDestroyed)
            {
                action(t);
            }
        }

        _liveList.EndIteration();
    }
}
