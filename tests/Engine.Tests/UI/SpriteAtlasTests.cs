/*
 * Checks that AddAll, which takes a whole set of pictures, fills an atlas exactly as adding them
 * one at a time does: same pages, pixels, places and names. It also covers the refusals and the
 * single page that interface batching depends on.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.UI;

public class SpriteAtlasTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Makes new pictures on each call, so the two atlases share none. Bar, Wide and NextPage are
    /// too wide to lie side by side on a 512 page, and stacked they need 20 + 60 + 450 = 530, which
    /// forces a second page.
    /// </summary>
    private static SpritePicture[] Pictures() =>
    [
        new("Dot", 40, 40, c => c.Fill(Shapes.Circle(c.Center, 15f), Red)),
        new("Bar", 300, 20, c => c.Fill(Shapes.RoundedBox(c.Center, new Vector2(140f, 8f), 4f), Color.White), new Vector4(8f)),
        new("Wide", 400, 60, c => c.Fill(Shapes.Capsule(new Vector2(10f, 30f), new Vector2(390f, 30f), 40f), Red)),
        new("Inset", 12, 12, c => c.Fill(_ => -10f, Color.White), default, 4),
        new("NextPage", 450, 450, c => c.Fill(Shapes.Ring(c.Center, 150f, 20f), Red)),
    ];

    [Fact]
    public void PicturesPaintedSideBySideComeOutAsWhenPaintedOneByOne()
    {
        var together = new SpriteAtlas(512);
        var sprites = together.AddAll(Pictures());

        var oneByOne = new SpriteAtlas(512);
        foreach (var p in Pictures())
        {
            oneByOne.Add(p.Name, p.Width, p.Height, p.Paint, p.Border, p.Inset);
        }

        Assert.Equal(oneByOne.Pages.Count, together.Pages.Count);
        Assert.Equal(2, together.Pages.Count);
        for (var i = 0; i < together.Pages.Count; i++)
        {
            Assert.Equal(oneByOne.Pages[i].Pixels, together.Pages[i].Pixels);
            Assert.True(together.Pages[i].Version > 1, "each painted page is marked changed");
        }

        // Sprites come back in the order the pictures were given, so a caller can match them by
        // index.
        Assert.Equal(Pictures().Select(p => p.Name), sprites.Select(s => s.Name));
        foreach (var s in sprites)
        {
            Assert.Same(s, together[s.Name]);
            Assert.Equal(oneByOne[s.Name].PixelRect, s.PixelRect);
            Assert.Equal(oneByOne[s.Name].Texture.Name, s.Texture.Name);
        }
    }

    [Fact]
    public void ANameUsedTwiceOrAPictureTooBigForAPageIsRefused()
    {
        var atlas = new SpriteAtlas(128);
        // The painters are empty because the refusal depends on name and size alone: "A" comes
        // twice, and 200 is wider than the 128 page.
        Assert.Throws<ArgumentException>(() => atlas.AddAll([new("A", 10, 10, _ => { }), new("A", 10, 10, _ => { })]));
        Assert.Throws<ArgumentException>(() => atlas.AddAll([new("Big", 200, 10, _ => { })]));
    }

    [Fact]
    public void TheInterfacePicturesFitOnePageSoImagesDrawInOneBatch()
    {
        var atlas = InterfaceSprites.Create();
        var page = Assert.Single(atlas.Pages);
        Assert.Equal((1024, 512), (page.Width, page.Height));
        Assert.All(InterfaceSprites.AllNames, n => Assert.Same(page, atlas[n].Texture));
    }
}
