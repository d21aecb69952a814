using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Input;

/// <summary>Rays from the touch point and drag deltas along a surface.</summary>
/// <remarks>
/// Offsets are in inches on the screen and become pixels times <see cref="ScreenDPI"/>. Every ray cast first checks
/// that the first touch is down, held or being released; otherwise (or with no camera) it misses and the hit is the
/// empty hit (no collider, distance 0, zero vectors). Distances are world units. Rays come from <see cref="GameCamera"/>,
/// or the scene's main camera when that camera is gone.
/// </remarks>
public sealed partial class InputHandler
{
    private static Camera? RayCamera =>
        GameCamera is { IsDestroyed: false } c ? c : LiveScene is { } s ? Camera.Main(s) : null;

    private static bool IsTouchActive => GetMouseButton() || GetMouseButtonUp();

    /// <summary>The camera's ray through the touch point moved by <paramref name="offset"/> inches.</summary>
    /// <exception cref="InvalidOperationException">There is no camera to cast from.</exception>
    public static Ray RayForRaycastWithMousePosition(Vector3 offset = default)
    {
        var camera = RayCamera ?? throw new InvalidOperationException("No camera for touch rays: the scene has no main camera and none was set with SetGameCamera.");
        var p = GetMousePosition() + (offset * ScreenDPI);
        return camera.ScreenPointToRay(new Vector2(p.X, p.Y));
    }

    /// <summary>Whether the touch ray hits a collider on the layers of <paramref name="layerMask"/> within <paramref name="distance"/>.</summary>
    public static bool RaycastWithMousePosition(float distance, int layerMask, Vector3 offset = default) =>
        Cast(offset, out _, distance, layerMask, TriggerHandling.Default);

    /// <summary>The touch ray moved by <paramref name="offset"/> inches, against every layer.</summary>
    public static bool RaycastWithMousePosition(Vector3 offset, out RaycastHit hit, float distance) =>
        Cast(offset, out hit, distance, Layers.All, TriggerHandling.Default);

    /// <summary>The touch ray against every layer.</summary>
    public static bool RaycastWithMousePosition(out RaycastHit hit, float distance, Vector3 offset = default) =>
        Cast(offset, out hit, distance, Layers.All, TriggerHandling.Default);

    /// <summary>The touch ray with a layer mask and trigger handling (by default the physics setting for rays and triggers).</summary>
    public static bool RaycastWithMousePosition(Vector3 offset, out RaycastHit hit, float distance, int layerMask, TriggerHandling triggerInteraction = TriggerHandling.Default) =>
        Cast(offset, out hit, distance, layerMask, triggerInteraction);

    /// <summary>The touch ray with a layer mask.</summary>
    public static bool RaycastWithMousePosition(out RaycastHit hit, float distance, int layerMask, Vector3 offset = default) =>
        Cast(offset, out hit, distance, layerMask, TriggerHandling.Default);

    /// <summary>The touch ray against <paramref name="collider"/> only.</summary>
    public static bool RaycastWithMousePosition(out RaycastHit hit, float distance, Collider collider, Vector3 offset = default)
    {
        hit = default;
        if (!IsTouchActive || RayCamera is null || collider is null)
        {
            return false;
        }

        var ray = RayForRaycastWithMousePosition(offset);
        return collider.Raycast(ray.Origin, ray.Direction, out hit, distance);
    }

    /// <summary>The drag since the touch began across surfaces on the layers of <paramref name="layerMask"/>, world units.</summary>
    public static bool DeltaWorldPositionWithRay(out Vector3 deltaPosition, out RaycastHit hit, float distance, int layerMask) =>
        DragSinceBegan(RaycastWithMousePosition(out hit, distance, layerMask), hit, out deltaPosition);

    /// <summary>The drag since the touch began across <paramref name="collider"/>, world units.</summary>
    public static bool DeltaWorldPositionWithRay(out Vector3 deltaPosition, out RaycastHit hit, float distance, Collider collider) =>
        DragSinceBegan(RaycastWithMousePosition(out hit, distance, collider), hit, out deltaPosition);

