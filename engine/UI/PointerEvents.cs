using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Input;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// The pointer event system (<see cref="FrameStep.PointerEvents"/>): for each touch of the engine's input module it finds the topmost
/// pointer target and sends down, up, click, begin drag / drag / end drag, enter and exit to the handler components
/// (interfaces above) on the target or the nearest parent that has one. Canvas groups that do not block the pointer
/// let it through; controls under non-interactable groups ignore it.
/// </summary>
/// <remarks>
/// A press that closes a screen must not reach what the next screen puts under the finger: a new press that comes
/// within <see cref="FollowUpSeconds"/> (unscaled time) of the last release and within <see cref="FollowUpDistance"/>
/// of where it was (the second press of a double click) reaches only the control that was under the finger at that
/// release. Landing on anything else (a control that has just appeared there), it reaches nothing: no down, no click,
/// no drag, though it still counts as over the interface.
/// </remarks>
public sealed class PointerEvents : IPointerModule
{
    private readonly UISystem _system;
    private readonly List<Finger> _fingers = new();
    private readonly List<Finger> _spare = new();
    private readonly List<SceneObject> _chain = new();
    private double _lastReleaseTime = double.NegativeInfinity;
    private Vector2 _lastReleasePosition;
    private SceneObject? _lastReleaseTarget;

    internal PointerEvents(UISystem system)
    {
        this._system = system;
    }

    /// <summary>Screen pixels a finger moves from its press point before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds of unscaled time after a release during which a press near it counts as a follow-up (see the remarks).</summary>
    public float FollowUpSeconds { get; set; } = 0.5f;

    /// <summary>Screen pixels from the last release within which a press counts as a follow-up (see the remarks).</summary>
    public float FollowUpDistance { get; set; } = 24f;

    /// <summary>
    /// True while a press near the last release would still count as its follow-up, so controls that have just appeared
    /// there do not take it yet (see the remarks).
    /// </summary>
    public bool IsFollowUpOpen => _system.Scene.Time.UnscaledTotalTime - _lastReleaseTime <= FollowUpSeconds;

    /// <summary>Presses that reached nothing because they followed a release onto a control that was not under it.</summary>
    public int FollowUpPressesDropped { get; private set; }

