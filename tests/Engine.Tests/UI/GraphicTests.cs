/*
 * Checks the triangles that images, text, effects and particles produce, at two levels. Some tests
 * call RebuildMesh on one image and measure its vertices in canvas units around the image's
 * centre. Others run rig.Frame() and read the canvas draw list, whose positions are window pixels
 * with y down and whose batches show what can be drawn together. The remaining tests cover
 * materials and the shared sprite atlas. A change to a component shows up in the draw list only
 * after another frame.
 */
using System.Numerics;
using Tovenrik.Runtime.Particles;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.UI;

public class GraphicTests
{
    /// <summary>
    /// Built once for the whole class. The tests only read it, and batching relies on the sprites
    /// coming from the same page.
    /// </summary>
    private static readonly SpriteAtlas Atlas = InterfaceSprites.Create();

    /// <summary>
    /// Builds a 200 by 100 image centred on the root, so its corners lie at x -100 and 100 and y
    /// -50 and 50. The expected values in the fill tests are measured from there.
    /// </summary>
    private static Image Filled(UIRig rig, FillMethod method, float amount, int origin = 0)
    {
        var img = UIFactory.CreateImage("Fill", rig.Root, new Vector2(200f, 100f), sprite: Atlas[InterfaceSprites.White]);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        return img;
    }

    /// <summary>
    /// Adds up half the absolute cross product of two edges for each group of three vertices. The
    /// absolute value makes winding irrelevant, but triangles that overlap are counted twice, so
    /// the sum equals the covered area only for a mesh without overlaps.
    /// </summary>
    private static float Area(UIMesh m)
    {
        var a = 0f;
        for (var i = 0; i + 2 < m.Count; i += 3)
        {
            var p = m[i].Position;
            var q = m[i + 1].Position;
            var r = m[i + 2].Position;
            a += MathF.Abs(((q.X - p.X) * (r.Y - p.Y)) - ((r.X - p.X) * (q.Y - p.Y))) * 0.5f;
        }

        return a;
    }

    /// <summary>
    /// Origin 0 fills from the left and origin 1 from the right. A quarter of 200 units is 50,
    /// which gives -100 to -50 in the first case and 50 to 100 in the second.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f, -100f, -50f)]
    [InlineData(1, 0.25f, 50f, 100f)]
    [InlineData(0, 1f, -100f, 100f)]
    public void HorizontalFillDrawsTheShareFromItsOrigin(int origin, float amount, float xMin, float xMax)
    {
        var rig = new UIRig();
        var img = Filled(rig, FillMethod.Horizontal, amount, origin);
        var m = img.RebuildMesh();
        // A straight cut still leaves one quad, that is two triangles of three vertices.
        Assert.Equal(6, m.Count);
        Assert.Equal(xMin, m.Vertices.ToArray().Min(v => v.Position.X), 3);
        Assert.Equal(xMax, m.Vertices.ToArray().Max(v => v.Position.X), 3);
        // Texture coordinates follow the cut, so the picture is not squeezed.
        var uv = Atlas[InterfaceSprites.White].UvRect;
        var uAtMin = m.Vertices.ToArray().First(v => v.Position.X == xMin).Uv.X;
        // The expected u lies as far along the sprite's rectangle as xMin lies along the image.
        // For xMin 50 that is (50 + 100) / 200, three quarters of the way from uv.X to uv.Z.
        Assert.Equal(uv.X + ((uv.Z - uv.X) * ((xMin + 100f) / 200f)), uAtMin, 4);
    }

