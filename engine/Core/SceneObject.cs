namespace Tovenrik.Runtime;

/// <summary>
/// An object of the scene: a name, a tag, a layer, an active flag, a transform and ordered components.
/// An object made with no scene (a template being built) comes alive when it is added to a scene;
/// an object made under a live parent is alive at once.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    /// <summary>Makes an object with no scene (to be added later), or under <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent is not null)
        {
            Transform.SetParentField(parent.Transform);
            parent.Transform.AttachChildSilently(Transform);
            _activeInHierarchy = parent.ActiveInHierarchy;
            _layer = parent._layer;
            if (parent.Scene is not null)
            {
                parent.Scene.BringAlive(this);
            }
        }
    }

    public string Name { get; set; }

    /// <summary>Tag text; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index, 0..31 (see <see cref="Layers"/> for names).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            }

            _layer = value;
        }
    }

    /// <summary>Sets the layer by name (see <see cref="Layers"/>).</summary>
    public string LayerName
    {
        get => Layers.NameOf(_layer);
        set => Layer = Layers.IndexOf(value);
    }

    public Transform Transform { get; }

    /// <summary>The scene this object lives in, or null while it is a template being built or after it was destroyed.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True when the tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component. On a live, active object its creation and enable moments run before this returns.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component made by the caller (same moments as the parameterless overload).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' was destroyed.");
        }

        if (c.Object is not null)
        {
            throw new InvalidOperationException("A component belongs to one object.");
        }

        c.Object = this;
        _components.Add(c);
        if (Scene is not null)
        {
            Scene.OnComponentAdded(c);
        }
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First component of type T on this object or its descendants (depth first), skipping inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All components of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.Object.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First component of type T on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Activates or deactivates this object. Deactivating runs the disable moment of every enabled
    /// component below and stops their routines; activating runs creation (for components never created)
    /// and the enable moment.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parentActive = Transform.Parent?.Object._activeInHierarchy ?? true;
        var now = parentActive && _activeSelf;
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        if (Scene is not null)
        {
            Scene.OnActivationChanged(this, now);
        }

        foreach (var child in Transform.Children.ToArray())
        {
            child.Object.RefreshActiveInHierarchy();
        }
    }

    internal void OnParentChanged(Scene? oldScene)
    {
        var newParent = Transform.Parent;
        var newScene = newParent?.Object.Scene ?? oldScene;
        if (newParent is null)
        {
            oldScene?.AddRoot(this);
        }

        if (Scene is null && newScene is not null)
        {
            newScene.BringAlive(this);
        }

        RefreshActiveInHierarchy();
    }

    internal List<Component> ComponentList => _components;

    internal void RefreshActiveFromParent()
    {
        _activeInHierarchy = (Transform.Parent?.Object._activeInHierarchy ?? true) && _activeSelf;
        foreach (var child in Transform.Children)
        {
            child.Object.RefreshActiveFromParent();
        }
    }

    internal void SetActiveInHierarchyField(bool value) => _activeInHierarchy = value;

    public override string ToString() => Name;
}
