/*
 * Checks that screen points are converted into a rectangle's own coordinates through position,
 * rotation, scale and parents, and that pointer hits follow the same geometry. Tests pick a point
 * in canvas units, turn it into a screen point with the rig's ScreenOf, and compare what UISystem
 * returns with a value worked out by hand. Rectangles that cannot be converted, because they are
 * flattened, seen edge-on or outside a canvas, must report failure.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.UI;

public class ConversionTests
{
    /// <summary>
    /// The rectangle is 300 by 200 around (100, 50), so inside means within 150 and 100 of its
    /// centre in local units. The local point is the offset from the centre, turned back and
    /// divided by the scale. Scaled up: (300 - 100) / 2 = 100, inside. Scaled down: (200 - 100) /
    /// 0.5 = 200, outside. Turned a quarter: the offset (0, 100) becomes (100, 0).
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool, float, float, bool> Cases => new()
    {
        // name, rotation z (deg), scale, canvas point x, y, converts, local x, y, inside
        { "centre", 0f, 1f, 100f, 50f, true, 0f, 0f, true },
        { "offset inside", 0f, 1f, 150f, 80f, true, 50f, 30f, true },
        { "outside", 0f, 1f, 400f, 50f, true, 300f, 0f, false },
        { "scaled down", 0f, 0.5f, 200f, 50f, true, 200f, 0f, false },
        { "scaled up", 0f, 2f, 300f, 50f, true, 100f, 0f, true },
        { "turned a quarter", 90f, 1f, 100f, 150f, true, 100f, 0f, true },
        { "turned, corner outside", 90f, 1f, 250f, 50f, true, 0f, -150f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ScreenPointsBecomeLocalPointsOfTheRectangle(string name, float rotZ, float scale, float cx, float cy, bool converts, float lx, float ly, bool inside)
    {
        var rig = new UIRig(540, 960);
        var r = UIFactory.CreateRect(name, rig.Root, new Vector2(300f, 200f), new Vector2(100f, 50f));
        r.Transform.LocalRotation = Rotation.Euler(0f, 0f, rotZ);
        r.Transform.LocalScale = new Vector3(scale, scale, 1f);

        // Conversion also succeeds for points outside the rectangle; whether a point is contained
        // is a separate question, asked below.
        var ok = UISystem.ScreenPointToLocalPoint(r, rig.ScreenOf(new Vector2(cx, cy)), out var local);
        Assert.Equal(converts, ok);
        Assert.Equal(lx, local.X, 2);
        Assert.Equal(ly, local.Y, 2);
        Assert.Equal(inside, UISystem.RectContainsScreenPoint(r, rig.ScreenOf(new Vector2(cx, cy))));
    }

    [Fact]
    public void ChildrenOfTurnedAndScaledParentsConvertThroughTheWholeChain()
    {
        var rig = new UIRig(1280, 720);
        var parent = UIFactory.CreateRect("Parent", rig.Root, new Vector2(400f, 400f), new Vector2(-200f, 0f));
        parent.Transform.LocalRotation = Rotation.Euler(0f, 0f, 180f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = UIFactory.CreateRect("Child", parent.Transform, new Vector2(50f, 50f), new Vector2(100f, 0f));
        // The child's pivot sits 100 units along the parent's x, turned half a turn and doubled: 200 to the left of the parent.
        Assert.True(UISystem.ScreenPointToLocalPoint(child, rig.ScreenOf(new Vector2(-400f, 0f)), out var local));
        Assert.Equal(0f, local.X, 2);
        Assert.Equal(0f, local.Y, 2);
        // The offset from the child's pivot is (-20, 10). Half a turn back makes it (20, -10), and
        // dividing by the parent's scale of 2 gives (10, -5).
        Assert.True(UISystem.ScreenPointToLocalPoint(child, rig.ScreenOf(new Vector2(-420f, 10f)), out local));
        Assert.Equal(10f, local.X, 2);
        Assert.Equal(-5f, local.Y, 2);
    }

    [Theory]
    [InlineData(90f, 0f, 1f)]
    [InlineData(0f, 90f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void AnEdgeOnOrFlattenedRectangleReportsFailure(float rotX, float rotY, float scale)
    {
        var rig = new UIRig();
        var r = UIFactory.CreateRect("Flat", rig.Root, new Vector2(300f, 200f));
        // Turned 90 degrees about x or y, the rectangle has no visible area, and a scale of 0
        // cannot be undone. All three cases must return false and leave a zero point.
        r.Transform.LocalRotation = Rotation.Euler(rotX, rotY, 0f);
        r.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Assert.False(UISystem.ScreenPointToLocalPoint(r, rig.ScreenOf(Vector2.Zero), out var local));
        Assert.Equal(Vector2.Zero, local);
    }

    [Fact]
    public void ARectangleOnNoCanvasReportsFailure()
    {
        var scene = new Scene();
        var o = scene.CreateObject("Loose");
        var r = o.AddComponent<UIRect>();
        // With no canvas above the rectangle there is nothing to convert through, and the call has
        // to return false instead of throwing.
        Assert.False(UISystem.ScreenPointToLocalPoint(r, new Vector2(10f, 10f), out _));
    }

    [Fact]
    public void PointerHitsFollowATurnedElement()
    {
        var rig = new UIRig();
        var journal = new List<string>();
        var bar = UIFactory.CreateImage("Bar", rig.Root, new Vector2(600f, 60f));
        bar.Object.AddComponent<PointerRecorder>().Journal = journal;
        // The 600 by 60 bar now stands upright, reaching 30 to each side and 300 up and down. The
        // point (250, 0) would hit the unturned bar but misses this one, while (0, 250) hits it.
        bar.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        rig.Frame();
        rig.Tap(rig.ScreenOf(new Vector2(250f, 0f)));
        Assert.Empty(journal);
        rig.Tap(rig.ScreenOf(new Vector2(0f, 250f)));
        Assert.Contains("Bar.click", journal);
    }
}
