namespace KitchenFling.Engine;

/// <summary>
/// The scene: its objects, their components, time, routines and the engine modules, run one frame at a time.
/// </summary>
/// <remarks>
/// One frame (<see cref="Tick"/>), in this order:
/// <list type="number">
/// <item>The clock advances: unscaled delta clamped to <see cref="FrameTime.MaxDeltaTime"/>, scaled delta = unscaled x time scale, frame count + 1.</item>
/// <item>Input is read (<see cref="InputModule"/>).</item>
/// <item>First-frame calls (<see cref="Component.OnStart"/>) for components created since, enabled on active objects;
/// components created by these calls get theirs in the same pass.</item>
/// <item>Physics, once per fixed step owed: physics-step calls, then <see cref="PhysicsModule"/> steps the world and sends trigger and collision messages.</item>
/// <item>Interface pointer events (<see cref="PointerModule"/>).</item>
/// <item>Per-frame calls (<see cref="Component.OnUpdate"/>).</item>
/// <item>Waiting routines resume.</item>
/// <item>Tweens and delayed calls advance (<see cref="TweenModule"/>).</item>
/// <item>Late per-frame calls (<see cref="Component.OnLateUpdate"/>), then interface layout (<see cref="LayoutModule"/>).</item>
/// <item>End-of-frame destroys.</item>
/// </list>
/// Drawing (the world, the canvases, the immediate pass) is the window backend's, after <see cref="Tick"/>.
/// Within a step, components are called in scene order: the order in which they came alive, which for an
/// instantiated tree is depth first, parent before children, and components in their order on the object.
/// Components created while a step runs join its lists at the end of that step; destroyed ones are skipped at once.
/// </remarks>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private readonly ComponentList updateList = new();
    private readonly ComponentList lateList = new();
    private readonly ComponentList physicsList = new();
    private readonly ComponentList liveList = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> destroyComponentQueue = new();
    private readonly Dictionary<Type, object> services = new();
    private bool startsDirty;

    // Set from signal handlers on other threads.
    private volatile bool quitRequested;

    public Scene(SettingsStore? settings = null, IWallClock? wallClock = null)
    {
        Time = new FrameTime();
        Routines = new RoutineRunner(this);
        Settings = settings ?? SettingsStore.InMemory();
        WallClock = wallClock ?? new SystemClock();
    }

    public FrameTime Time { get; }

    public RoutineRunner Routines { get; }

    /// <summary>The persistent key/value settings store.</summary>
    public SettingsStore Settings { get; }

    /// <summary>The calendar clock; tests set it by hand.</summary>
    public IWallClock WallClock { get; set; }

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

    /// <summary>True once something asked the program to stop (see <see cref="RequestQuit"/>).</summary>
    public bool QuitRequested => quitRequested;

    /// <summary>Exit code asked for with <see cref="RequestQuit"/>.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Raised once when the scene shuts down (window closed or loop ended), before the store is flushed.</summary>
    public event Action? ShuttingDown;

    /// <summary>Asks the main loop to stop after this frame. Safe to call from any thread.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        ExitCode = exitCode;
        quitRequested = true;
    }

    /// <summary>Ends the scene: raises <see cref="ShuttingDown"/> and flushes the settings store.</summary>
    public void Shutdown()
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

    /// <summary>True while the application is paused (minimised or in the background).</summary>
    public bool IsAppPaused { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Number of live components that have per-frame calls.</summary>
    public int UpdateCount => updateList.Count;

    /// <summary>A per-scene service (a module's state), made on first use.</summary>
    public T GetService<T>(Func<Scene, T> create)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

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
            roots.Add(root);
        }

        BringAlive(root);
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
            DestroyNow(obj);
        }
        else if (!destroyQueue.Contains(obj))
        {
            destroyQueue.Add(obj);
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
            DestroyComponentNow(c);
        }
        else if (!c.destroyPending)
        {
            c.destroyPending = true;
            destroyComponentQueue.Add(c);
        }
    }

    /// <summary>First active object with the tag, in scene order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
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
        foreach (var r in roots)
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
        foreach (var r in roots)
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
        foreach (var r in roots)
        {
            r.GetComponentsInChildren(list, includeInactive);
        }

        return list;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds (see the class remarks for the order).</summary>
    public void Tick(double unscaledDelta)
    {
        if (IsAppPaused)
        {
            // A paused (minimised) application does not advance: its clocks stand still.
            return;
        }

        Time.BeginFrame(unscaledDelta);
        Log.CurrentFrame = Time.FrameCount;

        var profiling = Profiler.Enabled;
        var mark = profiling ? FrameProfiler.Now() : 0;
        InputModule?.ReadInput(this);

        RunStarts();
        if (profiling)
        {
            Profiler.Add(FramePart.Update, mark);
            mark = FrameProfiler.Now();
        }

        var steps = Time.Stepper.Advance(Time.ScaledDelta);
        Time.PhysicsStepsThisFrame = steps;
        for (var s = 0; s < steps; s++)
        {
            Time.InPhysicsStep = true;
            try
            {
                physicsList.BeginIteration();
                for (var i = 0; i < physicsList.Count; i++)
                {
                    var c = physicsList[i];
                    if (c is not null && c.IsActiveAndEnabled)
                    {
                        try
                        {
                            c.OnPhysicsStep();
                        }
                        catch (Exception e)
                        {
                            Log.Unhandled(e, $"{c}.OnPhysicsStep");
                        }
                    }
                }

                physicsList.EndIteration();
                PhysicsModule?.Step(this, Time.FixedDeltaTime);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }

        if (profiling)
        {
            Profiler.Add(FramePart.Physics, mark);
            mark = FrameProfiler.Now();
        }

        PointerModule?.DispatchPointerEvents(this);
        if (profiling)
        {
            Profiler.Add(FramePart.Interface, mark);
            mark = FrameProfiler.Now();
        }

        updateList.BeginIteration();
        for (var i = 0; i < updateList.Count; i++)
        {
            var c = updateList[i];
            if (c is not null && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnUpdate();
                }
                catch (Exception e)
                {
                    Log.Unhandled(e, $"{c}.OnUpdate");
                }
            }
        }

        updateList.EndIteration();

        Routines.Resume();

        TweenModule?.Advance(this, Time.ScaledDelta, Time.UnscaledDeltaTime);

        lateList.BeginIteration();
        for (var i = 0; i < lateList.Count; i++)
        {
            var c = lateList[i];
            if (c is not null && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnLateUpdate();
                }
                catch (Exception e)
                {
                    Log.Unhandled(e, $"{c}.OnLateUpdate");
                }
            }
        }

        lateList.EndIteration();
        if (profiling)
        {
            Profiler.Add(FramePart.Update, mark);
            mark = FrameProfiler.Now();
        }

        LayoutModule?.Layout(this);
        if (profiling)
        {
            Profiler.Add(FramePart.Interface, mark);
            mark = FrameProfiler.Now();
        }

        FlushDestroys();
        if (profiling)
        {
            Profiler.Add(FramePart.Update, mark);
        }
    }

    /// <summary>Runs the immediate interface pass of every live component (the window backend calls it while drawing).</summary>
    public void RunImmediateGui()
    {
        liveList.BeginIteration();
        for (var i = 0; i < liveList.Count; i++)
        {
            var c = liveList[i];
            if (c is not null && c.IsActiveAndEnabled && c.typeInfo!.HasImmediateGui)
            {
                try
                {
                    c.OnImmediateGui();
                }
                catch (Exception e)
                {
                    Log.Unhandled(e, $"{c}.OnImmediateGui");
                }
            }
        }

        liveList.EndIteration();
    }

    /// <summary>Pauses or resumes the application: every live component gets its pause moment; while paused, frames do not advance time.</summary>
    public void SetAppPaused(bool paused)
    {
        if (IsAppPaused == paused)
        {
            return;
        }

        IsAppPaused = paused;
        liveList.BeginIteration();
        for (var i = 0; i < liveList.Count; i++)
        {
            var c = liveList[i];
            if (c is not null && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnAppPause(paused);
                }
                catch (Exception e)
                {
                    Log.Unhandled(e, $"{c}.OnAppPause");
                }
            }
        }

        liveList.EndIteration();
    }

    /// <summary>Every live component, in scene order (destroyed ones skipped).</summary>
    public void ForEachLive<T>(Action<T> action)
        where T : class
    {
        liveList.BeginIteration();
        for (var i = 0; i < liveList.Count; i++)
        {
            if (liveList[i] is T t && !liveList[i]!.IsDestroyed)
            {
                action(t);
            }
        }

        liveList.EndIteration();
    }

    // ---------------------------------------------------------------- internals

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o))
        {
            roots.Add(o);
        }
    }

    internal void BringAlive(SceneObject root)
    {
        // First give the whole tree its scene, so creation moments can reach any object in it.
        SetSceneRecursive(root);
        root.RefreshActiveFromParent();
        CreateRecursive(root);
    }

    private void SetSceneRecursive(SceneObject o)
    {
        o.Scene = this;
        foreach (var c in o.Transform.Children)
        {
            SetSceneRecursive(c.Object);
        }
    }

    private void CreateRecursive(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        if (o.ActiveInHierarchy)
        {
            // A snapshot: creation calls may add or destroy components of this object.
            foreach (var c in o.ComponentList.ToArray())
            {
                BringComponentAlive(c);
            }
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CreateRecursive(children[i].Object);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Object.ActiveInHierarchy)
        {
            BringComponentAlive(c);
        }
    }

    private void BringComponentAlive(Component c)
    {
        if (c.IsDestroyed || !c.Object.ActiveInHierarchy)
        {
            return;
        }

        if (!c.created)
        {
            c.created = true;
            c.typeInfo = ComponentTypeInfo.Of(c.GetType());
            liveList.Add(c);
            Call(c, static x => x.OnCreate(), "OnCreate");
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled && !c.live)
        {
            c.live = true;
            Call(c, static x => x.OnEnabled(), "OnEnabled");
        }

        if (!c.started && !c.pendingStart)
        {
            c.pendingStart = true;
            pendingStart.Add(c);
            startsDirty = true;
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.created || c.IsDestroyed || !c.Object.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled && !c.live)
        {
            c.live = true;
            Call(c, static x => x.OnEnabled(), "OnEnabled");
        }
        else if (!c.Enabled && c.live)
        {
            c.live = false;
            Call(c, static x => x.OnDisabled(), "OnDisabled");
        }
    }

    internal void OnActivationChanged(SceneObject o, bool active)
    {
        var list = o.ComponentList;
        if (active)
        {
            foreach (var c in list.ToArray())
            {
                BringComponentAlive(c);
            }
        }
        else
        {
            Routines.StopAllOn(o);
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.live)
                {
                    c.live = false;
                    Call(c, static x => x.OnDisabled(), "OnDisabled");
                }
            }
        }
    }

    private void RunStarts()
    {
        // Loops so components created by first-frame calls start in the same pass.
        var guard = 0;
        while (startsDirty && guard++ < 64)
        {
            startsDirty = false;
            var batch = startBatch;
            batch.Clear();
            batch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.IsDestroyed)
                {
                    c.pendingStart = false;
                    continue;
                }

                if (!c.IsActiveAndEnabled)
                {
                    // Waits until it is enabled on an active object.
                    pendingStart.Add(c);
                    continue;
                }

                c.pendingStart = false;
                c.started = true;
                var info = c.typeInfo!;
                if (info.HasUpdate)
                {
                    updateList.Add(c);
                }

                if (info.HasLateUpdate)
                {
                    lateList.Add(c);
                }

                if (info.HasPhysicsStep)
                {
                    physicsList.Add(c);
                }

                Call(c, static x => x.OnStart(), "OnStart");
            }
        }

        // Components still waiting for enable are retried each frame; keep the flag so they are seen.
        if (pendingStart.Count > 0)
        {
            startsDirty = true;
        }
    }

    private void FlushDestroys()
    {
        if (destroyComponentQueue.Count > 0)
        {
            var cs = destroyComponentQueue.ToArray();
            destroyComponentQueue.Clear();
            foreach (var c in cs)
            {
                DestroyComponentNow(c);
            }
        }

        if (destroyQueue.Count > 0)
        {
            var os = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in os)
            {
                DestroyNow(o);
            }
        }

        updateList.Compact();
        lateList.Compact();
        physicsList.Compact();
        liveList.Compact();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        DisableRecursive(obj);
        DestroyedRecursive(obj);
        if (obj.Transform.Parent is null)
        {
            roots.Remove(obj);
        }
        else
        {
            obj.Transform.DetachFromParentSilently();
        }
    }

    private void DisableRecursive(SceneObject o)
    {
        Routines.StopAllOn(o);
        foreach (var c in o.ComponentList)
        {
            if (c.live)
            {
                c.live = false;
                Call(c, static x => x.OnDisabled(), "OnDisabled");
            }
        }

        foreach (var child in o.Transform.Children.ToArray())
        {
            DisableRecursive(child.Object);
        }
    }

    private void DestroyedRecursive(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.ComponentList.ToArray())
        {
            MarkDestroyed(c);
        }

        foreach (var child in o.Transform.Children.ToArray())
        {
            DestroyedRecursive(child.Object);
        }

        o.Scene = null;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        StopAllRoutinesOf(c);
        if (c.live)
        {
            c.live = false;
            Call(c, static x => x.OnDisabled(), "OnDisabled");
        }

        MarkDestroyed(c);
        c.Object.RemoveComponentEntry(c);
    }

    private void StopAllRoutinesOf(Component c) => Routines.StopAll(c);

    private void MarkDestroyed(Component c)
    {
        var wasCreated = c.created;
        c.IsDestroyed = true;
        if (wasCreated)
        {
            Call(c, static x => x.OnDestroyed(), "OnDestroyed");
        }

        updateList.MarkRemoved();
        lateList.MarkRemoved();
        physicsList.MarkRemoved();
        liveList.MarkRemoved();
    }

    private static void Call(Component c, Action<Component> moment, string name)
    {
        try
        {
            moment(c);
        }
        catch (Exception e)
        {
            Log.Unhandled(e, $"{c}.{name}");
        }
    }
}

/// <summary>Screen size and density, filled by the backend each frame.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 960;

    /// <summary>Dots per inch reported by the system; 0 when it reports none.</summary>
    public float Dpi { get; set; }

    /// <summary>True while the window has the input focus.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>True while the window is fullscreen.</summary>
    public bool IsFullscreen { get; set; }
}

/// <summary>Device facts and quality settings.</summary>
public sealed class DeviceInfo
{
    /// <summary>Whether the world is drawn with shadows.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    public string Platform { get; set; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    public string Locale { get; set; } = System.Globalization.CultureInfo.CurrentCulture.Name;

    public string AppVersion { get; set; } = "1.0.0";

    public string ProductName { get; set; } = string.Empty;

    /// <summary>Whether the network can be reached; the platform layer keeps it current.</summary>
    public bool IsNetworkReachable { get; set; } = true;
}
