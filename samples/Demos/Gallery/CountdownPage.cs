/*
 * Builds four countdown samples, one per cell, and gives their widgets to a CountdownPageDriver.
 * Fill only lays out images and texts and sets widget fields; it starts no countdown itself. The
 * restart buttons of the clock and the picture sequence go through the driver, while those of the
 * text countdown call its widget directly. The wall-clock sample has no button, only a note text
 * that the driver holds.
 */
using System.Numerics;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Countdown;

namespace KitchenFling.Demos.Gallery;

/// <summary>
/// The countdowns, running for real: a ten-second radial clock with its warning pulse, a 75-second text countdown in
/// minutes and seconds (warning in the last five), a wall-clock wait to two and a half hours from now on the scene's
/// wall clock, and a 3-2-1-GO picture sequence. Each starts again when it ends; a click on its button restarts it.
/// </summary>
public sealed class CountdownPage()
    : GalleryPage("Countdowns", 6.4, new Vector2(560f, 340f), "CountdownClockWidget", "CountdownTextWidget", "CountdownRealClockWidget", "CountdownImageWidget")
{
    protected override void Fill(GalleryContext context, GalleryCell[] cells)
    {
        var atlas = context.Sprites;

        // Radial clock.
        var c = cells[0].Content;
        UIFactory.CreateImage("Clock Back", c, new Vector2(200f, 200f), new Vector2(-120f, 20f), atlas[InterfaceSprites.Circle], new Color(0.17f, 0.18f, 0.26f, 0.2f)).PointerTarget = false;
        // Has the size and place of the faint disc created just before it, so the disc shows
        // wherever the fill is cut away. The time text is a child of this fill.
        var radial = UIFactory.CreateImage("Clock Fill", c, new Vector2(200f, 200f), new Vector2(-120f, 20f), atlas[InterfaceSprites.Circle], GalleryContext.Accent2, ImageType.Filled);
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.PointerTarget = false;
        var clockText = GalleryArt.Text(radial.Transform, "", Vector2.Zero, 80f, new Vector2(180f, 110f), Color.White, bold: true);
        var clock = radial.Object.AddComponent<CountdownClockWidget>();
        clock.fillImage = radial;
        clock.timerText = clockText;
        clock.timerFormat = CountdownClockWidget.TimerFormat.SecondTwoDigit;
        clock.useWarning = true;
        clock.warningColor = Color.FromHex("FF3B3B");
        var clockRestart = GalleryArt.SmallButton(atlas, c, "Restart", new Vector2(150f, 20f), 220f);

        // Text countdown.
        c = cells[1].Content;
        var timer = GalleryArt.Text(c, "", new Vector2(0f, 50f), 110f, new Vector2(400f, 150f), GalleryContext.Ink, bold: true);
        // Added to the text's own object; unlike the clock, it is given no separate text
        // reference.
        var text = timer.Object.AddComponent<CountdownTextWidget>();
        text.timerFormat = CountdownTextWidget.TimerFormat.MinuteTwoDigitSecondTwoDigit;
        text.useWarning = true;
        text.warningDuration = 5f;
        var textRestart = GalleryArt.SmallButton(atlas, c, "Restart", new Vector2(-130f, -110f), 220f);
        var textShort = GalleryArt.SmallButton(atlas, c, "Last 8 s", new Vector2(130f, -110f), 220f);

        // Wall clock.
        c = cells[2].Content;
        var wallBack = UIFactory.CreateImage("Wall Back", c, new Vector2(440f, 36f), new Vector2(0f, -40f), atlas[InterfaceSprites.Pill], new Color(0.17f, 0.18f, 0.26f, 0.2f), ImageType.Sliced);
        wallBack.PointerTarget = false;
        // A child of the bar behind it, with the same 440 by 36 size and no offset, so a full fill
        // covers that bar exactly.
        var wallFill = UIFactory.CreateImage("Wall Fill", wallBack.Transform, new Vector2(440f, 36f), Vector2.Zero, atlas[InterfaceSprites.Pill], GalleryContext.Accent, ImageType.Sliced);
        wallFill.SlicedFill = true;
        wallFill.PointerTarget = false;
        var wallText = GalleryArt.Text(c, "", new Vector2(0f, 60f), 100f, new Vector2(400f, 130f), GalleryContext.Ink, bold: true);
        var wall = c.Object.AddComponent<CountdownRealClockWidget>();
        wall.fillImage = wallFill;
        wall.timerText = wallText;
        var wallNote = GalleryArt.Text(c, "", new Vector2(0f, -110f), 32f, new Vector2(540f, 50f));

        // Picture sequence.
        c = cells[3].Content;
        var seqImage = UIFactory.CreateImage("Sequence", c, new Vector2(96f, 144f), new Vector2(0f, 40f), null, GalleryContext.Accent);
        seqImage.PointerTarget = false;
        var sequence = seqImage.Object.AddComponent<CountdownImageWidget>();
        // Listed upwards, so index 0 holds the 1 and index 2 the 3, although the count is shown
        // from 3 down. Keep this order when adding digits.
        sequence.numberSprites = new Sprite?[] { GalleryArt.Digit(atlas, 1), GalleryArt.Digit(atlas, 2), GalleryArt.Digit(atlas, 3) };
        sequence.finalSprite = GalleryArt.Go(atlas);
        sequence.scaleAnimationCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(1f, 1f));
        // Reaches only 0.1 at 0.6 and gains the other 0.9 in the last 0.4, so opacity lags well
        // behind the scale curve, which has keys only at its ends.
        sequence.alphaAnimationCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(0.6f, 0.1f), new CurveKey(1f, 1f));
        sequence.endScale = 1.4f;
        var seqRestart = GalleryArt.SmallButton(atlas, c, "Start", new Vector2(0f, -120f), 220f);

        // The driver gets its references before the handlers that call it are hooked.
        var driver = context.AddDriver<CountdownPageDriver>();
        driver.Clock = clock;
        driver.Text = text;
        driver.Wall = wall;
        driver.WallNote = wallNote;
        driver.Sequence = sequence;
        clockRestart.OnClick += driver.RestartClock;
        textRestart.OnClick += () => text.StartCountdown(75f);
        // Eight seconds is three more than the warning duration of five, so the warning comes
        // after about three seconds instead of the 70 that a full 75-second run takes.
        textShort.OnClick += () => text.StartCountdown(8f);
        seqRestart.OnClick += driver.RestartSequence;
    }
}