    /// <summary>The movement across surfaces on the layers of <paramref name="layerMask"/> since the previous call, world units.</summary>
    public static bool DeltaWorldPositionWithRayForFrame(out Vector3 deltaPosition, out RaycastHit hit, float distance, int layerMask) =>
        DragForFrame(RaycastWithMousePosition(out hit, distance, layerMask), hit, out deltaPosition);

    /// <summary>The movement across <paramref name="collider"/> since the previous call, world units.</summary>
    public static bool DeltaWorldPositionWithRayForFrame(out Vector3 deltaPosition, out RaycastHit hit, float distance, Collider collider) =>
        DragForFrame(RaycastWithMousePosition(out hit, distance, collider), hit, out deltaPosition);

    /// <summary>
    /// Screen movement (pixels) of a drag that began on a surface on the layers of <paramref name="layerMask"/>. It shares
    /// the last touch position with the per-frame update, so called after that update in the same frame it reads zero.
    /// </summary>
    public static bool DeltaScreenPositionWithRay(out Vector3 deltaPosition, out RaycastHit hit, float distance, int layerMask) =>
        ScreenDragFromSurface(RaycastWithMousePosition(out hit, distance, layerMask), out deltaPosition);

    /// <summary>Screen movement (pixels) of a drag that began on <paramref name="collider"/> (see the layer-mask overload).</summary>
    public static bool DeltaScreenPositionWithRay(out Vector3 deltaPosition, out RaycastHit hit, float distance, Collider collider) =>
        ScreenDragFromSurface(RaycastWithMousePosition(out hit, distance, collider), out deltaPosition);

    private static bool Cast(Vector3 offset, out RaycastHit hit, float distance, int layerMask, TriggerHandling triggers)
    {
        hit = default;
        var scene = LiveScene;
        if (!IsTouchActive || scene is null || RayCamera is null)
        {
            return false;
        }

        var ray = RayForRaycastWithMousePosition(offset);
        return Tovenrik.Runtime.Physics.Physics.Raycast(scene, ray.Origin, ray.Direction, out hit, distance, layerMask, triggers);
    }

    private static bool DragSinceBegan(bool hits, RaycastHit hit, out Vector3 deltaPosition)
    {
        var state = State;
        if (hits)
        {
            if (GetMouseButtonDown())
            {
                state.FirstRayWorldPosition = hit.Point;
                state.LastRayWorldPosition = hit.Point;
            }
            else if (GetMouseButton())
            {
                state.LastRayWorldPosition = hit.Point;
            }
        }
        else if (!GetMouseButton())
        {
            deltaPosition = Vector3.Zero;
            return false;
        }

        deltaPosition = state.LastRayWorldPosition - state.FirstRayWorldPosition;
        return true;
    }

    private static bool DragForFrame(bool hits, RaycastHit hit, out Vector3 deltaPosition)
    {
        var state = State;
        if (!hits)
        {
            deltaPosition = Vector3.Zero;
            return false;
        }

        if (GetMouseButtonDown())
        {
            state.FirstRayWorldPosition = hit.Point;
            state.LastRayWorldPosition = hit.Point;
            deltaPosition = Vector3.Zero;
            return false;
        }

        deltaPosition = hit.Point - state.LastRayWorldPosition;
        state.LastRayWorldPosition = hit.Point;
        return true;
    }

    private static bool ScreenDragFromSurface(bool hits, out Vector3 deltaPosition)
    {
        // A hit needs a live touch, so the state written here is always the current scene's own.
        var state = State;
        var began = GetMouseButtonDown();
        if (hits && began)
        {
            state.IsActiveDeltaScreenPositionWithRay = true;
        }

        if (state.IsActiveDeltaScreenPositionWithRay)
        {
            var position = GetMousePosition();
            if (!began)
            {
                deltaPosition = position - state.LastMousePosition;
                state.LastMousePosition = position;
                return true;
            }

            state.FirstMousePosition = position;
            state.LastMousePosition = position;
        }

        deltaPosition = Vector3.Zero;
        return false;
    }
}
