using System.Numerics;
using Tovenrik.Runtime;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The game's broccoli as flat art: a three-lobed green head with a face over a pale stem. The same parts make the
/// loading screen's mascot (interface images, <see cref="Build"/>) and the program's icon (painted pixels,
/// <see cref="Paint"/>).
/// </summary>
/// <remarks>Parts are in canvas units of a <see cref="FrameSize"/> square frame, origin at its centre, y up.</remarks>
public static class BroccoliArt
{
    /// <summary>Width and height of the frame the parts are laid out in, canvas units.</summary>
    public const float FrameSize = 420f;

    private static readonly Color Stem = Color.FromHex("A8D672");
    private static readonly Color DarkLobe = Color.FromHex("3E8E2E");

    /// <summary>The parts, back to front; a part with a parent sits at its position relative to the parent's centre.</summary>
    public static IReadOnlyList<BroccoliPart> Parts { get; } =
    [
        new("Stem", BroccoliShape.RoundedBox, new(0f, -100f), new(150f, 200f), Stem),
        new("Lobe", BroccoliShape.Circle, new(-95f, 40f), new(190f), DarkLobe),
        new("Lobe", BroccoliShape.Circle, new(95f, 40f), new(190f), DarkLobe),
        new("Lobe", BroccoliShape.Circle, new(0f, 110f), new(220f), DarkLobe),
        new("Lobe", BroccoliShape.Circle, new(-90f, 48f), new(170f), ScreenStyle.Leaf),
        new("Lobe", BroccoliShape.Circle, new(90f, 48f), new(170f), ScreenStyle.Leaf),
        new("Lobe", BroccoliShape.Circle, new(0f, 118f), new(200f), ScreenStyle.Leaf),
        new("Eye", BroccoliShape.Circle, new(-50f, 70f), new(54f), Color.White),
        new("Pupil", BroccoliShape.Circle, new(4f, -4f), new(28f), ScreenStyle.Cocoa, Parent: 7),
        new("Eye", BroccoliShape.Circle, new(50f, 70f), new(54f), Color.White),
        new("Pupil", BroccoliShape.Circle, new(4f, -4f), new(28f), ScreenStyle.Cocoa, Parent: 9),
        new("Smile", BroccoliShape.Pill, new(0f, 20f), new(70f, 20f), ScreenStyle.Cocoa),
    ];

    /// <summary>Builds the broccoli from interface images under <paramref name="parent"/> (a rectangle of the frame's size).</summary>
    public static void Build(Transform parent)
    {
        var made = new Image[Parts.Count];
        for (var i = 0; i < Parts.Count; i++)
        {
            var p = Parts[i];
            var under = p.Parent is { } up ? made[up].Transform : parent;
            var image = p.Shape switch
            {
                BroccoliShape.Circle => UIFactory.CreateImage(p.Name, under, p.Size, p.Position, ScreenStyle.Sprite(InterfaceSprites.Circle), p.Color),
                BroccoliShape.RoundedBox => UIFactory.CreateImage(p.Name, under, p.Size, p.Position, ScreenStyle.Sprite(InterfaceSprites.RoundedRect), p.Color, ImageType.Sliced),
                _ => UIFactory.CreateImage(p.Name, under, p.Size, p.Position, ScreenStyle.Sprite(InterfaceSprites.Pill), p.Color, ImageType.Sliced),
            };
            if (p.Shape == BroccoliShape.Pill)
            {
                image.SliceScale = p.Size.Y / 64f;
            }

            image.PointerTarget = false;
            made[i] = image;
        }
    }

    /// <summary>
    /// Paints the broccoli into <paramref name="canvas"/>, scaled to fill <paramref name="fill"/> of its shorter side
    /// and centred on its parts' bounds.
    /// </summary>
    public static void Paint(PixelCanvas canvas, float fill = 0.86f)
    {
        var (min, max) = Bounds();
        var scale = MathF.Min(canvas.Width, canvas.Height) * fill / MathF.Max(max.X - min.X, max.Y - min.Y);
        var centre = (min + max) * 0.5f;
        Vector2 ToPixels(Vector2 art) => new((canvas.Width * 0.5f) + ((art.X - centre.X) * scale), (canvas.Height * 0.5f) - ((art.Y - centre.Y) * scale));
        for (var i = 0; i < Parts.Count; i++)
        {
            var p = Parts[i];
            var at = ToPixels(Centre(i));
            var half = p.Size * 0.5f * scale;
            var shape = p.Shape switch
            {
                // As the interface's sprites draw them: the circle fills 62/64 of its box, the stem's corners are
                // 32 units round, the pill's ends are half circles.
                BroccoliShape.Circle => Shapes.Circle(at, half.X * (62f / 64f)),
                BroccoliShape.RoundedBox => Shapes.RoundedBox(at, half, 32f * scale),
                _ => Shapes.RoundedBox(at, half, half.Y),
            };
            canvas.Fill(shape, p.Color);
        }
    }

    // The smallest box around every part, frame units.
    private static (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < Parts.Count; i++)
        {
            var c = Centre(i);
            var half = Parts[i].Size * 0.5f;
            min = Vector2.Min(min, c - half);
            max = Vector2.Max(max, c + half);
        }

        return (min, max);
    }

    private static Vector2 Centre(int index)
    {
        var p = Parts[index];
        return p.Parent is { } up ? Centre(up) + p.Position : p.Position;
    }
}