    [Fact]
    public void ZeroFillDrawsNothing()
    {
        var rig = new UIRig();
        // An empty fill must give no vertices at all, not a quad of zero width, and both the
        // straight and the radial method have to keep to that.
        Assert.Equal(0, Filled(rig, FillMethod.Horizontal, 0f).RebuildMesh().Count);
        Assert.Equal(0, Filled(rig, FillMethod.Radial360, 0f).RebuildMesh().Count);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void RadialFillCoversItsShareOfTheRectangle(float amount)
    {
        var rig = new UIRig();
        // Origin 2 starts the sweep at the top, which the quarter case below depends on.
        var img = Filled(rig, FillMethod.Radial360, amount, origin: 2);
        var m = img.RebuildMesh();
        Assert.True(m.Count % 3 == 0 && m.Count > 0);
        // The cut must stay inside the rectangle, since a sweep by angle could otherwise put
        // vertices on a circle beyond the edges. The margin of 0.001 allows for rounding.
        foreach (var v in m.Vertices)
        {
            Assert.InRange(v.Position.X, -100.001f, 100.001f);
            Assert.InRange(v.Position.Y, -50.001f, 50.001f);
        }

        if (amount is 0.25f or 0.5f or 1f)
        {
            // From the top, clockwise: a quarter is the top-right quarter of the rectangle, a half its right half.
            Assert.Equal(200f * 100f * amount, Area(m), 1);
        }
        else
        {
            var area = Area(m);
            // At 0.6 the cut falls inside a quadrant, so no exact area is asked for. It only has
            // to lie between half the rectangle, 10000, and three quarters, 15000.
            Assert.InRange(area, 200f * 100f * 0.5f, 200f * 100f * 0.75f);
        }

        if (amount == 0.25f)
        {
            // The rectangle is centred on zero, so the top-right quarter is where neither x nor y
            // is negative.
            Assert.All(m.Vertices.ToArray(), v => Assert.True(v.Position.X >= -0.001f && v.Position.Y >= -0.001f));
        }
    }

    [Fact]
    public void SlicedImagesKeepTheirCornersAndStretchTheMiddle()
    {
        var rig = new UIRig();
        var img = UIFactory.CreateImage("Panel", rig.Root, new Vector2(400f, 300f), sprite: Atlas[InterfaceSprites.RoundedRect], type: ImageType.Sliced);
        var m = img.RebuildMesh();
        // Nine cells with six vertices each make 54.
        Assert.Equal(9 * 6, m.Count);
        var xs = m.Vertices.ToArray().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // The image reaches from -200 to 200 and its borders are 40 units wide, so the inner cuts
        // lie at -160 and 160 however wide the image becomes.
        Assert.Equal(new[] { -200f, -160f, 160f, 200f }, xs);

        img.FillCenter = false;
        // Leaving out the centre cell takes away six vertices, 54 down to 48.
        Assert.Equal(8 * 6, img.RebuildMesh().Count);

        // A sliced fill fits the nine-slice to the filled share: corners keep their size at the cut.
        img.SlicedFill = true;
        img.FillAmount = 0.5f;
        var half = img.RebuildMesh().Vertices.ToArray().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // Half of 400 is 200, so the panel now ends at x 0. The right border keeps its 40 units
        // and starts at -40.
        Assert.Equal(new[] { -200f, -160f, -40f, 0f }, half);
        img.FillAmount = 0f;
        Assert.Equal(0, img.RebuildMesh().Count);
        // FillAmount is still 0 here, so switching SlicedFill off is what lets the next rebuild
        // produce vertices again.
        img.SlicedFill = false;

        // Smaller than its borders: the borders shrink to meet.
        img.Rect.SizeDelta = new Vector2(40f, 40f);
        var small = img.RebuildMesh().Vertices.ToArray().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // Two borders of 40 do not fit into 40 units, so each shrinks to 20 and they meet at 0.
        // The middle column has no width left, hence three distinct x values instead of four.
        Assert.Equal(new[] { -20f, 0f, 20f }, small);
    }

    [Fact]
    public void NativeSizeAndPreserveAspect()
    {
        var rig = new UIRig();
        var img = UIFactory.CreateImage("Pill", rig.Root, new Vector2(10f, 10f), sprite: Atlas[InterfaceSprites.Pill]);
        img.SetNativeSize();
        // The sprite is 96 by 64, a ratio of 3 to 2. Kept inside the 300 by 300 rectangle set
        // below, the width decides and the height becomes 300 * 64 / 96 = 200.
        Assert.Equal(new Vector2(96f, 64f), img.Rect.Size);
        img.Rect.SizeDelta = new Vector2(300f, 300f);
        img.PreserveAspect = true;
        var m = img.RebuildMesh().Vertices.ToArray();
        Assert.Equal(300f, m.Max(v => v.Position.X) - m.Min(v => v.Position.X), 3);
        Assert.Equal(200f, m.Max(v => v.Position.Y) - m.Min(v => v.Position.Y), 3);
    }

    /// <summary>
    /// Mesh effect that doubles the vertex count, so the test can tell from the draw list alone
    /// whether the effect ran.
    /// </summary>
    private sealed class Doubler : MeshEffect
    {
        public override void ModifyMesh(UIMesh mesh)
        {
            var list = new List<MeshVertex>();
            mesh.GetTriangleStream(list);
            // The count is taken before the loop because each Insert lengthens the list. Testing
            // against list.Count would never end.
            var n = list.Count;
            for (var i = 0; i < n; i++)
            {
                var v = list[i];
                v.Position += new Vector3(5f, -5f, 0f);
                v.Color = VertexColor.Black;
                list.Insert(i, v);
            }

            mesh.ReplaceWithTriangleStream(list);
        }
    }

    [Fact]
    public void MeshEffectsEditTheGeometryBeforeItIsDrawn()
    {
        var rig = new UIRig();
        var img = UIFactory.CreateImage("Shadowed", rig.Root, new Vector2(100f, 100f), color: Color.Red);
        rig.Frame();
        Assert.Equal(6, rig.Canvas.DrawList.VertexCount);
        var fx = img.Object.AddComponent<Doubler>();
        rig.Frame();
        Assert.Equal(12, rig.Canvas.DrawList.VertexCount);
        // Switching the effect off must bring back the plain 6 vertices, so the mesh has to be
        // rebuilt from the image and not from the edited result.
        fx.Enabled = false;
        rig.Frame();
        Assert.Equal(6, rig.Canvas.DrawList.VertexCount);
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTreeIntoTheDrawList()
    {
        var rig = new UIRig();
        var outer = UIFactory.CreateRect("Outer", rig.Root, new Vector2(500f, 500f));
        outer.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UIFactory.CreateRect("Inner", outer.Transform, new Vector2(400f, 400f));
        inner.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UIFactory.CreateImage("Img", inner.Transform, new Vector2(100f, 100f), color: new Color(1f, 1f, 1f, 0.8f));
        var apart = UIFactory.CreateRect("Apart", inner.Transform, new Vector2(100f, 100f));
        apart.Object.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        UIFactory.CreateImage("Own", apart.Transform, new Vector2(100f, 100f));
        rig.Frame();
        var v = rig.Canvas.DrawList.Vertices;
        Assert.Equal(12, v.Length);
        // The alphas multiply: 0.5 * 0.5 * 0.8 = 0.2, and 0.2 * 255 = 51.
        Assert.Equal(51, v[0].Color.A);
        // Vertex 6 is the first of the second image. Its group ignores both parents, so it stays
        // opaque.
        Assert.Equal(255, v[6].Color.A);
        // Window pixels, y down: the 100-unit image at the centre of a 540 x 960 window (0.5 px per unit).
        var xs = v[..6].ToArray().Select(p => p.Position.X);
        Assert.Equal(245f, xs.Min(), 3);
        Assert.Equal(295f, xs.Max(), 3);
    }

    [Fact]
    public void ImagesOfOneAtlasShareOneBatchTextAndMaterialsStartTheirOwn()
    {
        var rig = new UIRig();
        UIFactory.CreateImage("A", rig.Root, new Vector2(100f, 100f), sprite: Atlas[InterfaceSprites.Circle]);
        UIFactory.CreateImage("B", rig.Root, new Vector2(100f, 100f), sprite: Atlas[InterfaceSprites.Coin]);
        UIFactory.CreateText("T", rig.Root, new Vector2(300f, 100f), Vector2.Zero, "Hi");
        var banded = UIFactory.CreateImage("C", rig.Root, new Vector2(100f, 100f), sprite: Atlas[InterfaceSprites.Circle]);
        banded.Material = new UIMaterial(UIShaders.Band);
        rig.Frame();
        var b = rig.Canvas.DrawList.Batches;
        // Batches follow drawing order. A and B share a texture and merge into 12 vertices, the
        // two letters of "Hi" need the font, and C returns to the atlas but carries its own
        // material, so it cannot join the first batch.
        Assert.Equal(3, b.Length);
        Assert.Equal(12, b[0].Count);
        Assert.NotNull(b[1].Font);
        Assert.Equal(12, b[1].Count);
        Assert.Same(banded.Material, b[2].Material);
    }

    [Fact]
    public void MaterialsHoldNamedPropertiesAndCopiesAreIndependent()
    {
        var m = new UIMaterial(UIShaders.Fill);
        m.SetFloat("_Progress", 0.3f);
        m.SetVector("_SpriteRect", new Vector4(0.1f, 0.2f, 0.3f, 0.4f));
        m.SetColor("_Tint", Color.Red);
        // The copy takes over the values set so far. After that, a write to one material must not
        // show in the other.
        var copy = new UIMaterial(m);
        copy.SetFloat("_Progress", 0.9f);
        Assert.Equal(0.3f, m.GetFloat("_Progress"));
        Assert.Equal(0.9f, copy.GetFloat("_Progress"));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), copy.GetVector("_SpriteRect"));
        Assert.Equal(Color.Red, copy.GetColor("_Tint"));
        Assert.True(copy.HasProperty("_Tint"));
        Assert.False(copy.HasProperty("_Missing"));
        // Reading a property that was never set gives 0 and does not throw, so HasProperty is the
        // way to tell a missing value from a real zero.
        Assert.Equal(0f, copy.GetFloat("_Missing"));
    }

