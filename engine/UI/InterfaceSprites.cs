using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// The interface's pictures, drawn in code at start-up into one atlas (no image files). White pictures are meant to
/// be tinted by the image colour. Names are the constants of this class.
/// </summary>
public static class InterfaceSprites
{
    private static readonly Lazy<SpriteAtlas> SharedAtlas = new(Create);

    /// <summary>A white square (plain coloured panels).</summary>
    public const string White = "White";

    /// <summary>White rounded rectangle, 96 px with 32 px corners; sliced border 40 px on each side.</summary>
    public const string RoundedRect = "RoundedRect";

    /// <summary>A rounded rectangle outline (white), sliced like <see cref="RoundedRect"/>.</summary>
    public const string RoundedFrame = "RoundedFrame";

    /// <summary>A pill for bars: 64 px high with round ends; sliced border 32 px left and right.</summary>
    public const string Pill = "Pill";

    public const string Circle = "Circle";
    public const string Ring = "Ring";
    public const string Coin = "Coin";
    public const string EmojiHappy = "EmojiHappy";
    public const string EmojiSad = "EmojiSad";
    public const string EmojiWow = "EmojiWow";
    public const string HandPointer = "HandPointer";
    public const string ConfettiRect = "ConfettiRect";
    public const string ConfettiCircle = "ConfettiCircle";
    public const string ConfettiTriangle = "ConfettiTriangle";
    public const string IconSettings = "IconSettings";
    public const string IconVibration = "IconVibration";

    /// <summary>A loudspeaker with two sound waves (white).</summary>
    public const string IconSound = "IconSound";

    /// <summary>The loudspeaker with a cross where the waves were (white): sound off.</summary>
    public const string IconSoundOff = "IconSoundOff";

    /// <summary>A ball with speed lines behind it (white), for motion settings.</summary>
    public const string IconMotion = "IconMotion";
    public const string IconClose = "IconClose";
    public const string IconRetry = "IconRetry";
    public const string IconCheck = "IconCheck";

    /// <summary>Every picture name, in the order they are drawn.</summary>
    public static readonly IReadOnlyList<string> AllNames = new[]
    {
        White, RoundedRect, RoundedFrame, Pill, Circle, Ring, Coin, EmojiHappy, EmojiSad, EmojiWow, HandPointer,
        ConfettiRect, ConfettiCircle, ConfettiTriangle, IconSettings, IconVibration, IconClose, IconRetry, IconCheck,
        IconSound, IconSoundOff, IconMotion,
    };

    /// <summary>
    /// Draws every picture into a new atlas (the pictures are painted side by side on the thread pool). They fill
    /// three shelves of a 1024 x 512 page, so the page is no taller (half the memory of a square one, here and on the
    /// graphics card).
    /// </summary>
    /// <summary>
    /// The pictures drawn once per process (on first use, thread-safe) and shared by every library's screens, so the
    /// program holds one copy in memory and on the graphics card. Do not add to it; make an atlas of your own for that.
    /// </summary>
    public static SpriteAtlas Shared => SharedAtlas.Value;


