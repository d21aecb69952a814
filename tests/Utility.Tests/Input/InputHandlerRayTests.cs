/*
 * Checks how the input handler's static queries turn a screen touch into world rays, collider hits
 * and drag distances. Rig passes a callback to HandlerRig that builds the camera and two walls
 * before the handler is added, and keeps the wall colliders in static fields. Each test therefore
 * calls Rig first, then presses, moves and releases in bottom-left pixels, one frame per call, and
 * queries after it. The screen drag test instead queries from a component inside the frame.
 */
using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Input;

namespace Tovenrik.Utilities.Tests.Input;

/// <summary>
/// A camera at z = 10 looking along −z at two walls: a near one (z from 0 to 1, layer 8) covering the left half of
/// the screen's middle, and a far one (z from −3 to −2, layer 9) behind everything.
/// </summary>
public class InputHandlerRayTests
{
    private const int NearLayer = 8;
    private const int FarLayer = 9;

    /// <summary>
    /// Replaced by each Rig call, so they are valid only after it. Tests of one class run one after
    /// another in xUnit, so they do not overwrite each other's walls.
    /// </summary>
    private static BoxCollider _near = null!;
    private static BoxCollider _far = null!;

    private static HandlerRig Rig(Action<Scene>? first = null) => new(before: scene =>
    {
        // Runs ahead of the camera and walls, so objects made here come before the handler in the
        // scene; the drag probe depends on that order.
        first?.Invoke(scene);
        var cam = scene.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, 10);
        // The half turn about y makes the camera look along −z, with +x still to the right on the
        // screen.
        cam.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        cam.AddComponent<Camera>();
        // Centre −5 and width 10 span x from −10 to 0, so the right edge falls on screen x = 500.
        // The face towards the camera is at z = 0.5 + 0.5 = 1.
        _near = Wall(scene, "Near", new Vector3(-5, 0, 0.5f), new Vector3(10, 4, 1), NearLayer);
        _far = Wall(scene, "Far", new Vector3(0, 0, -2.5f), new Vector3(100, 100, 1), FarLayer);
    });

    private static BoxCollider Wall(Scene scene, string name, Vector3 at, Vector3 size, int layer)
    {
        var o = scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void RayGoesThroughTheTouchMovedByTheOffsetInInches()
    {
        using var rig = Rig();
        // The middle of the 1000 x 1000 screen, where the ray runs straight along −z without
        // leaning.
        rig.Press(500, 500);
        var ray = InputHandler.RayForRaycastWithMousePosition();
        Assert.Equal(-1f, ray.Direction.Z, 4);
        Assert.Equal(0f, ray.Origin.X, 4);

        // One inch right is 100 pixels at 100 DPI: the ray leans right.
        var moved = InputHandler.RayForRaycastWithMousePosition(new Vector3(1, 0, 0));
        Assert.True(moved.Direction.X > 0.01f);
        var expected = Camera.Main(rig.Scene)!.ScreenPointToRay(new Vector2(600, 500));
        Assert.Equal(expected.Direction, moved.Direction);
    }

    [Fact]
    public void RayCastsNeedATouchAndHonourMasksAndSingleColliders()
    {
        using var rig = Rig();
        Assert.False(InputHandler.RaycastWithMousePosition(out var hit, 100f));
        Assert.Null(hit.Collider);
        // A miss also clears the hit, so a caller can't read a stale collider.
        Assert.Equal(default, hit);

        rig.Press(400, 500);
        Assert.True(InputHandler.RaycastWithMousePosition(out hit, 100f));
        Assert.Same(_near, hit.Collider);
        Assert.Equal(1f, hit.Point.Z, 3);

        // The mask leaves out layer 8, so the ray passes through the near wall.
        Assert.True(InputHandler.RaycastWithMousePosition(out hit, 100f, 1 << FarLayer));
        Assert.Same(_far, hit.Collider);
        // The far wall's front is at z = −2, twelve units from the camera, so a length of 5 falls
        // short.
        Assert.False(InputHandler.RaycastWithMousePosition(5f, 1 << FarLayer));
        // Given a collider, the query tests that one alone and the near wall in front does not
        // block it.
        Assert.True(InputHandler.RaycastWithMousePosition(out hit, 100f, _far));
        Assert.Same(_far, hit.Collider);

        // Two inches right of the touch is past the near wall's edge.
        Assert.True(InputHandler.RaycastWithMousePosition(new Vector3(2, 0, 0), out hit, 100f));
        Assert.Same(_far, hit.Collider);

        // The touch still counts in the frame of its release and is gone one frame later.
        rig.Release(400, 500);
        Assert.True(InputHandler.RaycastWithMousePosition(out _, 100f));
        rig.Idle();
        Assert.False(InputHandler.RaycastWithMousePosition(out hit, 100f, _far));
        Assert.Equal(default, hit);
    }

    [Fact]
    public void WorldDragSinceBeganKeepsTheLastHitWhileHeld()
    {
        using var rig = Rig();
        var mask = 1 << NearLayer;
        rig.Press(300, 500);
        // The press itself is already a hit on the wall, so the answer is true with a zero drag.
        Assert.True(InputHandler.DeltaWorldPositionWithRay(out var delta, out _, 100f, mask));
        Assert.Equal(Vector3.Zero, delta);

        rig.Move(400, 500);
        Assert.True(InputHandler.DeltaWorldPositionWithRay(out delta, out var hit, 100f, mask));
        Assert.True(delta.X > 0.1f);
        // Both hits lie on the wall's flat front face, so the drag has no depth.
        Assert.Equal(0f, delta.Z, 4);
        var held = delta;

        // Off the wall while held: the last hit stands.
        rig.Move(800, 500);
        Assert.True(InputHandler.DeltaWorldPositionWithRay(out delta, out hit, 100f, mask));
        // A true result doesn't promise a collider: the drag is the held one, but this frame's ray
        // hit nothing.
        Assert.Null(hit.Collider);
        Assert.Equal(held, delta);

        // Released off the wall: nothing.
        rig.Release(800, 500);
        Assert.False(InputHandler.DeltaWorldPositionWithRay(out delta, out _, 100f, mask));
        Assert.Equal(Vector3.Zero, delta);
    }

    [Fact]
    public void WorldDragForFrameIsTheMovementSinceTheLastCall()
    {
        using var rig = Rig();
        rig.Press(300, 500);
        // The first call has no earlier point to measure from, so it returns false; the next calls
        // measure from the one before.
        Assert.False(InputHandler.DeltaWorldPositionWithRayForFrame(out var delta, out _, 100f, _near));
        Assert.Equal(Vector3.Zero, delta);

        rig.Move(350, 500);
        Assert.True(InputHandler.DeltaWorldPositionWithRayForFrame(out var first, out _, 100f, _near));
        rig.Move(400, 500);
        Assert.True(InputHandler.DeltaWorldPositionWithRayForFrame(out var second, out _, 100f, _near));
        Assert.True(first.X > 0 && second.X > 0);
        Assert.True(InputHandler.DeltaWorldPositionWithRay(out var total, out _, 100f, _near));
        // The two steps, 300 to 350 and 350 to 400, add up to the whole drag since the press.
        Assert.Equal(0f, total.X - first.X - second.X, 4);

        rig.Move(900, 500);
        // Unlike the drag since the press, the per-frame drag does not hold its last value off the
        // wall.
        Assert.False(InputHandler.DeltaWorldPositionWithRayForFrame(out delta, out _, 100f, _near));
        Assert.Equal(Vector3.Zero, delta);
    }

    [Theory]
    [InlineData(300f, true)]
    [InlineData(700f, false)]
    public void ScreenDragCountsOnlyWhenItBeganOnTheSurface(float pressX, bool beganOnSurface)
    {
        // The probe runs before the handler in each frame, so it sees the move before the handler records it.
        var probe = new ScreenDragProbe();
        using var rig = Rig(scene => scene.CreateObject("Probe").AddComponent(probe));
        rig.Press(pressX, 500);
        rig.Move(pressX + 20, 510);
        rig.Move(pressX + 50, 510);
        rig.Release(pressX + 50, 510);
        rig.Idle();

        // One entry each for press, move, move, release and idle. The moves go from 300 to 320 and
        // then to 350, giving 20 and 30 in x; y changes only in the first, by 10. The release is
        // at the last position, so it is true with zero.
        var expected = beganOnSurface
            ? new[] { (false, Vector3.Zero), (true, new Vector3(20, 10, 0)), (true, new Vector3(30, 0, 0)), (true, Vector3.Zero), (false, Vector3.Zero) }
            : new[] { (false, Vector3.Zero), (false, Vector3.Zero), (false, Vector3.Zero), (false, Vector3.Zero), (false, Vector3.Zero) };
        // The rig's constructor has already stepped the host, so only the last five results belong
        // to these frames.
        Assert.Equal(expected, probe.Results.TakeLast(5));
    }

    /// <summary>
    /// Asks for the screen drag once per update and keeps the answers, since a query made after the
    /// step would see the handler's updated record.
    /// </summary>
    private sealed class ScreenDragProbe : Component
    {
        public List<(bool, Vector3)> Results { get; } = new();

        protected override void OnUpdate()
        {
            var ok = InputHandler.DeltaScreenPositionWithRay(out var delta, out _, 100f, _near);
            Results.Add((ok, delta));
        }
    }
}
