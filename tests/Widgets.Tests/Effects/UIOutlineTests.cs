/*
 * Tests an outline effect that adds four shifted copies of a graphic's mesh around it. The copies
 * come first in the vertex list and the original last, so the graphic is drawn on top of its
 * outline. Build puts an Image and a UIOutline on one object, sets the outline's fields and then
 * adds the object to the rig's scene. Most tests read the mesh directly through RebuildMesh; the
 * last one ticks the rig and reads the canvas draw list, to show that changes reach the screen.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Effects;

namespace Tovenrik.Widgets.Tests.Effects;

public class UIOutlineTests
{
    private readonly WidgetRig _rig = new();

    private (Image Image, UIOutline Outline) Build(Color color, bool useGraphicAlpha = true)
    {
        var o = WidgetRig.MakeRectObject("Outlined", null, new Vector2(100f, 40f));
        var image = o.AddComponent<Image>();
        image.Color = color;
        var outline = o.AddComponent<UIOutline>();
        outline.m_EffectDistance = new Vector2(3f, -2f);
        outline.m_UseGraphicAlpha = useGraphicAlpha;
        _rig.Scene.Add(o, _rig.Root);
        return (image, outline);
    }

    [Fact]
    public void AQuadBecomesFourOffsetBlackCopiesDrawnBeforeTheUntouchedOriginal()
    {
        var (image, outline) = Build(new Color(0.2f, 0.4f, 0.6f, 1f));
        // With the effect off, the rebuild gives the bare quad. ToArray keeps it as a snapshot to
        // compare with the later mesh.
        outline.Enabled = false;
        var plain = image.RebuildMesh().Vertices.ToArray();
        outline.Enabled = true;
        var mesh = image.RebuildMesh();

        Assert.Equal(6, plain.Length);
        Assert.Equal(30, mesh.Count);
        // The copies take both signs of each axis, with x changing slowest: for a distance of (3,
        // -2) that is (x, y), (x, -y), (-x, y), (-x, -y).
        var offsets = new[] { new Vector2(3f, -2f), new Vector2(3f, 2f), new Vector2(-3f, -2f), new Vector2(-3f, 2f) };
        for (var pass = 0; pass < 4; pass++)
        {
            for (var i = 0; i < 6; i++)
            {
                var v = mesh[(pass * 6) + i];
                Assert.Equal(new VertexColor(0, 0, 0, 255), v.Color);
                Assert.Equal(plain[i].Position + new Vector3(offsets[pass], 0f), v.Position);
                Assert.Equal(plain[i].Uv, v.Uv);
            }
        }

        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(plain[i].Position, mesh[24 + i].Position);
            Assert.Equal(plain[i].Color, mesh[24 + i].Color);
        }
    }

    /// <summary>
    /// The outline's own alpha is 255, so it takes the graphic's alpha when asked and stays 255
    /// otherwise. At alpha 0 the copies are still in the mesh, only transparent. Index 24 is the
    /// first vertex of the original, after 4 x 6 outline vertices.
    /// </summary>
    [Theory]
    [InlineData(128, true, 128)]
    [InlineData(128, false, 255)]
    [InlineData(0, true, 0)]
    [InlineData(255, true, 255)]
    [InlineData(1, true, 1)]
    public void OutlineAlphaFollowsTheGraphicsAlphaOnlyWhenAsked(byte alpha, bool useGraphicAlpha, byte expected)
    {
        var (image, _) = Build(Color.FromBytes(255, 255, 255, alpha), useGraphicAlpha);
        var mesh = image.RebuildMesh();
        for (var i = 0; i < 24; i++)
        {
            Assert.Equal(expected, mesh[i].Color.A);
        }

        Assert.Equal(alpha, mesh[24].Color.A);
    }

    /// <summary>
    /// Each axis is clamped on its own and keeps its sign: (-700, 601) becomes (-600, 600), while
    /// -5 passes unchanged beside a clamped x.
    /// </summary>
    [Theory]
    [InlineData(1000f, -5f, 600f, -5f)]
    [InlineData(-700f, 601f, -600f, 600f)]
    [InlineData(2.5f, 0f, 2.5f, 0f)]
    public void EffectDistanceIsClampedTo600PerAxis(float x, float y, float ex, float ey)
    {
        var (_, outline) = Build(Color.White);
        outline.effectDistance = new Vector2(x, y);
        Assert.Equal(new Vector2(ex, ey), outline.effectDistance);
    }

    [Fact]
    public void ChangingTheOutlineRebuildsTheGraphicOnTheNextDraw()
    {
        var (image, outline) = Build(Color.White);
        _rig.Tick();
        var before = _rig.Canvas.DrawList.Vertices.ToArray();
        Assert.Equal(30, before.Length);

        // No test code asks for a rebuild here: setting the distance, and later disabling the
        // outline, must itself make the graphic rebuild by the next tick. Vertex 0 belongs to the
        // first outline copy, so it moves with the distance.
        outline.effectDistance = new Vector2(10f, 10f);
        _rig.Tick();
        var after = _rig.Canvas.DrawList.Vertices.ToArray();
        Assert.NotEqual(before[0].Position, after[0].Position);

        outline.Enabled = false;
        _rig.Tick();
        Assert.Equal(6, _rig.Canvas.DrawList.VertexCount);
        Assert.Equal(6, image.RebuildMesh().Count);
    }
}