    public static SpriteAtlas Create()
    {
        var atlas = new SpriteAtlas(1024, 512);
        var w = Color.White;
        atlas.AddAll(
        [
            new(White, 12, 12, c => c.Fill(_ => -10f, w), default, 4),
            new(RoundedRect, 96, 96, c => c.Fill(Shapes.RoundedBox(c.Center, new Vector2(47f), 32f), w), new Vector4(40f)),
            new(RoundedFrame, 96, 96, PaintRoundedFrame, new Vector4(40f)),
            new(Pill, 96, 64, c => c.Fill(Shapes.RoundedBox(c.Center, new Vector2(47f, 31f), 31f), w), new Vector4(32f, 0f, 32f, 0f)),
            new(Circle, 128, 128, c => c.Fill(Shapes.Circle(c.Center, 62f), w)),
            new(Ring, 128, 128, c => c.Fill(Shapes.Ring(c.Center, 54f, 14f), w)),
            new(Coin, 128, 128, PaintCoin),
            new(EmojiHappy, 128, 128, c => PaintFace(c, happy: true)),
            new(EmojiSad, 128, 128, c => PaintFace(c, happy: false)),
            new(EmojiWow, 128, 128, PaintWow),
            new(HandPointer, 128, 128, PaintHand),
            new(ConfettiRect, 16, 32, c => c.Fill(Shapes.RoundedBox(c.Center, new Vector2(7f, 15f), 2f), w)),
            new(ConfettiCircle, 24, 24, c => c.Fill(Shapes.Circle(c.Center, 11f), w)),
            new(ConfettiTriangle, 28, 28, c => c.Fill(Shapes.Triangle(new Vector2(14f, 2f), new Vector2(26f, 25f), new Vector2(2f, 25f)), w)),
            new(IconSettings, 128, 128, PaintGear),
            new(IconVibration, 128, 128, PaintVibration),
            new(IconClose, 128, 128, PaintClose),
            new(IconRetry, 128, 128, PaintRetry),
            new(IconCheck, 128, 128, PaintCheck),
            new(IconSound, 128, 128, PaintSound),
            new(IconSoundOff, 128, 128, PaintSoundOff),
            new(IconMotion, 128, 128, PaintMotion),
        ]);
        return atlas;
    }

    private static void PaintRoundedFrame(PixelCanvas c)
    {
        var box = Shapes.RoundedBox(c.Center, new Vector2(45f), 30f);
        c.Fill(p => MathF.Abs(box(p)) - 3f, Color.White);
    }

    private static void PaintClose(PixelCanvas c)
    {
        c.Fill(Shapes.Capsule(new Vector2(32f), new Vector2(96f), 20f), Color.White);
        c.Fill(Shapes.Capsule(new Vector2(96f, 32f), new Vector2(32f, 96f), 20f), Color.White);
    }

    private static void PaintRetry(PixelCanvas c)
    {
        c.Fill(Shapes.Arc(c.Center, 40f, 16f, -60f, 290f), Color.White);
        var tip = Shapes.Point(c.Center, 40f, -60f);
        c.Fill(Shapes.Triangle(tip + new Vector2(-24f, -14f), tip + new Vector2(22f, -22f), tip + new Vector2(6f, 22f)), Color.White);
    }

    private static void PaintCheck(PixelCanvas c)
    {
        c.Fill(Shapes.Capsule(new Vector2(28f, 66f), new Vector2(54f, 92f), 20f), Color.White);
        c.Fill(Shapes.Capsule(new Vector2(54f, 92f), new Vector2(102f, 36f), 20f), Color.White);
    }

    private static void PaintCoin(PixelCanvas c)
    {
        var ctr = c.Center;
        c.Fill(Shapes.Circle(ctr, 62f), Color.FromHex("B8860B"));
        c.Fill(Shapes.Circle(ctr, 56f), p => Color.Lerp(Color.FromHex("FFE066"), Color.FromHex("F4A91F"), (p.Y - 8f) / 112f));
        c.Fill(Shapes.Ring(ctr, 44f, 5f), Color.FromHex("D99A14"));
        // An embossed star in the middle.
        c.Fill(Shapes.Star(ctr + new Vector2(0f, 2f), 30f, 13f), Color.FromHex("E39B10"));
        c.Fill(Shapes.Star(ctr, 28f, 12f), Color.FromHex("FFF2A8"));
        c.Fill(Shapes.Capsule(new Vector2(36f, 40f), new Vector2(46f, 30f), 7f), new Color(1f, 1f, 1f, 0.7f));
    }

    private static void FaceBase(PixelCanvas c)
    {
        var ctr = c.Center;
        c.Fill(Shapes.Circle(ctr, 62f), Color.FromHex("E0A100"));
        c.Fill(Shapes.Circle(ctr, 58f), p => Color.Lerp(Color.FromHex("FFE45C"), Color.FromHex("FFB627"), (p.Y - 6f) / 116f));
    }

