/*
 * Builds the four progress widgets from plain images and texts, one per cell, and hands them to a
 * ProgressPageDriver that keeps them moving. In each cell the images come first, then the widget
 * component is added and its fields are pointed at them. The driver sets up the stage row and
 * plays the first stars in its OnStart, so the widgets and the stage icon must be assigned to it
 * here. Buttons act either on a widget directly (bar and padlock) or through the driver (stages
 * and stars), which also moves its own schedule along.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Progress;

namespace KitchenFling.Demos.Gallery;

/// <summary>
/// The progress widgets: a sliced bar with a timed fill, a colour ramp and its percentage; a padlock filled by the
/// fill shader; a row of five stages whose pass animation plays on a button (and by itself); a row of three stars
/// played with both animations. Each fills by itself every few seconds, and its buttons drive it by hand.
/// </summary>
public sealed class ProgressPage()
    : GalleryPage("Progress widgets", 6.2, new Vector2(600f, 380f), "GenericProgressBar", "UnlockProgressWidget", "StageProgressWidget", "StarProgressWidget")
{
    protected override void Fill(GalleryContext context, GalleryCell[] cells)
    {
        var atlas = context.Sprites;
        var driver = context.AddDriver<ProgressPageDriver>();

        // The bar: a sliced pill back, a sliced pill fill that keeps its round ends, and the percentage.
        var c = cells[0].Content;
        var back = UIFactory.CreateImage("Bar Back", c, new Vector2(520f, 64f), new Vector2(0f, 60f), atlas[InterfaceSprites.Pill], new Color(0.17f, 0.18f, 0.26f, 0.25f), ImageType.Sliced);
        back.PointerTarget = false;
        // Child of the back with the same size and a zero offset, so at a full amount it covers
        // the back exactly.
        var fill = UIFactory.CreateImage("Bar Fill", back.Transform, new Vector2(520f, 64f), Vector2.Zero, atlas[InterfaceSprites.Pill], Color.White, ImageType.Sliced);
        fill.SlicedFill = true;
        // Starting amount until the driver's first step, 0.3 seconds after its start, which sets
        // the target to 0.35.
        fill.FillAmount = 0.2f;
        fill.PointerTarget = false;
        var percent = GalleryArt.Text(back.Transform, "", Vector2.Zero, 40f, new Vector2(300f, 60f), Color.White, bold: true);
        var bar = back.Object.AddComponent<GenericProgressBar>();
        bar.fillImage = fill;
        bar.progressText = percent;
        bar.useTimedFill = true;
        bar.timedFillSpeed = 0.5f;
        bar.useDynamicColoring = true;
        bar.startDynamicColor = Color.FromHex("FF5C5C");
        bar.endDynamicColor = Color.FromHex("6CC24A");
        driver.Bar = bar;
        // Steps from the target rather than the amount on show, so quick presses add up while the
        // bar is still moving: from a target of 0.85, two presses ask for 0.35. The driver sets a
        // new target every 2.2 seconds, and later presses count from that one.
        GalleryArt.SmallButton(atlas, c, "-25%", new Vector2(-130f, -80f), 200f).OnClick += () => bar.SetFill(bar.TargetFillAmount - 0.25f);
        GalleryArt.SmallButton(atlas, c, "+25%", new Vector2(130f, -80f), 200f).OnClick += () => bar.SetFill(bar.TargetFillAmount + 0.25f);

        // The padlock: the whole picture faint behind, the shader-filled copy in front.
        c = cells[1].Content;
        var lockSprite = GalleryArt.Lock(atlas);
        UIFactory.CreateImage("Lock Back", c, new Vector2(220f, 220f), new Vector2(-120f, 20f), lockSprite, new Color(0.17f, 0.18f, 0.26f, 0.2f)).PointerTarget = false;
        // Same sprite, size and position as the faint copy, so the filled part lines up with the
        // outline; keep the two in step when moving either.
        var lockFill = UIFactory.CreateImage("Lock Fill", c, new Vector2(220f, 220f), new Vector2(-120f, 20f), lockSprite, Color.FromHex("FF8A3D"), ImageType.Filled);
        lockFill.PointerTarget = false;
        var lockText = GalleryArt.Text(c, "", new Vector2(150f, 60f), 64f, new Vector2(260f, 90f), bold: true);
        var unlock = lockFill.Object.AddComponent<UnlockProgressWidget>();
        unlock.fillImage = lockFill;
        unlock.progressText = lockText;
        unlock.useTimedFill = true;
        unlock.timedFillSpeed = 0.4f;
        driver.Unlock = unlock;
        // Works as a toggle on the current amount: from 0.99 up it empties, below that it fills.
        // The margin lets an amount just short of 1 count as full, and a press halfway through a
        // fill asks for 1 again.
        GalleryArt.SmallButton(atlas, c, "Fill", new Vector2(150f, -50f), 200f).OnClick += () => unlock.SetFill(unlock.FillAmount >= 0.99f ? 0f : 1f);

        // The stage row: five knobs and the bars between them.
        c = cells[2].Content;
        var row = UIFactory.CreateRect("Stage Row", c, new Vector2(560f, 100f), new Vector2(0f, 50f));
        // Only one bar and one knob are built here, as samples for the stage widget; the number of
        // stages, five, comes from the driver's call to Initialize.
        var barSample = UIFactory.CreateImage("Stage Bar", row.Transform, new Vector2(60f, 18f), Vector2.Zero, atlas[InterfaceSprites.Pill], new Color(0.17f, 0.18f, 0.26f, 0.25f), ImageType.Sliced);
        barSample.PointerTarget = false;
        var barFill = UIFactory.CreateImage("Stage Bar Fill", barSample.Transform, Vector2.Zero, Vector2.Zero, atlas[InterfaceSprites.White], GalleryContext.Accent2, ImageType.Filled);
        // Replaces the zero size given above by stretching the fill over its parent bar, so the
        // bar's size is set in one place.
        barFill.Rect.Stretch();
        barFill.PointerTarget = false;
        var stageBar = barSample.Object.AddComponent<StageProgressWidgetFillBar>();
        stageBar.fillImage = barFill;
        var knobBack = UIFactory.CreateImage("Stage Knob", row.Transform, new Vector2(72f, 72f), Vector2.Zero, atlas[InterfaceSprites.Ring], GalleryContext.Ink);
        knobBack.PointerTarget = false;
        // Has no sprite of its own; the driver gives an icon to the last stage only, index 4.
        var icon = UIFactory.CreateImage("Icon", knobBack.Transform, new Vector2(40f, 40f), Vector2.Zero, null, GalleryContext.Accent);
        var check = UIFactory.CreateImage("Check", knobBack.Transform, new Vector2(48f, 48f), Vector2.Zero, atlas[InterfaceSprites.IconCheck], GalleryContext.Accent2);
        check.PointerTarget = icon.PointerTarget = false;
        var knob = knobBack.Object.AddComponent<StageProgressWidgetKnob>();
        knob.backgroundImage = knobBack;
        knob.iconImage = icon;
        knob.checkImage = check;
        knob.standardBackgroundSprite = atlas[InterfaceSprites.Ring];
        knob.activeBackgroundSprite = atlas[InterfaceSprites.Circle];
        var stages = row.Object.AddComponent<StageProgressWidget>();
        stages.fillBarSample = stageBar;
        stages.knobSample = knob;
        stages.knobDistance = 40f;
        stages.fillBarSizeOffset = 10f;
        driver.Stages = stages;
        // Must be set before the driver starts, because its OnStart passes this sprite to the
        // stage row, and does so again each time the row restarts.
        driver.StageIcon = GalleryArt.Star(atlas);
        // The driver ignores a press while a pass animation is running, and a press on the last
        // stage sets the row back to the first.
        GalleryArt.SmallButton(atlas, c, "Pass stage", new Vector2(0f, -80f), 280f).OnClick += driver.PassStage;

        // The stars.
        c = cells[3].Content;
        var starSprite = GalleryArt.Star(atlas);
        var items = new StarItem[3];
        for (var i = 0; i < items.Length; i++)
        {
            // Places the stars at x = -160, 0 and 160, with the middle one 20 units higher (y = 80
            // against 60).
            var slot = UIFactory.CreateImage($"Star {i}", c, new Vector2(130f, 130f), new Vector2((i - 1) * 160f, 60f + (i == 1 ? 20f : 0f)), starSprite, new Color(0.17f, 0.18f, 0.26f, 0.25f));
            slot.PointerTarget = false;
            var starFill = UIFactory.CreateImage("Fill", slot.Transform, new Vector2(130f, 130f), Vector2.Zero, starSprite, Color.FromHex("FFC93C"), ImageType.Filled);
            starFill.FillMethod = FillMethod.Vertical;
            starFill.PointerTarget = false;
            // Pairs each faint slot with its own fill; the array order is left to right.
            items[i] = new StarItem { parentTransform = slot.Rect, fillImage = starFill };
        }

        var stars = c.Object.AddComponent<StarProgressWidget>();
        stars.starItems = items;
        stars.useStartAnimation = true;
        stars.useFillAnimation = true;
        driver.Stars = stars;
        for (var n = 1; n <= 3; n++)
        {
            // A copy for each pass, because the lambdas would otherwise share the loop variable,
            // which is 4 once the loop ends, and all three buttons would ask for four stars.
            var count = n;
            GalleryArt.SmallButton(atlas, c, $"{n} of 3", new Vector2((n - 2) * 170f, -110f), 150f).OnClick += () => driver.PlayStars(count);
        }
    }
}