    /// <summary>True while the finger <paramref name="fingerId"/> is down over an interface element.</summary>
    public bool IsPointerOverElement(int fingerId)
    {
        for (var i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].Data.FingerId == fingerId)
            {
                return _fingers[i].Data.HitObject is not null;
            }
        }

        return false;
    }

    /// <summary>True while any finger is down over an interface element.</summary>
    public bool IsAnyPointerOverElement()
    {
        for (var i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].Data.HitObject is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <inheritdoc />
    public void DispatchPointerEvents(Scene scene)
    {
        _system.RefreshControls();
        if (scene.InputModule is not InputReader reader)
        {
            return;
        }

        var touches = reader.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            Handle(touches[i]);
        }

        // Fingers the input no longer lists (the module was replaced, say) end as cancelled.
        for (var i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            var seen = false;
            for (var k = 0; k < touches.Count; k++)
            {
                seen |= touches[k].FingerId == f.Data.FingerId;
            }

            if (!seen)
            {
                Release(f, cancelled: true, hit: null);
            }
        }
    }

    private void Handle(in Touch t)
    {
        var f = FindFinger(t.FingerId);
        var hitGraphic = _system.HitTest(t.Position);
        var hit = hitGraphic?.Object;
        if (f is null)
        {
            if (t.Phase != TouchPhase.Began)
            {
                return;
            }

            f = _spare.Count > 0 ? _spare[^1] : new Finger();
            if (_spare.Count > 0)
            {
                _spare.RemoveAt(_spare.Count - 1);
            }

            _fingers.Add(f);
            Press(f, t, hit);
            return;
        }

        f.Data.Position = t.Position;
        f.Data.Delta = t.DeltaPosition;
        f.Data.HitObject = hit;
        if (t.IsFinished)
        {
            Release(f, t.Phase == TouchPhase.Cancelled, hit);
            return;
        }

        UpdateHover(f, hit);
        if (f.DragTarget is not null && !f.Data.IsDragging && Vector2.Distance(t.Position, f.Data.PressPosition) >= DragThreshold)
        {
            f.Data.IsDragging = true;
            if (Find<IDragBeginTarget>(f.DragTarget) is { } begin)
            {
                SendAll<IDragBeginTarget>(begin, f.Data, static (h, e) => h.OnBeginDrag(e));
            }
        }

        if (f.Data.IsDragging && t.Phase == TouchPhase.Moved && f.DragTarget is not null)
        {
            var drag = Find<IDragTarget>(f.DragTarget);
            if (drag is not null)
            {
                SendAll<IDragTarget>(drag, f.Data, static (h, e) => h.OnDrag(e));
            }
        }
    }

    private void Press(Finger f, in Touch t, SceneObject? hit)
    {
        var e = f.Data;
        e.FingerId = t.FingerId;
        e.Position = t.Position;
        e.Delta = Vector2.Zero;
        e.PressPosition = t.Position;
        e.HitObject = hit;
        e.IsDragging = false;
        e.IsCancelled = false;
        f.Entered.Clear();
        UpdateHover(f, hit);

        var down = Find<IPointerDownTarget>(hit);
        var click = Find<IPointerClickTarget>(hit);
        if (IsStrayFollowUp(t.Position, down ?? click))
        {
            FollowUpPressesDropped++;
            e.PressTarget = null;
            f.ClickTarget = null;
            f.DragTarget = null;
            return;
        }

        f.ClickTarget = click;
        e.PressTarget = down ?? click;
        f.DragTarget = Find<IDragTarget>(hit);
        if (down is not null)
        {
            SendAll<IPointerDownTarget>(down, e, static (h, d) => h.OnPointerDown(d));
        }
    }

    // A press close after the last release, in time and place, onto a control other than the one under that release.
    private bool IsStrayFollowUp(Vector2 position, SceneObject? target)
    {
        if (target is null || ReferenceEquals(target, _lastReleaseTarget))
        {
            return false;
        }

        var since = _system.Scene.Time.UnscaledTotalTime - _lastReleaseTime;
        return since <= FollowUpSeconds && Vector2.Distance(position, _lastReleasePosition) <= FollowUpDistance;
    }

    private void Release(Finger f, bool cancelled, SceneObject? hit)
    {
        var e = f.Data;
        e.IsCancelled = cancelled;

        // What was under the finger as it lifted, before any handler below changes the screens.
        _lastReleaseTime = _system.Scene.Time.UnscaledTotalTime;
        _lastReleasePosition = e.Position;
        _lastReleaseTarget = Find<IPointerDownTarget>(hit) ?? Find<IPointerClickTarget>(hit);
        if (e.PressTarget is { } press && Find<IPointerUpTarget>(press) is { } up)
        {
            SendAll<IPointerUpTarget>(up, e, static (h, d) => h.OnPointerUp(d));
        }

        if (!cancelled && f.ClickTarget is not null && ReferenceEquals(Find<IPointerClickTarget>(hit), f.ClickTarget) && f.ClickTarget.ActiveInHierarchy)
        {
            SendAll<IPointerClickTarget>(f.ClickTarget, e, static (h, d) => h.OnPointerClick(d));
        }

        if (e.IsDragging && f.DragTarget is not null && Find<IDragEndTarget>(f.DragTarget) is { } end)
        {
            SendAll<IDragEndTarget>(end, e, static (h, d) => h.OnEndDrag(d));
        }

        e.IsDragging = false;
        UpdateHover(f, null);
        e.HitObject = null;
        e.PressTarget = null;
        f.ClickTarget = null;
        f.DragTarget = null;
        _fingers.Remove(f);
        _spare.Add(f);
    }

    private void UpdateHover(Finger f, SceneObject? hit)
    {
        _chain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            _chain.Add(t.Object);
            if (t.Object.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        // Leave what is no longer under the finger (deepest first), then enter what is new (outermost first).
        for (var i = 0; i < f.Entered.Count; i++)
        {
            var o = f.Entered[i];
            if (!_chain.Contains(o))
            {
                SendAll<IPointerExitTarget>(o, f.Data, static (h, d) => h.OnPointerExit(d));
            }
        }

        for (var i = _chain.Count - 1; i >= 0; i--)
        {
            var o = _chain[i];
            if (!f.Entered.Contains(o))
            {
                SendAll<IPointerEnterTarget>(o, f.Data, static (h, d) => h.OnPointerEnter(d));
            }
        }

        f.Entered.Clear();
        f.Entered.AddRange(_chain);
    }

    private Finger? FindFinger(int id)
    {
        for (var i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].Data.FingerId == id)
            {
                return _fingers[i];
            }
        }

        return null;
    }

    /// <summary>The first object, <paramref name="start"/> or a parent up to the canvas, with an enabled handler of type T.</summary>
    internal static SceneObject? Find<T>(SceneObject? start)
        where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            var isCanvas = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled)
                {
                    return t.Object;
                }

                isCanvas |= comps[i] is Canvas;
            }

            if (isCanvas)
            {
                break;
            }
        }

        return null;
    }

    private static void Send<T>(T handler, PointerEventData e, Action<T, PointerEventData> call)
    {
        try
        {
            call(handler, e);
        }
        catch (Exception ex)
        {
            Log.Unhandled(ex, $"{handler} pointer event");
        }
    }

    private static void SendAll<T>(SceneObject o, PointerEventData e, Action<T, PointerEventData> call)
        where T : class
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].IsActiveAndEnabled)
            {
                Send(h, e, call);
            }
        }
    }

    private sealed class Finger
    {
        public readonly PointerEventData Data = new();
        public readonly List<SceneObject> Entered = new();
        public SceneObject? ClickTarget;
        public SceneObject? DragTarget;
    }
}
