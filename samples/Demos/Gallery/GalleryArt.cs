/*
 * Supplies sprites and small interface pieces to the gallery pages. Star, Lock, Digit and Go pass
 * a name, a size and a paint routine to Get, which paints into the given atlas only when the name
 * is missing. Text and SmallButton create new elements on every call, and Greyscale builds a
 * separate texture each time without using the atlas, so a caller that needs its result again
 * should keep it.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Demos.Gallery;

/// <summary>Pictures the gallery pages share, painted into the gallery's atlas on first use.</summary>
public static class GalleryArt
{
    // Seven segments per digit: top, upper right, lower right, bottom, lower left, upper left, middle.
    private static readonly int[] DigitSegments = { 0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111 };

    /// <summary>A five-pointed star (white, to be tinted).</summary>
    public static Sprite Star(SpriteAtlas atlas) => Get(atlas, "GalleryStar", 128, 128, c => c.Fill(Shapes.Star(c.Center + new Vector2(0f, 4f), 62f, 26f), Color.White));

    /// <summary>A padlock (white, to be tinted).</summary>
    public static Sprite Lock(SpriteAtlas atlas) => Get(atlas, "GalleryLock", 128, 128, c =>
    {
        // The shackle: a half ring of radius 30 around x = 64, so its ends meet the two legs below
        // at 64 - 30 = 34 and 64 + 30 = 94.
        c.Fill(Shapes.Arc(new Vector2(64f, 52f), 30f, 14f, 180f, 180f), Color.White);
        c.Fill(Shapes.Capsule(new Vector2(34f, 52f), new Vector2(34f, 66f), 14f), Color.White);
        c.Fill(Shapes.Capsule(new Vector2(94f, 52f), new Vector2(94f, 66f), 14f), Color.White);
        // The body reaches up to y = 92 - 32 = 60 while the legs run down to 66, so they overlap
        // without a gap. The circle is cut out as the keyhole and stays transparent.
        c.Fill(Shapes.Subtract(Shapes.RoundedBox(new Vector2(64f, 92f), new Vector2(46f, 32f), 10f), Shapes.Circle(new Vector2(64f, 88f), 9f)), Color.White);
    });

    /// <summary>A digit 0..9 drawn with seven rounded segments (white).</summary>
    public static Sprite Digit(SpriteAtlas atlas, int digit) => Get(atlas, $"GalleryDigit{digit}", 96, 144, c =>
    {
        // Bit i switches on segment i. Digit 1 is 0b0000110, bits 1 and 2, the two right-hand
        // strokes. Values out of range are clamped for painting only: 12 is drawn as a 9 but
        // stored under its own name.
        var mask = DigitSegments[Math.Clamp(digit, 0, 9)];
        // The order must match the bit order of DigitSegments: top, upper right, lower right,
        // bottom, lower left, upper left, middle.
        Span<(Vector2 A, Vector2 B)> seg = stackalloc (Vector2, Vector2)[]
        {
            (new(22f, 16f), new(74f, 16f)), (new(80f, 22f), new(80f, 66f)), (new(80f, 78f), new(80f, 122f)), (new(22f, 128f), new(74f, 128f)),
            (new(16f, 78f), new(16f, 122f)), (new(16f, 22f), new(16f, 66f)), (new(22f, 72f), new(74f, 72f)),
        };
        for (var i = 0; i < 7; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                c.Fill(Shapes.Capsule(seg[i].A, seg[i].B, 16f), Color.White);
            }
        }
    });

    /// <summary>A round "GO!" badge.</summary>
    public static Sprite Go(SpriteAtlas atlas) => Get(atlas, "GalleryGo", 192, 128, c =>
    {
        c.Fill(Shapes.RoundedBox(c.Center, new Vector2(94f, 62f), 40f), Color.FromHex("6CC24A"));
        // G
        c.Fill(Shapes.Arc(new Vector2(58f, 64f), 30f, 13f, 30f, 300f), Color.White);
        c.Fill(Shapes.Capsule(new Vector2(62f, 66f), new Vector2(86f, 66f), 12f), Color.White);
        // O
        c.Fill(Shapes.Ring(new Vector2(124f, 64f), 30f, 13f), Color.White);
        // !
        c.Fill(Shapes.Capsule(new Vector2(172f, 36f), new Vector2(172f, 74f), 12f), Color.White);
        c.Fill(Shapes.Circle(new Vector2(172f, 92f), 7f), Color.White);
    });

    /// <summary>A text label in a cell's content (centred, dark ink unless given).</summary>
    public static TextElement Text(Transform parent, string text, Vector2 position, float size = 40f, Vector2? box = null, Color? color = null, bool bold = false)
    {
        // Without a box the height follows the font, 40 giving 56, but the width stays 520, so
        // longer text needs a box of its own.
        var t = UIFactory.CreateText("Text", parent, box ?? new Vector2(520f, size * 1.4f), position, text, size, color ?? GalleryContext.Ink, bold ? UIFont.DefaultBold : UIFont.Default);
        t.Alignment = TextAlign.MiddleCenter;
        return t;
    }

    /// <summary>A pill-shaped toolkit button with a caption, for page controls.</summary>
    public static Button SmallButton(SpriteAtlas atlas, Transform parent, string caption, Vector2 position, float width = 200f, Color? color = null)
    {
        var b = UIFactory.CreateButton(caption, parent, new Vector2(width, 84f), position, atlas[InterfaceSprites.Pill], color ?? Color.FromHex("5E60CE"));
        var t = UIFactory.CreateText("Caption", b.Transform, new Vector2(width - 24f, 78f), Vector2.Zero, caption, 42f, Color.White, UIFont.DefaultBold);
        t.Alignment = TextAlign.MiddleCenter;
        // Lets a long caption shrink from 42 down to 18 to fit the button's width less 24 units.
        t.BestFit = true;
        t.MinFontSize = 18f;
        t.MaxFontSize = 42f;
        return b;
    }

    /// <summary>A grey copy of <paramref name="sprite"/> (its own texture), for disabled pictures.</summary>
    public static Sprite Greyscale(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var w = (int)sprite.PixelRect.Width;
        var h = (int)sprite.PixelRect.Height;
        var texture = new UITexture(w, h, sprite.Name + " Grey");
        var source = sprite.Texture.Pixels;
        var pixels = texture.Pixels;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // The source index adds the sprite's corner within its texture, while the target
                // starts at zero, since the copy holds this picture alone.
                var from = ((((int)sprite.PixelRect.Y + y) * sprite.Texture.Width) + (int)sprite.PixelRect.X + x) * 4;
                var to = ((y * w) + x) * 4;
                // Weighted brightness. The weights add up to 1, so the result stays within a byte;
                // pure red gives 255 * 0.3 = 76.5, cut to 76.
                var grey = (byte)((source[from] * 0.3f) + (source[from + 1] * 0.59f) + (source[from + 2] * 0.11f));
                pixels[to] = pixels[to + 1] = pixels[to + 2] = grey;
                // Alpha is carried over unchanged, so the grey picture keeps its outline and soft
                // edges.
                pixels[to + 3] = source[from + 3];
            }
        }

        texture.MarkChanged();
        // The rectangle covers the whole new texture, and the border is passed on so that a sliced
        // sprite can still be drawn sliced.
        return new Sprite(sprite.Name + " Grey", texture, new Rect(0, 0, w, h), sprite.Border);
    }

    /// <summary>
    /// The name alone is the key: if it is already in the atlas, the size and paint routine are
    /// ignored, so different pictures need different names.
    /// </summary>
    private static Sprite Get(SpriteAtlas atlas, string name, int w, int h, Action<PixelCanvas> paint) =>
        atlas.TryGet(name, out var s) ? s : atlas.Add(name, w, h, paint);
}
