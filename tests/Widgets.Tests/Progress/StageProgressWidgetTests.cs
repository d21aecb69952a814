/*
 * Checks a row of stage knobs joined by fill bars: its layout, the reuse of its pieces, its icons
 * and the animation that passes a stage. Build sets up one sample bar and one sample knob, and
 * Initialize lays out the row from them for a count and an active index. PlayStagePassAnimation
 * then runs over several frames: the active knob's check mark appears, the bar after it fills, and
 * lastly the index moves on and the callback runs. Positions are measured from the row's centre in
 * units of Step.
 */
using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Progress;

namespace Tovenrik.Widgets.Tests.Progress;

public class StageProgressWidgetTests
{
    private const float KnobWidth = 60f;
    /// <summary>
    /// Distance between neighbouring knob centres: 60 for the knob plus a gap of 100, so 160.
    /// </summary>
    private const float Step = KnobWidth + 100f;

    private readonly WidgetRig _rig = new();
    private readonly Sprite _standard = WidgetRig.MakeSprite("standard");
    private readonly Sprite _active = WidgetRig.MakeSprite("active");

    /// <summary>
    /// The samples are connected before the row joins the scene, but nothing is laid out until a
    /// test calls Initialize.
    /// </summary>
    private StageProgressWidget Build()
    {
        var row = WidgetRig.MakeRectObject("Row", null, new Vector2(900f, 100f));
        var barObject = WidgetRig.MakeRectObject("Bar", row, new Vector2(50f, 12f));
        var barFill = barObject.AddComponent<Image>();
        barFill.Type = ImageType.Filled;
        var bar = barObject.AddComponent<StageProgressWidgetFillBar>();
        bar.fillImage = barFill;

        var knobObject = WidgetRig.MakeRectObject("Knob", row, new Vector2(KnobWidth, KnobWidth));
        var knob = knobObject.AddComponent<StageProgressWidgetKnob>();
        knob.backgroundImage = knobObject.AddComponent<Image>();
        knob.iconImage = WidgetRig.MakeRectObject("Icon", knobObject, new Vector2(40f, 40f)).AddComponent<Image>();
        knob.checkImage = WidgetRig.MakeRectObject("Check", knobObject, new Vector2(40f, 40f)).AddComponent<Image>();
        knob.standardBackgroundSprite = _standard;
        knob.activeBackgroundSprite = _active;

        var widget = row.AddComponent<StageProgressWidget>();
        widget.fillBarSample = bar;
        widget.knobSample = knob;
        _rig.Scene.Add(row, _rig.Root);
        return widget;
    }

    private static float X(Component c) => c.GetComponent<UIRect>()!.AnchoredPosition.X;

    /// <summary>
    /// Reads the check object's own active flag, which is separate from the fading alpha: during
    /// the animation a check can be active and still transparent.
    /// </summary>
    private static bool Checked(StageProgressWidgetKnob k) => k.checkImage!.Object.ActiveSelf;