    private static void PaintFace(PixelCanvas c, bool happy)
    {
        FaceBase(c);
        var dark = Color.FromHex("5B3A1A");
        if (happy)
        {
            // Closed smiling eyes and a wide smile with cheeks.
            c.Fill(Shapes.Arc(new Vector2(44f, 56f), 11f, 7f, 200f, 140f), dark);
            c.Fill(Shapes.Arc(new Vector2(84f, 56f), 11f, 7f, 200f, 140f), dark);
            // The shapes are made once, outside the per-pixel functions.
            var mouth = Shapes.Circle(new Vector2(64f, 70f), 30f);
            var tongue = Shapes.Circle(new Vector2(64f, 112f), 16f);
            var mouthInside = Shapes.Circle(new Vector2(64f, 70f), 27f);
            c.Fill(p => MathF.Max(mouth(p), 74f - p.Y), dark);
            c.Fill(p => MathF.Max(tongue(p), mouthInside(p)), Color.FromHex("F25C54"));
            c.Fill(Shapes.Circle(new Vector2(30f, 76f), 9f), new Color(1f, 0.45f, 0.4f, 0.45f));
            c.Fill(Shapes.Circle(new Vector2(98f, 76f), 9f), new Color(1f, 0.45f, 0.4f, 0.45f));
        }
        else
        {
            c.Fill(Shapes.Circle(new Vector2(44f, 54f), 8f), dark);
            c.Fill(Shapes.Circle(new Vector2(84f, 54f), 8f), dark);
            c.Fill(Shapes.Capsule(new Vector2(30f, 38f), new Vector2(50f, 32f), 6f), dark);
            c.Fill(Shapes.Capsule(new Vector2(78f, 32f), new Vector2(98f, 38f), 6f), dark);
            c.Fill(Shapes.Arc(new Vector2(64f, 104f), 22f, 8f, 205f, 130f), dark);
            // A tear.
            c.Fill(Shapes.Union(Shapes.Circle(new Vector2(88f, 78f), 7f), Shapes.Triangle(new Vector2(88f, 62f), new Vector2(94.5f, 76f), new Vector2(81.5f, 76f))), Color.FromHex("4FB3F6"));
        }
    }

    private static void PaintWow(PixelCanvas c)
    {
        FaceBase(c);
        var dark = Color.FromHex("5B3A1A");
        c.Fill(Shapes.Circle(new Vector2(44f, 52f), 10f), dark);
        c.Fill(Shapes.Circle(new Vector2(84f, 52f), 10f), dark);
        c.Fill(Shapes.Circle(new Vector2(47f, 49f), 3f), Color.White);
        c.Fill(Shapes.Circle(new Vector2(87f, 49f), 3f), Color.White);
        c.Fill(p => (Vector2.Distance(new Vector2(p.X, 88f + ((p.Y - 88f) * 0.8f)), new Vector2(64f, 88f)) - 13f), dark);
    }

    private static void PaintHand(PixelCanvas c)
    {
        // The parts are made once, outside the per-pixel function.
        var finger = Shapes.Capsule(new Vector2(52f, 22f), new Vector2(52f, 70f), 22f);
        var palm = Shapes.RoundedBox(new Vector2(66f, 88f), new Vector2(28f, 26f), 16f);
        var thumb = Shapes.Capsule(new Vector2(40f, 84f), new Vector2(26f, 66f), 18f);
        var knuckles = Shapes.Capsule(new Vector2(70f, 60f), new Vector2(90f, 64f), 18f);
        Func<Vector2, float> hand = p => MathF.Min(MathF.Min(finger(p), palm(p)), MathF.Min(thumb(p), knuckles(p)));
        c.Fill(p => hand(p) - 4f, Color.FromHex("5B3A1A"));
        c.Fill(hand, p => Color.Lerp(Color.FromHex("FFE0C2"), Color.FromHex("F6B98A"), p.Y / 128f));
        c.Fill(Shapes.Capsule(new Vector2(64f, 62f), new Vector2(64f, 72f), 3f), new Color(0.7f, 0.45f, 0.3f, 0.7f));
        c.Fill(Shapes.Capsule(new Vector2(80f, 66f), new Vector2(80f, 74f), 3f), new Color(0.7f, 0.45f, 0.3f, 0.7f));
        c.Fill(Shapes.RoundedBox(new Vector2(52f, 20f), new Vector2(6f, 6f), 4f), new Color(1f, 1f, 1f, 0.6f));
    }