    [Fact]
    public void AShineDrawsItsGraphicWithABandThatSweepsFromEdgeToEdge()
    {
        var rig = new UIRig();
        var own = new UIMaterial(UIShaders.Default);
        var img = UIFactory.CreateImage("Shiny", rig.Root, new Vector2(300f, 100f));
        img.Material = own;
        var shine = img.Object.AddComponent<ShineEffect>();
        shine.Width = 0.2f;
        // While the effect is enabled, the image reports the effect's material in place of its
        // own.
        Assert.Same(shine.Material, img.Material);
        shine.Location = 0f;
        // The band centre runs from -Width to 1 + Width, here -0.2 to 1.2, so at both ends of the
        // sweep it lies outside the 0 to 1 range of the graphic.
        Assert.Equal(-0.2f, shine.Material.GetVector("_ForeColorProperties").X, 4);
        shine.Location = 1f;
        Assert.Equal(1.2f, shine.Material.GetVector("_ForeColorProperties").X, 4);
        shine.Location = 7f;
        // Locations above 1 are clamped, so 7 reads back as 1.
        Assert.Equal(1f, shine.Location);
        shine.Enabled = false;
        Assert.Same(own, img.Material);
    }

    [Fact]
    public void InterfaceParticlesAreDrawnAsQuadsInCanvasSpace()
    {
        var rig = new UIRig();
        var rect = UIFactory.CreateRect("Confetti", rig.Root, new Vector2(10f, 10f), new Vector2(100f, 200f));
        var emitter = rect.Object.AddComponent<ParticleEmitter>();
        emitter.Space = ParticleSpace.Interface;
        // With no steady emission, speed or radius, the only particles are the three from Emit,
        // and they stay exactly at the emitter.
        emitter.EmissionRate = 0f;
        emitter.StartSpeed = 0f;
        emitter.Radius = 0f;
        emitter.StartSize = 40f;
        var look = rect.Object.AddComponent<ParticleImage>();
        look.Sprites.Add(Atlas[InterfaceSprites.ConfettiRect]);
        rig.Frame();
        emitter.Emit(3);
        rig.Frame();
        var v = rig.Canvas.DrawList.Vertices.ToArray();
        Assert.Equal(3 * 6, v.Length);
        // Each particle sits at the emitter (canvas (100, 200) is window (320, 380) at half scale), 40 units high, 20 wide.
        var first = v[..6];
        Assert.Equal(320f, first.Average(p => p.Position.X), 1);
        Assert.Equal(20f, first.Max(p => p.Position.Y) - first.Min(p => p.Position.Y), 1);
        // Particles are drawn here but do not count as interface for the pointer.
        Assert.False(rig.System.IsOverInterface(rig.ScreenOf(new Vector2(100f, 200f))));
    }

