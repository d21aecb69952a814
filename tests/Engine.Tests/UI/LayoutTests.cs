/*
 * Checks how canvas units become window pixels and how rectangles follow their anchors. The
 * expected numbers rest on a reference canvas of 1080 by 1920 units, which a 540 by 960 window
 * shows at half scale. Rectangles are built through UIFactory, a frame applies the window size and
 * layout, and ScreenRect then gives the result in pixels with y up. Anchored position and
 * transform position are two views of the same place, and a write to either must show in the
 * other.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Match 0 uses width / 1080, match 1 uses height / 1920, and values between blend the two as
    /// powers. At 0.5 that is the square root of their product: 1.185 * 0.375 = 0.444, which gives
    /// 0.667.
    /// </summary>
    public static TheoryData<int, int, float, float> Windows => new()
    {
        // width, height, match, expected pixels per canvas unit
        { 540, 960, 0f, 0.5f },
        { 540, 960, 1f, 0.5f },
        { 1280, 720, 0f, 1280f / 1080f },
        { 1280, 720, 1f, 720f / 1920f },
        { 1280, 720, 0.5f, MathF.Sqrt(1280f / 1080f * (720f / 1920f)) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheScalerMatchesWidthOrHeightAndAnchorsFollowTheWindow(int width, int height, float match, float scale)
    {
        var rig = new UIRig(width, height);
        rig.Canvas.MatchWidthOrHeight = match;
        var corner = UIFactory.CreateRect("Corner", rig.Root, new Vector2(200f, 100f), new Vector2(-20f, -30f), anchorMin: Vector2.One, pivot: Vector2.One);
        // With anchors in opposite corners the size is relative to the parent, so -100 makes the
        // rectangle 100 units smaller, 50 on each side. The child sits in its lower left corner
        // and so starts at 50, 50.
        var inset = UIFactory.CreateRect("Inset", rig.Root, new Vector2(-100f, -100f), Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        var child = UIFactory.CreateRect("Child", inset.Transform, new Vector2(10f, 10f), Vector2.Zero, anchorMin: Vector2.Zero, pivot: Vector2.Zero);
        rig.Frame();

        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, rig.Canvas.Size.X, 2);
        Assert.Equal(height / scale, rig.Canvas.Size.Y, 2);

        var c = corner.ScreenRect();
        Assert.Equal(width - (20f * scale), c.XMax, 2);
        Assert.Equal(height - (30f * scale), c.YMax, 2);
        Assert.Equal(200f * scale, c.Width, 2);
        Assert.Equal(100f * scale, c.Height, 2);

        var r = inset.ScreenRect();
        Assert.Equal(50f * scale, r.X, 2);
        Assert.Equal(50f * scale, r.Y, 2);
        Assert.Equal(width - (100f * scale), r.Width, 2);
        Assert.Equal(new Vector2(rig.Canvas.Size.X - 100f, rig.Canvas.Size.Y - 100f).X, inset.Size.X, 2);

        var k = child.ScreenRect();
        Assert.Equal(50f * scale, k.X, 2);
        Assert.Equal(50f * scale, k.Y, 2);
    }

    [Fact]
    public void ResizingTheWindowKeepsProportionsAndAnchoredPlaces()
    {
        var rig = new UIRig(540, 960);
        rig.Canvas.ScaleMode = CanvasScaleMode.Expand;
        var square = UIFactory.CreateImage("Square", rig.Root, new Vector2(300f, 300f), new Vector2(0f, 200f));
        rig.Frame();
        var before = square.Rect.ScreenRect();
        Assert.Equal(before.Width, before.Height, 3);

        rig.Scene.Screen.Width = 1280;
        rig.Scene.Screen.Height = 720;
        rig.Frame();
        var after = square.Rect.ScreenRect();
        Assert.Equal(after.Width, after.Height, 3);
        // The whole reference area stays visible: the height decides at this aspect.
        Assert.Equal(300f * 720f / 1920f, after.Width, 2);
        Assert.Equal(640f, after.Center.X, 2);
        Assert.Equal(360f + (200f * 720f / 1920f), after.Center.Y, 2);
    }

    [Fact]
    public void TweeningTheTransformMovesTheAnchoredPosition()
    {
        var rig = new UIRig();
        var r = UIFactory.CreateRect("Box", rig.Root, new Vector2(100f, 100f), new Vector2(10f, 20f), anchorMin: new Vector2(0f, 1f), pivot: new Vector2(0f, 1f));
        rig.Frame();
        Assert.Equal(new Vector2(10f, 20f), r.AnchoredPosition);
        var lp = r.Transform.LocalPosition;
        // The canvas is 1080 x 1920 units: the top-left anchor is at (-540, 960) from the centre.
        Assert.Equal(new Vector3(-530f, 980f, 0f), lp);

        // A write to the transform is carried back into the anchored position at once, 20 + 100 =
        // 120, and the next frame must not undo it. Otherwise a tween on the transform would be
        // lost at each layout.
        r.Transform.LocalPosition = lp + new Vector3(0f, 100f, 0f);
        Assert.Equal(new Vector2(10f, 120f), r.AnchoredPosition);
        rig.Frame();
        Assert.Equal(new Vector2(10f, 120f), r.AnchoredPosition);
        Assert.Equal(new Vector3(-530f, 1080f, 0f), r.Transform.LocalPosition);

        r.AnchoredPosition = new Vector2(0f, 0f);
        Assert.Equal(new Vector3(-540f, 960f, 0f), r.Transform.LocalPosition);
    }

    [Fact]
    public void SetSizeWorksWithStretchedAnchors()
    {
        var rig = new UIRig();
        var r = UIFactory.CreateRect("Bar", rig.Root, Vector2.Zero, Vector2.Zero, anchorMin: new Vector2(0.25f, 0.5f), anchorMax: new Vector2(0.75f, 0.5f));
        r.SetSize(new Vector2(600f, 80f));
        Assert.Equal(new Vector2(600f, 80f), r.Size);
        // The anchors span half of the 1080 units, 540, so a width of 600 needs a SizeDelta of 60.
        // Vertically they coincide, and SizeDelta is the height itself.
        Assert.Equal(new Vector2(60f, 80f), r.SizeDelta);
    }
}