    private static void PaintGear(PixelCanvas c)
    {
        var ctr = c.Center;
        Func<Vector2, float> gear = p =>
        {
            var v = p - ctr;
            var ang = MathF.Atan2(v.Y, v.X);
            var tooth = Math.Clamp(MathF.Cos(ang * 8f) * 3f, -1f, 1f);
            return v.Length() - (46f + (tooth * 9f));
        };
        c.Fill(Shapes.Subtract(gear, Shapes.Circle(ctr, 18f)), Color.White);
    }

    private static void PaintVibration(PixelCanvas c)
    {
        var body = Shapes.RoundedBox(c.Center, new Vector2(22f, 40f), 8f);
        c.Fill(p => MathF.Abs(body(p)) - 4f, Color.White);
        c.Fill(Shapes.Capsule(new Vector2(58f, 92f), new Vector2(70f, 92f), 5f), Color.White);
        c.Fill(Shapes.Arc(new Vector2(64f, 64f), 36f, 6f, 150f, 60f), Color.White);
        c.Fill(Shapes.Arc(new Vector2(64f, 64f), 50f, 6f, 155f, 50f), Color.White);
        c.Fill(Shapes.Arc(new Vector2(64f, 64f), 36f, 6f, -30f, 60f), Color.White);
        c.Fill(Shapes.Arc(new Vector2(64f, 64f), 50f, 6f, -25f, 50f), Color.White);
    }

    private static void PaintSound(PixelCanvas c)
    {
        c.Fill(Shapes.Union(Shapes.RoundedBox(new Vector2(34f, 64f), new Vector2(14f, 18f), 4f), Shapes.Triangle(new Vector2(38f, 64f), new Vector2(72f, 22f), new Vector2(72f, 106f))), Color.White);
        c.Fill(Shapes.Arc(new Vector2(72f, 64f), 22f, 8f, -45f, 90f), Color.White);
        c.Fill(Shapes.Arc(new Vector2(72f, 64f), 40f, 8f, -45f, 90f), Color.White);
    }

    private static void PaintSoundOff(PixelCanvas c)
    {
        c.Fill(Shapes.Union(Shapes.RoundedBox(new Vector2(34f, 64f), new Vector2(14f, 18f), 4f), Shapes.Triangle(new Vector2(38f, 64f), new Vector2(72f, 22f), new Vector2(72f, 106f))), Color.White);
        c.Fill(Shapes.Capsule(new Vector2(84f, 46f), new Vector2(116f, 82f), 11f), Color.White);
        c.Fill(Shapes.Capsule(new Vector2(84f, 82f), new Vector2(116f, 46f), 11f), Color.White);
    }

    private static void PaintMotion(PixelCanvas c)
    {
        c.Fill(Shapes.Circle(new Vector2(84f, 64f), 26f), Color.White);
        c.Fill(Shapes.Capsule(new Vector2(22f, 42f), new Vector2(48f, 42f), 10f), Color.White);
        c.Fill(Shapes.Capsule(new Vector2(12f, 64f), new Vector2(48f, 64f), 10f), Color.White);
        c.Fill(Shapes.Capsule(new Vector2(22f, 86f), new Vector2(48f, 86f), 10f), Color.White);
    }
}
