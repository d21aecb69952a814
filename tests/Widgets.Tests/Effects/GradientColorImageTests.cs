/*
 * Tests a bar image that shows a second colour as a band, placed by position, width and solid
 * share, in its two ways of drawing. With a material, the image renders through its own copy, and
 * UpdateGradientMaterial writes the colours, band and stencil settings into that copy. Without
 * one, the band is built into the mesh as coloured strips. Build puts a bar on the rig and ticks
 * once; a test that then changes fields calls UpdateGradientMaterial before it reads the result.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Effects;

namespace Tovenrik.Widgets.Tests.Effects;

public class GradientColorImageTests
{
    private readonly WidgetRig _rig = new();

    /// <summary>
    /// The tick after adding leaves the bar with its copy already filled from the default fields,
    /// so a further update with nothing changed has nothing to write.
    /// </summary>
    private GradientColorImage Build(UIMaterial? material)
    {
        var o = WidgetRig.MakeRectObject("Bar", null, new Vector2(400f, 40f));
        var bar = o.AddComponent<GradientColorImage>();
        bar.Material = material;
        _rig.Scene.Add(o, _rig.Root);
        _rig.Tick();
        return bar;
    }

    [Fact]
    public void TheImageRendersWithItsOwnCopyCarryingTheBand()
    {
        var shared = new UIMaterial(UIShaders.Band);
        var a = Build(shared);
        var b = Build(shared);
        b.foreColorPosition = 0.2f;
        b.foreColorWidth = 0.1f;
        b.foreColorSolidifyFactor = 0.5f;
        b.UpdateGradientMaterial();

        Assert.NotSame(shared, a.RenderMaterial);
        Assert.NotSame(a.RenderMaterial, b.RenderMaterial);
        Assert.Same(a.RenderMaterial, a.MaterialForRendering);
        // The vector packs position, width and solid factor, then 0. Bar a still has its defaults,
        // while b has the values set above, so the two copies don't share a band.
        Assert.Equal(new Vector4(0.5f, 0.25f, 0f, 0f), a.RenderMaterial!.GetVector("_ForeColorProperties"));
        Assert.Equal(new Vector4(0.2f, 0.1f, 0.5f, 0f), b.RenderMaterial!.GetVector("_ForeColorProperties"));
        Assert.Equal(new Color(0.96f, 0.65f, 0.13f, 1f), a.RenderMaterial.GetColor("_BackColor"));
        Assert.Equal(new Color(0.56f, 0.83f, 0.16f, 1f), a.RenderMaterial.GetColor("_ForeColor"));
        Assert.False(shared.HasProperty("_ForeColor"));
        Assert.False(a.DrawsPlainBand);
        // The band lives in the material here, so the mesh stays one quad: two triangles, 6
        // vertices.
        Assert.Equal(6, a.RebuildMesh().Count);
    }

    [Fact]
    public void ValuesThatAlreadyMatchWriteNothing()
    {
        var bar = Build(new UIMaterial(UIShaders.Band));
        var mat = bar.RenderMaterial!;
        var version = mat.Version;
        bar.UpdateGradientMaterial();
        Assert.Equal(version, mat.Version);

        bar.foreColor = Color.Red;
        bar.UpdateGradientMaterial();
        Assert.Equal(version + 3, mat.Version);
        Assert.Equal(Color.Red, mat.GetColor("_ForeColor"));
    }

    [Fact]
    public void StencilSettingsFollowTheBaseMaterial()
    {
        var shared = new UIMaterial(UIShaders.Band);
        var bar = Build(shared);
        // These are set on the base after the bar has made its copy, so the copy has to pick them
        // up in a later update.
        shared.SetFloat("_Stencil", 3f);
        shared.SetFloat("_StencilComp", 4f);
        shared.SetFloat("_ColorMask", 15f);
        bar.UpdateGradientMaterial();
        Assert.Equal(3f, bar.RenderMaterial!.GetFloat("_Stencil"));
        Assert.Equal(4f, bar.RenderMaterial.GetFloat("_StencilComp"));
        Assert.Equal(15f, bar.RenderMaterial.GetFloat("_ColorMask"));
    }

    [Fact]
    public void WithoutAMaterialTheBandIsDrawnWithVertexColours()
    {
        var bar = Build(null);
        bar.foreColorPosition = 0.5f;
        bar.foreColorWidth = 0.5f;
        bar.foreColorSolidifyFactor = 0.5f;
        bar.UpdateGradientMaterial();
        Assert.True(bar.DrawsPlainBand);
        Assert.Null(bar.RenderMaterial);
        var mesh = bar.RebuildMesh();

        // Strips: back [0, .25], blend [.25, .375], solid [.375, .625], blend [.625, .75], back [.75, 1].
        Assert.Equal(30, mesh.Count);
        // The bar is 400 wide and centred, so a fraction u lies at x = (u - 0.5) x 400: 0.25 is
        // -100, 0.375 is -50 and 0.625 is 50. Five strips of 6 vertices make the 30.
        var back = VertexColor.From(bar.backColor);
        var fore = VertexColor.From(bar.foreColor);
        Assert.Equal(back, ColorAtX(mesh, -200f));
        Assert.Equal(back, ColorAtX(mesh, -100f));
        Assert.Equal(fore, ColorAtX(mesh, -50f));
        Assert.Equal(fore, ColorAtX(mesh, 50f));
        Assert.Equal(back, ColorAtX(mesh, 200f));
        _rig.Tick();
        Assert.Equal(30, _rig.Canvas.DrawList.VertexCount);
    }

    /// <summary>
    /// Returns the first vertex within 0.001 of x. Neighbouring strips have the same colour where
    /// they meet, so it doesn't matter which one is found. A missing edge throws and so fails the
    /// test.
    /// </summary>
    private static VertexColor ColorAtX(UIMesh mesh, float x)
    {
        foreach (var v in mesh.Vertices)
        {
            if (MathF.Abs(v.Position.X - x) < 1e-3f)
            {
                return v.Color;
            }
        }

        throw new InvalidOperationException($"No vertex at x = {x}.");
    }
}