    [Fact]
    public void AFullyFadedGroupIsNotDrawnButStillTakesThePointer()
    {
        var rig = new UIRig();
        var img = UIFactory.CreateImage("Faded", rig.Root, new Vector2(200f, 200f));
        img.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        rig.Frame();
        Assert.Equal(0, rig.Canvas.DrawList.VertexCount);
        // Alpha 0 removes the drawing but not the hit area, so a screen faded out by alpha alone
        // still covers what lies behind it.
        Assert.True(rig.System.IsOverInterface(rig.ScreenOf(Vector2.Zero)));
    }

    [Fact]
    public void TheSpritesAreDrawnInCodeIntoOneAtlas()
    {
        foreach (var name in InterfaceSprites.AllNames)
        {
            var s = Atlas[name];
            Assert.Same(Atlas.Pages[0], s.Texture);
            var centre = s.Texture.GetPixel((int)s.PixelRect.Center.X, (int)s.PixelRect.Center.Y);
            var corner = s.Texture.GetPixel((int)s.PixelRect.X, (int)s.PixelRect.Y);
            // The names listed here are exempt from the transparent corner check.
            if (name is not (InterfaceSprites.White or InterfaceSprites.RoundedRect or InterfaceSprites.Pill or InterfaceSprites.RoundedFrame or InterfaceSprites.ConfettiRect))
            {
                Assert.True(corner.A < 0.05f, $"{name} corner");
            }

            if (name is InterfaceSprites.Coin or InterfaceSprites.EmojiHappy or InterfaceSprites.Circle)
            {
                Assert.True(centre.A > 0.95f, $"{name} centre");
            }
        }

        // An unknown name throws and does not return null, so a misspelt sprite is noticed at the
        // lookup.
        Assert.Throws<KeyNotFoundException>(() => Atlas["Nope"]);
    }
}
