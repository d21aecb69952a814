/*
 * Checks the camera's mapping between screen and world, the choice of a scene's main camera, and
 * the rig that moves the camera so that target bounds fill the view. Most tests build a scene
 * through MakeCamera, give a CameraRig bounds or a tree of meshes, let it act by SnapNow, by
 * switching it on or by Scene.Tick, and then project the padded box's corners back to pixels.
 * AssertFits does that for the whole screen, while the view area test has its own version for a
 * part of it. Two tests also require that repeated calls allocate nothing on the current thread.
 */
using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Rendering;

namespace Tovenrik.Runtime.Tests.Rendering;

public class CameraAndRigTests
{
    [Theory]
    [InlineData(540, 960, 60f)]
    [InlineData(1280, 720, 60f)]
    [InlineData(1920, 600, 35f)]
    public void ScreenToRayAndWorldToScreenAreInversesAcrossTheScreen(int width, int height, float fov)
    {
        var (scene, cam) = MakeCamera(width, height, new Vector3(-1.5f, 3f, 14f));
        cam.FieldOfView = fov;
        for (var ix = 0; ix <= 4; ix++)
        {
            for (var iy = 0; iy <= 4; iy++)
            {
                // Five steps each way include the edges and corners: a width of 540 gives 0, 135,
                // 270, 405 and 540.
                var screen = new Vector2(width * ix / 4f, height * iy / 4f);
                var ray = cam.ScreenPointToRay(screen);
                // Solves origin.Z + t * direction.Z = 0 for the point on the plane z = 0. The
                // camera looks towards -z, so direction.Z is negative and t positive: from z = 14
                // with direction.Z = -1, t is 14.
                var onPlane = ray.GetPoint((0 - ray.Origin.Z) / ray.Direction.Z);
                var back = cam.WorldToScreenPoint(onPlane);
                Assert.True(Vector2.Distance(screen, new Vector2(back.X, back.Y)) < 0.05f, $"{screen} came back as {back}");
                // The third component is depth along the view axis, not distance along the ray, so
                // it is 14 for the corners as well as for the middle.
                Assert.Equal(14f, back.Z, 2);
            }
        }

        _ = scene;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void PlusXIsRightAndPlusYIsUpOnScreen(int width, int height)
    {
        var (_, cam) = MakeCamera(width, height, new Vector3(0, 0, 10));
        var middle = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(width / 2f, middle.X, 2);
        Assert.Equal(height / 2f, middle.Y, 2);
        Assert.True(cam.WorldToScreenPoint(Vector3.UnitX).X > middle.X + 1);
        // Screen y grows upwards, with the origin at the bottom left, so a higher world point has
        // a larger y.
        Assert.True(cam.WorldToScreenPoint(Vector3.UnitY).Y > middle.Y + 1);
        // A ray through the right half of the screen heads towards +x.
        Assert.True(cam.ScreenPointToRay(new Vector2(width * 0.9f, height * 0.5f)).Direction.X > 0);
    }

    [Fact]
    public void MainCameraPrefersTheFlaggedEnabledCameraAndAllocatesNothing()
    {
        var scene = new Scene();
        Assert.Null(Camera.Main(scene));
        var a = scene.CreateObject("a").AddComponent<Camera>();
        // The older camera loses the flag, so returning b below shows that the flag counts and not
        // the order of creation.
        a.IsMain = false;
        var b = scene.CreateObject("b").AddComponent<Camera>();
        Assert.Same(b, Camera.Main(scene));
        b.Enabled = false;
        // With the flagged camera off, an enabled camera without the flag is still better than
        // none.
        Assert.Same(a, Camera.Main(scene));
        b.Enabled = true;
        // Destroyed at once, because the next line asks again with no tick in between.
        scene.Destroy(b.Object, immediate: true);
        Assert.Same(a, Camera.Main(scene));

        // The calls above have already run the lookup, so first-use costs stay out of the count.
        // The counter is per thread, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            _ = Camera.Main(scene);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void RigFramesTheBoundsTightlyInEitherAspect(int width, int height)
    {
        var (scene, cam) = MakeCamera(width, height, new Vector3(0, 0, 10));
        var target = new Bounds(new Vector3(1, 2, 0), new Vector3(10, 4, 2));
        var rig = scene.CreateObject("rig").AddComponent<CameraRig>();
        rig.Padding = 0.5f;
        rig.TargetBounds.Add(target);
        rig.SnapNow();

        AssertFits(cam, target, 0.5f, width, height);
        // A tick after the snap must leave the framing as it is; the rig's own update has to agree
        // with SnapNow.
        scene.Tick(1 / 60.0);
        AssertFits(cam, target, 0.5f, width, height);
    }

    /// <summary>A deep box framed in a part of the view (fractions of the screen, origin bottom left).</summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.2f, 1f, 0.6f)]       // a band across the middle of a tall screen
    [InlineData(1280, 1024, 0f, 0.1f, 0.58f, 0.8f)]  // the left part of a near-square one
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f)]  // the top right quarter
    [InlineData(540, 960, 0f, 0f, 1f, 1f)]           // the whole view, as without an area
    public void RigFramesTheBoundsInAPartOfTheView(int width, int height, float x, float y, float w, float h)
    {
        var (scene, cam) = MakeCamera(width, height, new Vector3(0, 0, 10));
        var target = new Bounds(new Vector3(1, 2, 0), new Vector3(6, 8, 3));
        var rig = scene.CreateObject("rig").AddComponent<CameraRig>();
        rig.Padding = 0.3f;
        rig.TargetBounds.Add(target);
        // The area is x, y, width and height in fractions. The first row, 0, 0.2, 1, 0.6 on 540 x
        // 960, covers pixels 0 to 540 across and 192 to 768 up.
        rig.ViewArea = new Rect(x, y, w, h);
        rig.SnapNow();

        // Every corner inside the area (pixels), the box touching two of its opposite edges, its middle in the area's.
        var area = Rect.MinMax(x * width, y * height, (x + w) * width, (y + h) * height);
        // Padding is added in world units on each side: a size of 6, 8, 3 has extents 3, 4, 1.5,
        // which become 3.3, 4.3, 1.8.
        var e = target.Extents + new Vector3(rig.Padding);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign on each axis, so 0 to 7 visits all eight
            // corners: i = 5 (binary 101) is +X, -Y, +Z.
            var s = cam.WorldToScreenPoint(target.Center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z));
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }

        Assert.True(min.X >= area.XMin - 0.05f && min.Y >= area.YMin - 0.05f && max.X <= area.XMax + 0.05f && max.Y <= area.YMax + 0.05f, $"{min}..{max} leaves {area}");
        // Both opposite edges must be reached, so a box pushed against one side does not count as
        // filling the area.
        var fillsAcross = MathF.Abs(min.X - area.XMin) < 0.5f && MathF.Abs(max.X - area.XMax) < 0.5f;
        var fillsUp = MathF.Abs(min.Y - area.YMin) < 0.5f && MathF.Abs(max.Y - area.YMax) < 0.5f;
        Assert.True(fillsAcross || fillsUp, $"{min}..{max} does not fill {area}");
        // The projected centre need only lie somewhere in the area, because perspective enlarges
        // the near face and shifts it against the far one. It is the middle of the projected
        // outline that must match the area's middle, to half a pixel.
        var middle = cam.WorldToScreenPoint(target.Center);
        Assert.True(area.Contains(new Vector2(middle.X, middle.Y)));
        Assert.InRange((min.X + max.X) * 0.5f, area.Center.X - 0.5f, area.Center.X + 0.5f);
        Assert.InRange((min.Y + max.Y) * 0.5f, area.Center.Y - 0.5f, area.Center.Y + 0.5f);
    }

    [Fact]
    public void SwitchingTheRigOffAndOnReframesAtOnceForTheNewLevelAndAspect()
    {
        var (scene, cam) = MakeCamera(540, 960, new Vector3(0, 0, 10));
        var rig = scene.CreateObject("rig").AddComponent<CameraRig>();
        rig.Damping = 1f;
        rig.Padding = 0.25f;
        var level = scene.CreateObject("level");
        var piece = scene.CreateObject("piece", level.Transform).AddComponent<MeshRenderer>();
        piece.Mesh = MeshBuilder.Box(new Vector3(6, 3, 1));
        rig.Targets.Add(level.Transform);
        rig.Enabled = false;
        // Enabling must frame at once despite the damping of 1: the first check below comes before
        // any tick and without SnapNow.
        rig.Enabled = true;
        var first = new Bounds(Vector3.Zero, new Vector3(6, 3, 1));
        AssertFits(cam, first, 0.25f, 540, 960);
        scene.Tick(1 / 60.0);
        AssertFits(cam, first, 0.25f, 540, 960);

        // A new level further right and wider: the damped rig only starts to move.
        piece.Transform.Position = new Vector3(20, 5, 0);
        piece.Mesh = MeshBuilder.Box(new Vector3(12, 3, 1));
        var second = new Bounds(new Vector3(20, 5, 0), new Vector3(12, 3, 1));
        scene.Tick(1 / 60.0);
        // The place the rig is heading for, worked out from the same bounds, padding and least
        // distance. After one tick of 1/60 at a damping of 1, about 98 % of the way is left, hence
        // more than 1 unit.
        var goal = CameraRig.FramePosition(cam, second, 0.25f, rig.MinDistance);
        Assert.True(Vector3.Distance(goal, cam.Transform.Position) > 1f);

        rig.Enabled = false;
        rig.Enabled = true;
        Assert.True(Vector3.Distance(goal, cam.Transform.Position) < 1e-3f);
        AssertFits(cam, second, 0.25f, 540, 960);

        // The window turns landscape: off and on frames for the new aspect at once, too.
        scene.Screen.Width = 1280;
        scene.Screen.Height = 720;
        rig.Enabled = false;
        rig.Enabled = true;
        // The earlier goal was worked out for the portrait screen, so this checks the projected
        // corners against the new size instead.
        AssertFits(cam, second, 0.25f, 1280, 720);
        scene.Tick(1 / 60.0);
        AssertFits(cam, second, 0.25f, 1280, 720);
    }

    [Fact]
    public void DampedRigClosesInOnTheFramingOverTime()
    {
        var (scene, cam) = MakeCamera(540, 960, new Vector3(0, 0, 10));
        var rig = scene.CreateObject("rig").AddComponent<CameraRig>();
        rig.Damping = 0.2f;
        rig.TargetBounds.Add(new Bounds(Vector3.Zero, Vector3.One));
        scene.Tick(1 / 60.0);
        rig.TargetBounds[0] = new Bounds(new Vector3(5, 0, 0), Vector3.One);
        var goal = CameraRig.FramePosition(cam, rig.TargetBounds[0], rig.Padding, rig.MinDistance);
        var start = Vector3.Distance(goal, cam.Transform.Position);
        // One step as long as the damping time leaves e^(-0.2/0.2), about 0.37 of the distance, in
        // the middle of the accepted range.
        scene.Tick(0.2);
        var afterOneDamping = Vector3.Distance(goal, cam.Transform.Position);
        Assert.InRange(afterOneDamping / start, 0.3f, 0.45f); // e^-1 of the way left
        // 120 ticks make 2 seconds, ten damping times, which shrinks the rest by e^-10, about
        // 0.00005.
        for (var i = 0; i < 120; i++)
        {
            scene.Tick(1 / 60.0);
        }

        Assert.True(Vector3.Distance(goal, cam.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void FramingATreeOfMeshesEachFrameAllocatesNothing()
    {
        var (scene, _) = MakeCamera(540, 960, new Vector3(0, 0, 10));
        var rig = scene.CreateObject("rig").AddComponent<CameraRig>();
        var level = scene.CreateObject("level");
        for (var i = 0; i < 5; i++)
        {
            var part = scene.CreateObject($"part {i}", level.Transform);
            part.Transform.LocalPosition = new Vector3(i * 2, 0, 0);
            part.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(Vector3.One);
            // Each trim sits one level deeper at its part's own place, so the rig has nested
            // meshes to walk while the total bounds stay those of the parts.
            scene.CreateObject("trim", part.Transform).AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(Vector3.One);
        }

        rig.Targets.Add(level.Transform);
        // Current on this flow, as a host makes its scene: a frame then changes nothing ambient.
        scene.MakeCurrent();
        // Ten unmeasured frames let one-time allocations happen before counting starts.
        for (var i = 0; i < 10; i++)
        {
            scene.Tick(1 / 60.0);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            scene.Tick(1 / 60.0);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rig.TryGetTargetBounds(out var b));
        // Shows that the frames measured real bounds: unit boxes centred at x = 0, 2, 4, 6 and 8
        // reach from -0.5 to 8.5.
        Assert.Equal(-0.5f, b.Min.X, 4);
        Assert.Equal(8.5f, b.Max.X, 4);
    }

    private static (Scene Scene, Camera Camera) MakeCamera(int width, int height, Vector3 position)
    {
        var scene = new Scene();
        scene.Screen.Width = width;
        scene.Screen.Height = height;
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = position;
        // Turned half round, the camera looks along -z, so from a positive z it sees the origin
        // with +x on its right.
        cam.Transform.EulerAngles = new Vector3(0, 180, 0);
        return (scene, cam);
    }

    /// <summary>Every corner of the padded box is on screen and the box touches the screen's edge in one direction.</summary>
    private static void AssertFits(Camera cam, Bounds b, float padding, int width, int height)
    {
        var e = b.Extents + new Vector3(padding);
        var widest = 0f;
        for (var i = 0; i < 8; i++)
        {
            var corner = b.Center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var s = cam.WorldToScreenPoint(corner);
            // Maps 0 to width onto -1 to 1 and drops the sign, so either edge gives 1: on a width
            // of 540, pixel 135 gives 0.5 and pixel 540 gives 1.
            var nx = MathF.Abs((s.X / width * 2f) - 1f);
            var ny = MathF.Abs((s.Y / height * 2f) - 1f);
            Assert.True(nx <= 1.0005f && ny <= 1.0005f, $"corner {corner} is off screen at {s}");
            // A point behind the camera can also project to pixels within the screen, so the depth
            // is checked separately.
            Assert.True(s.Z > cam.NearPlane);
            widest = MathF.Max(widest, MathF.Max(nx, ny));
        }

        // The bounds check in the loop would also pass for a camera much too far away. Requiring
        // the outermost corner to lie on an edge makes the fit tight.
        Assert.Equal(1f, widest, 3);
    }
}