    /// <summary>
    /// An active index equal to the count, as in (3, 3), means that the whole row is passed: three
    /// checks, two full bars and no knob with the active sprite.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(4, 0)]
    [InlineData(3, 3)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void TheRowIsCentredWithPassedStagesCheckedAndTheirBarsFull(int count, int activeIndex)
    {
        var w = Build();
        w.Initialize(count, activeIndex);
        Assert.Equal((count, activeIndex), (w.TotalItemCount, w.ActiveItemIndex));
        Assert.Equal(count, w.Knobs.Count);
        // A row of n knobs needs n - 1 bars, but a single knob still keeps one bar in the list,
        // which the end of this test expects to be hidden.
        Assert.Equal(Math.Max(1, count - 1), w.FillBars.Count);
        for (var i = 0; i < count; i++)
        {
            var k = w.Knobs[i];
            Assert.True(k.Object.ActiveSelf);
            // Knobs spread evenly around zero: with five, the first sits at (0 - 2) * 160 = -320
            // and the last at 320.
            Assert.Equal((i - ((count - 1) / 2f)) * Step, X(k), 3);
            Assert.Equal(i < activeIndex, Checked(k));
            Assert.Same(i == activeIndex ? _active : _standard, k.backgroundImage!.Sprite);
            Assert.False(k.iconImage!.Object.ActiveSelf);
        }

        for (var i = 0; i < count - 1; i++)
        {
            var b = w.FillBars[i];
            Assert.True(b.Object.ActiveSelf);
            // Bars sit midway between knobs: with five knobs the first bar is at (0 - 1.5) * 160 =
            // -240, between -320 and -240 + 80 = -160.
            Assert.Equal((i - ((count - 2) / 2f)) * Step, X(b), 3);
            // Knob edges lie 100 apart, so a width of 110 reaches 5 units under the knob on either
            // side. The width replaces the sample's 50, while the height of 12 is kept.
            Assert.Equal(new Vector2(110f, 12f), b.GetComponent<UIRect>()!.SizeDelta);
            Assert.Equal(i < activeIndex ? 1f : 0f, b.FillAmount);
        }

        if (count == 1)
        {
            Assert.False(w.FillBars[0].Object.ActiveSelf);
        }
    }

    [Fact]
    public void FiveItemsWithTheThirdActiveSitTwoStepsEitherSideOfTheCentre()
    {
        var w = Build();
        w.Initialize(5, 2);
        // Dividing by Step turns positions into whole steps, which makes the symmetry easy to
        // read.
        Assert.Equal(new[] { -2f, -1f, 0f, 1f, 2f }, w.Knobs.Select(k => X(k) / Step));
        Assert.Equal(new[] { 1f, 1f, 0f, 0f }, w.FillBars.Select(b => b.FillAmount));
        Assert.Equal(new[] { true, true, false, false, false }, w.Knobs.Select(Checked));
        Assert.Same(w.Knobs[2], w.ActiveItemKnob);
    }

    [Fact]
    public void CopiesAreOwnPiecesDrawnBarsFirstAndKnobsLast()
    {
        var w = Build();
        w.Initialize(3, 0);
        var parent = w.Transform;
        // Bars come first among the siblings and knobs last, so the knobs are drawn over the bar
        // ends that reach beneath them.
        Assert.Equal(0, w.FillBars[1].Transform.SiblingIndex);
        Assert.Equal(parent.ChildCount - 1, w.Knobs[2].Transform.SiblingIndex);
        // A copied knob must refer to its own check image. Sharing one would make a check on one
        // stage appear on another.
        Assert.NotSame(w.Knobs[0].checkImage, w.Knobs[1].checkImage);
        Assert.Same(w.Knobs[1].Transform, w.Knobs[1].checkImage!.Transform.Parent);
    }

    [Fact]
    public void AShorterRowHidesTheExtraPiecesWithoutDestroyingThem()
    {
        var w = Build();
        w.Initialize(5, 1);
        // Snapshot of the five knobs, compared below to show that the shorter row keeps the same
        // objects in the same order.
        var knobs = w.Knobs.ToArray();
        w.Initialize(3, 1);
        Assert.Equal(knobs, w.Knobs);
        Assert.Equal(new[] { true, true, true, false, false }, w.Knobs.Select(k => k.Object.ActiveSelf));
        Assert.Equal(new[] { true, true, false, false }, w.FillBars.Select(b => b.Object.ActiveSelf));
        Assert.All(w.Knobs, k => Assert.False(k.Object.IsDestroyed));
        // The lists stay longer than the row, so code that walks Knobs must stop at TotalItemCount
        // or test the active flag. The first three knobs are centred again as a row of three.
        Assert.Equal(new[] { -1f, 0f, 1f }, w.Knobs.Take(3).Select(k => X(k) / Step));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void ACountBelowOneLogsAndChangesNothing(int count)
    {
        var w = Build();
        // A valid row first, so that the refused calls have a state they could damage.
        w.Initialize(3, 1);
        using var log = Log.Capture();
        w.Initialize(count, 0);
        // An empty picture array means a count of zero and is refused like the numeric call, hence
        // two log entries in total.
        w.Initialize(Array.Empty<Sprite?>(), 0);
        Assert.Equal(2, log.Entries.Count(e => e.Message == "Item count must be at least 1! Canceling Stage Progress Widget initialization."));
        Assert.Equal((3, 1), (w.TotalItemCount, w.ActiveItemIndex));
    }

    [Fact]
    public void IconsShowOnlyWherePicturesAreGiven()
    {
        var w = Build();
        var icon = WidgetRig.MakeSprite("icon");
        // The array length gives the number of stages, and a null entry hides that knob's icon
        // without dropping the stage.
        w.Initialize(new Sprite?[] { icon, null, icon }, 0);
        Assert.Equal(new[] { true, false, true }, w.Knobs.Select(k => k.iconImage!.Object.ActiveSelf));
        Assert.Same(icon, w.Knobs[2].iconImage!.Sprite);
    }

    [Fact]
    public void AStagePassChecksTheKnobThenFillsTheBarThenMovesOn()
    {
        var w = Build();
        w.Initialize(4, 1);
        var knob = w.Knobs[1];
        var bar = w.FillBars[1];
        var calls = new List<double>();
        var start = _rig.Now;
        // The callback stores the time since the start, so the list tells both when it ran and how
        // often.
        w.PlayStagePassAnimation(() => calls.Add(_rig.Now - start));
        var check = knob.checkImage!;
        Assert.True(check.Object.ActiveSelf);
        // The starting pose is applied inside the call, before a frame passes: three times the
        // size and fully transparent.
        Assert.Equal(new Vector3(3f), check.Transform.LocalScale);
        Assert.Equal(0f, check.Color.A);

        // 0.15 s into the 0.3 s knob animation: half way.
        _rig.Tick(10);
        // Ten frames are 10/64 = 0.156 s, so c is about 0.52. The scale is then 3 - 2 * 0.52,
        // about 1.96, and the alpha about 0.52, both changing linearly.
        var c = (float)(10 * WidgetRig.Frame / 0.3);
        Assert.Equal(3f + ((1f - 3f) * c), check.Transform.LocalScale.X, 4);
        Assert.Equal(c, check.Color.A, 4);
        Assert.Equal(0f, bar.FillAmount);

        _rig.TickUntil("!knob.IsStagePassAnimationActive", () => !knob.IsStagePassAnimationActive, 1);
        Assert.Equal(Vector3.One, check.Transform.LocalScale);
        Assert.Equal(1f, check.Color.A);
        // The bar is already running when the knob is seen to finish, so the two steps follow
        // without a pause, while the active index has not moved yet.
        Assert.True(bar.IsStagePassAnimationActive);
        Assert.Equal(1, w.ActiveItemIndex);

        _rig.TickUntil("calls.Count > 0", () => calls.Count > 0, 2);
        Assert.Equal(1f, bar.FillAmount);
        // 0.3 s for the knob and about 0.5 s for the bar. The tolerance covers roughly three
        // frames.
        Assert.Equal(0.8, calls[0], 0.05);
        Assert.Equal(2, w.ActiveItemIndex);
        Assert.Same(_active, w.Knobs[2].backgroundImage!.Sprite);
        // By the time the callback has run, the row must be ready for another pass: index moved,
        // next knob marked active, flag cleared.
        Assert.False(w.IsStagePassAnimationActive);
        _rig.Tick(60);
        Assert.Single(calls);
    }

    [Fact]
    public void AStagePassFromTheLastItemPlaysNoBarAndKeepsTheIndex()
    {
        var w = Build();
        // Index 2 is the last of three, so there is no bar after it. The knob still animates and
        // the callback still runs, but the index has nowhere to go.
        w.Initialize(3, 2);
        var called = 0;
        w.PlayStagePassAnimation(() => called++);
        _rig.TickUntil("called > 0", () => called > 0, 2);
        Assert.Equal(2, w.ActiveItemIndex);
        Assert.All(w.FillBars, b => Assert.False(b.IsStagePassAnimationActive));
        // Both bars belong to stages passed before and were full from Initialize on.
        Assert.Equal(new[] { 1f, 1f }, w.FillBars.Select(b => b.FillAmount));
        Assert.True(Checked(w.Knobs[2]));
    }

    [Fact]
    public void ASecondStagePassWhileOneRunsIsRefused()
    {
        var w = Build();
        w.Initialize(3, 0);
        var calls = 0;
        w.PlayStagePassAnimation(() => calls++);
        using var log = Log.Capture();
        // Adding 100 makes a wrongly accepted second callback stand out in the total, which must
        // end at 1.
        w.PlayStagePassAnimation(() => calls += 100);
        Assert.Single(log.Entries, e => e.Message == "Stage pass animation is working already. Can't start new one without finishing previous.");
        _rig.TickUntil("!w.IsStagePassAnimationActive", () => !w.IsStagePassAnimationActive, 3);
        Assert.Equal(1, calls);
        // The refused call neither disturbs the running animation nor moves the index a second
        // time.
        Assert.Equal(1, w.ActiveItemIndex);
    }
}
