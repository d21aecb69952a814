using System.Collections;
using Tovenrik.Runtime.Physics;

namespace Tovenrik.Runtime;

/// <summary>
/// A behaviour on a scene object. Override the moments you need; the scene calls them in the order
/// documented on <see cref="Scene"/>. Exceptions thrown from a moment are logged and do not stop the frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool CreateCalled;
    internal bool Live;
    internal bool Started;
    internal bool PendingStart;
    internal bool DestroyPending;
    internal ComponentTypeInfo? TypeInfo;

    /// <summary>The object this component is on.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    /// <summary>The scene of the object; valid once the object is alive.</summary>
    public Scene Scene => Object.Scene ?? throw new InvalidOperationException($"'{GetType().Name}' on '{Object?.Name}' is not in a scene.");

    public string Name => Object.Name;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component takes part in per-frame and event moments. Toggling runs its enable/disable moment.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Object?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True when enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object is not null && Object.ActiveInHierarchy;

    public bool HasStarted => Started;

    /// <summary>Creation: once, when the component first comes alive on an active object.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Each time the component becomes enabled on an active object (after creation).</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>First frame: once, before the first per-frame call.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Each frame, scaled time in <see cref="FrameTime.DeltaTime"/>.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Each frame, after all per-frame calls and routines.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Each fixed physics step, before the physics world steps.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Another collider began to overlap a trigger (this object's or the other's).</summary>
    protected internal virtual void OnTriggerBegin(Collider other)
    {
    }

    /// <summary>Each physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerEnd(Collider other)
    {
    }

    /// <summary>A contact began with another collider.</summary>
    protected internal virtual void OnCollisionBegin(Collision collision)
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, when the component or its object is destroyed (only if it was created).</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnAppPause(bool paused)
    {
    }

    /// <summary>Immediate interface pass, during drawing after the canvases.</summary>
    protected internal virtual void OnImmediateGui()
    {
    }

    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => Object.GetComponentInParent<T>();

    /// <summary>
    /// Starts a waiting routine hosted by this component. It runs at once up to its first wait,
    /// then resumes after the per-frame calls. It stops when this component is destroyed or its object is deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Object?.Scene?.Routines.StopAll(this);

    public override string ToString() => $"{Object?.Name}:{GetType().Name}";
}
