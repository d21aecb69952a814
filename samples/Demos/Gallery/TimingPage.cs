/*
 * Builds the two timing meters, an accuracy bar with a pin and a dial with a swinging arrow, and
 * hands each widget and its result text to a TimingPageDriver. The dial rests on one set of angles
 * used three times: for the scoring parts, for the placing of the coloured chips and for the
 * limits of the arrow's swing. These must agree, or the arrow would point at a chip other than the
 * one that scores.
 */
using System.Globalization;
using System.Numerics;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Effects;
using Tovenrik.Widgets.Timing;

namespace KitchenFling.Demos.Gallery;

/// <summary>
/// The timing meters: a click (or a touch) anywhere scores the sweeping pin against the green band, and stops the
/// swinging arrow for a moment to read its sector's multiplier.
/// </summary>
public sealed class TimingPage()
    : GalleryPage("Timing-skill widgets", 6.6, new Vector2(600f, 420f), "AccuracyMechanicWidget", "MultiplierAccuracyWidget")
{
    protected override void Fill(GalleryContext context, GalleryCell[] cells)
    {
        var sprites = context.Sprites;
        var driver = context.AddDriver<TimingPageDriver>();

        // The accuracy bar, its pin and the score.
        var meter = UIFactory.CreateRect("Accuracy", cells[0].Content, new Vector2(560f, 200f), new Vector2(0f, 20f));
        // Assembled by hand because the accuracy widget needs a GradientColorImage, while the
        // factory call used for the other pictures makes a plain Image.
        var barImage = new SceneObject("Bar", meter.Object);
        barImage.AddComponent<UIRect>().SizeDelta = new Vector2(520f, 56f);
        var bar = barImage.AddComponent<GradientColorImage>();
        bar.Sprite = sprites[InterfaceSprites.Pill];
        bar.Type = ImageType.Sliced;
        // A new material for this bar alone, so changes made to it do not reach other images.
        bar.Material = new UIMaterial(UIShaders.Band) { Name = "Accuracy band" };
        bar.PointerTarget = false;
        var pin = UIFactory.CreateImage("Pin", meter.Transform, new Vector2(14f, 100f), Vector2.Zero, sprites[InterfaceSprites.White], GalleryContext.Ink);
        pin.PointerTarget = false;
        var accuracy = meter.Object.AddComponent<AccuracyMechanicWidget>();
        accuracy.gradientColorImage = bar;
        accuracy.pinImage = pin;
        accuracy.correctAreaSolidifyFactor = 0.3f;
        accuracy.autoRandomPosition = true;
        driver.Score = UIFactory.CreateText("Score", cells[0].Content, new Vector2(560f, 70f), new Vector2(0f, -130f), "click anywhere to stop the pin", 38f, GalleryContext.Ink);
        driver.Accuracy = accuracy;

        // The swinging arrow over its sectors.
        var dial = UIFactory.CreateRect("Dial", cells[1].Content, new Vector2(560f, 300f), Vector2.Zero);
        (float From, float To, float Multiplier, Color Color)[] sectors =
        [
            (-75f, -45f, 2f, Color.FromHex("FF8A3D")),
            (-45f, -15f, 3f, Color.FromHex("FFD23F")),
            (-15f, 15f, 5f, Color.FromHex("3BCEAC")),
            (15f, 45f, 3f, Color.FromHex("FFD23F")),
            (45f, 75f, 2f, Color.FromHex("FF8A3D")),
        ];
        // The sectors are 30 degrees wide and each begins where the last one ends, so together
        // they cover -75 to 75 without a gap.
        var parts = new MultiplierPart[sectors.Length];
        for (var i = 0; i < sectors.Length; i++)
        {
            var (from, to, multiplier, color) = sectors[i];
            parts[i] = new MultiplierPart(from, to, multiplier);
            var mid = (from + to) * 0.5f;
            // Angles count from straight up, with positive ones to the left. For the first sector
            // the middle is -60, giving a direction of (0.87, 0.5) and a chip at about (186,
            // -2.5), on the right of the dial.
            var dir = new Vector2(-MathF.Sin(mid * MathF.PI / 180f), MathF.Cos(mid * MathF.PI / 180f));
            var chip = UIFactory.CreateImage($"Sector x{multiplier}", dial.Transform, new Vector2(92f, 64f), (dir * 215f) + new Vector2(0f, -110f), sprites[InterfaceSprites.Pill], color, ImageType.Sliced);
            chip.PointerTarget = false;
            UIFactory.CreateText("Value", chip.Transform, new Vector2(92f, 64f), Vector2.Zero, string.Create(CultureInfo.InvariantCulture, $"x{multiplier:0}"), 38f, GalleryContext.Ink, UIFont.DefaultBold).Alignment = TextAlign.MiddleCenter;
        }

        // Stands at the same (0, -110) offset that is added to the chips, which makes it the
        // centre of their arc; move both together.
        var pivot = UIFactory.CreateRect("Arrow Pivot", dial.Transform, new Vector2(10f, 10f), new Vector2(0f, -110f));
        var arrow = UIFactory.CreateImage("Arrow", pivot.Transform, new Vector2(14f, 165f), Vector2.Zero, sprites[InterfaceSprites.White], GalleryContext.Ink);
        // Puts the turning point about 8 units above the arrow's lower end, so it swings from its
        // base and reaches some 157 units, short of the chips at 215.
        arrow.Rect.Pivot = new Vector2(0.5f, 0.05f);
        arrow.PointerTarget = false;
        var hub = UIFactory.CreateImage("Hub", pivot.Transform, new Vector2(40f, 40f), Vector2.Zero, sprites[InterfaceSprites.Circle], GalleryContext.Ink);
        hub.PointerTarget = false;
        var multiplierWidget = dial.Object.AddComponent<MultiplierAccuracyWidget>();
        // The widget gets the pivot, not the arrow, so the arrow and the hub turn together as its
        // children.
        multiplierWidget.arrowPivot = pivot.Transform;
        // Runs from 75 to -75 degrees, the outer edges of the sectors, so the arrow stays over a
        // sector; widen the table above if these limits grow.
        multiplierWidget.angleLimits = Curve.EaseInOut(0f, 75f, 1f, -75f);
        multiplierWidget.arrowMovementSpeed = 1f;
        multiplierWidget.multiplierParts = parts;
        driver.Multiplier = multiplierWidget;
        driver.MultiplierText = UIFactory.CreateText("Multiplier", cells[1].Content, new Vector2(560f, 56f), new Vector2(0f, -182f), "click to read the multiplier", 36f, GalleryContext.Ink);
    }
}
