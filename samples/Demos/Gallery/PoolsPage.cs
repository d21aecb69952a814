using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Demos.Gallery;

/// <summary>
/// The pools and tween helpers: an object pool of tokens taken and given back with buttons (a second release of the
/// same token logs the pool's error), the list pool handing back emptied lists, an alpha tween looping on a coin,
/// and the debug circle's segments laid out as interface lines, with a segment count set by buttons.
/// </summary>
public sealed class PoolsPage()
    // 6.99: section ten sorts after section nine.
    : GalleryPage("Pools and tween utilities", 6.99, new Vector2(560f, 340f), "ObjectPool<T>", "ListPool<T>", "Utilities.DOColorAlpha", "Utilities.DrawCircleGizmo")
{
    protected override void Fill(GalleryContext context, GalleryCell[] cells)
    {
        var atlas = context.Sprites;
        var driver = context.AddDriver<PoolsPageDriver>();
        driver.Atlas = atlas;

        var c = cells[0].Content;
        driver.TokenRow = UIFactory.CreateRect("Tokens", c, new Vector2(540f, 70f), new Vector2(0f, 110f)).Transform;
        driver.PoolCounts = GalleryArt.Text(c, "", new Vector2(0f, 35f), 40f, new Vector2(540f, 56f));
        driver.PoolNote = GalleryArt.Text(c, "", new Vector2(0f, -15f), 26f, new Vector2(540f, 40f), Color.FromHex("C0392B"));
        GalleryArt.SmallButton(atlas, c, "Get", new Vector2(-185f, -100f), 165f).OnClick += driver.GetToken;
        GalleryArt.SmallButton(atlas, c, "Release", new Vector2(0f, -100f), 185f).OnClick += driver.ReleaseToken;
        GalleryArt.SmallButton(atlas, c, "Again", new Vector2(185f, -100f), 165f).OnClick += driver.ReleaseAgain;

        c = cells[1].Content;
        driver.ListInfo = GalleryArt.Text(c, "", new Vector2(0f, 50f), 32f, new Vector2(540f, 150f));
        driver.ListInfo.Wrap = true;
        GalleryArt.SmallButton(atlas, c, "Take, fill, release", new Vector2(0f, -100f), 400f).OnClick += driver.UseList;

        c = cells[2].Content;
        var coin = UIFactory.CreateImage("Fading Coin", c, new Vector2(170f, 170f), new Vector2(-110f, 10f), atlas[InterfaceSprites.Coin]);
        coin.PointerTarget = false;
        driver.FadingImage = coin;
        GalleryArt.Text(c, "alpha to 0.1 and back, 1 s each way", new Vector2(120f, 10f), 30f, new Vector2(280f, 160f)).Wrap = true;

        c = cells[3].Content;
        driver.CircleRoot = UIFactory.CreateRect("Circle", c, new Vector2(240f, 240f), new Vector2(-120f, 10f)).Transform;
        driver.SegmentText = GalleryArt.Text(c, "", new Vector2(150f, 60f), 36f, new Vector2(260f, 60f), bold: true);
        GalleryArt.SmallButton(atlas, c, "-", new Vector2(90f, -40f), 110f).OnClick += () => driver.ChangeSegments(-1);
        GalleryArt.SmallButton(atlas, c, "+", new Vector2(220f, -40f), 110f).OnClick += () => driver.ChangeSegments(1);
    }
}
