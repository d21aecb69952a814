/*
 * Checks which element receives pointer events, in what order, and when a press counts as a click.
 * The rig plays a finger through Tap, Hold and Lift, and PointerRecorder components write
 * "Name.event" into a shared journal that the tests compare as a whole, so order matters as much
 * as content. Places are given in canvas units and turned into window pixels by ScreenOf. The last
 * tests cover the short time after a release in which a press may not reach a control that was not
 * under the pointer then.
 */
using System.Numerics;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Back spans x -200 to 200 and Front 0 to 400. So x = 100 lies on both, -150 only on Back and
    /// 300 only on Front, and the tests choose their points by this. The frame at the end settles
    /// the layout before a caller asks for positions.
    /// </summary>
    private static (UIRig Rig, List<string> Journal, Image Back, Image Front) Overlapping()
    {
        var rig = new UIRig();
        var journal = new List<string>();
        // Back covers the middle of the canvas; Front overlaps its right half and is drawn later, on top.
        var back = UIFactory.CreateImage("Back", rig.Root, new Vector2(400f, 400f), new Vector2(0f, 0f));
        var front = UIFactory.CreateImage("Front", rig.Root, new Vector2(400f, 400f), new Vector2(200f, 0f));
        back.Object.AddComponent<PointerRecorder>().Journal = journal;
        front.Object.AddComponent<PointerRecorder>().Journal = journal;
        rig.Frame();
        return (rig, journal, back, front);
    }

    [Fact]
    public void TheTopmostElementUnderTheFingerGetsTheEvents()
    {
        var (rig, journal, _, _) = Overlapping();
        // Both images lie under this point, yet the journal must name only Front. A covered
        // element does not even get an enter.
        rig.Tap(rig.ScreenOf(new Vector2(100f, 0f)));
        Assert.Equal(new[] { "Front.enter", "Front.down", "Front.up", "Front.click", "Front.exit" }, journal);

        journal.Clear();
        rig.Tap(rig.ScreenOf(new Vector2(-150f, 0f)));
        Assert.Equal(new[] { "Back.enter", "Back.down", "Back.up", "Back.click", "Back.exit" }, journal);

        journal.Clear();
        rig.Tap(rig.ScreenOf(new Vector2(-400f, 600f)));
        Assert.Empty(journal);
        Assert.False(rig.System.IsOverInterface(rig.ScreenOf(new Vector2(-400f, 600f))));
        Assert.True(rig.System.IsOverInterface(rig.ScreenOf(new Vector2(100f, 0f))));
    }

    [Fact]
    public void AGroupThatDoesNotBlockLetsThePointerThroughToWhatIsBehind()
    {
        var (rig, journal, _, front) = Overlapping();
        // The flag takes Front out of the hit test, so the same point now reaches Back with the
        // full set of events.
        front.Object.AddComponent<CanvasGroup>().BlocksPointer = false;
        rig.Frame();
        rig.Tap(rig.ScreenOf(new Vector2(100f, 0f)));
        Assert.Equal(new[] { "Back.enter", "Back.down", "Back.up", "Back.click", "Back.exit" }, journal);

        // A graphic that is not a pointer target lets it through as well; nothing at all behind: no interface.
        journal.Clear();
        // Only Front lies at x = 300, so with it out of the way nothing is hit.
        rig.Tap(rig.ScreenOf(new Vector2(300f, 0f)));
        Assert.Empty(journal);
        Assert.False(rig.System.IsOverInterface(rig.ScreenOf(new Vector2(300f, 0f))));
    }

    [Fact]
    public void ANonInteractableGroupStillCoversButItsButtonDoesNotClick()
    {
        var rig = new UIRig();
        var journal = new List<string>();
        var back = UIFactory.CreateButton("Back", rig.Root, new Vector2(400f, 400f));
        var panel = UIFactory.CreateRect("Panel", rig.Root, new Vector2(400f, 400f));
        var group = panel.Object.AddComponent<CanvasGroup>();
        // Interactable and BlocksPointer are separate: this panel still catches the pointer, so
        // the button behind it gets no click either.
        group.Interactable = false;
        var front = UIFactory.CreateButton("Front", panel.Transform, new Vector2(400f, 400f));
        var backClicks = 0;
        var frontClicks = 0;
        back.OnClick += () => backClicks++;
        front.OnClick += () => frontClicks++;
        front.Object.AddComponent<PointerRecorder>().Journal = journal;
        rig.Frame();

        rig.Tap(rig.ScreenOf(Vector2.Zero));
        Assert.Equal(0, frontClicks);
        Assert.Equal(0, backClicks);
        // The click event does arrive at the object. It is the button that holds back OnClick
        // while its group is not interactable.
        Assert.Contains("Front.click", journal);
        Assert.Equal(ControlState.Disabled, front.CurrentState);

        group.Interactable = true;
        rig.Tap(rig.ScreenOf(Vector2.Zero));
        Assert.Equal(1, frontClicks);
        Assert.Equal(0, backClicks);
    }

    [Fact]
    public void EventsBubbleToTheNearestParentWithAHandler()
    {
        var rig = new UIRig();
        var journal = new List<string>();
        var panel = UIFactory.CreateImage("Panel", rig.Root, new Vector2(500f, 500f));
        panel.Object.AddComponent<PointerRecorder>().Journal = journal;
        UIFactory.CreateImage("Icon", panel.Transform, new Vector2(100f, 100f));
        rig.Frame();
        rig.Tap(rig.ScreenOf(Vector2.Zero));
        // The icon has no handlers: down, up and click reach the panel; enter and exit reach it once, for the whole chain.
        Assert.Equal(new[] { "Panel.enter", "Panel.down", "Panel.up", "Panel.click", "Panel.exit" }, journal);
    }

    [Fact]
    public void SlidingOffAndLiftingGivesExitAndNoClickDraggingGivesBeginDragEnd()
    {
        var (rig, journal, _, _) = Overlapping();
        var onFront = rig.ScreenOf(new Vector2(300f, 0f));
        var onBack = rig.ScreenOf(new Vector2(-150f, 0f));
        var outside = rig.ScreenOf(new Vector2(-400f, 700f));
        rig.Hold(onFront);
        // Three pixels are below the drag threshold, so this move adds nothing to the journal.
        rig.Hold(onFront + new Vector2(3f, 0f));
        Assert.Equal(new[] { "Front.enter", "Front.down" }, journal);
        Assert.True(rig.System.Pointer.IsPointerOverElement(0));

        journal.Clear();
        rig.Hold(onBack);
        // Enter and exit follow what is under the finger, while drag events stay with the element
        // that was pressed. That is why Back is entered although Front is being dragged.
        Assert.Equal(new[] { "Front.exit", "Back.enter", "Front.begindrag", "Front.drag" }, journal);

        journal.Clear();
        rig.Hold(outside);
        Assert.Equal(new[] { "Back.exit", "Front.drag" }, journal);
        Assert.False(rig.System.Pointer.IsPointerOverElement(0));

        journal.Clear();
        rig.Lift(outside);
        // The release goes to the pressed element wherever the finger is. There is no click, and
        // no exit either, since the finger had already left everything.
        Assert.Equal(new[] { "Front.up", "Front.enddrag" }, journal);

        // Down on one element, up on another: up goes to the pressed one, no click anywhere.
        journal.Clear();
        rig.Hold(onFront);
        rig.Lift(onBack);
        // The finger is first seen over Back in the frame in which it lifts, so no drag begins and
        // Back gets no enter.
        Assert.Equal(new[] { "Front.enter", "Front.down", "Front.up", "Front.exit" }, journal);
    }

    [Fact]
    public void SmallMovesBelowTheThresholdStillClick()
    {
        var (rig, journal, _, _) = Overlapping();
        var p = rig.ScreenOf(new Vector2(300f, 0f));
        rig.Hold(p);
        // Moving 4 pixels both ways is about 5.7 in all, still below the drag threshold, so a
        // finger that trembles can click.
        rig.Hold(p + new Vector2(4f, 4f));
        rig.Lift(p + new Vector2(4f, 4f));
        Assert.Equal(new[] { "Front.enter", "Front.down", "Front.up", "Front.click", "Front.exit" }, journal);
    }

    [Fact]
    public void LosingFocusCancelsThePressWithoutAClick()
    {
        var (rig, journal, _, _) = Overlapping();
        var p = rig.ScreenOf(new Vector2(300f, 0f));
        rig.Hold(p);
        rig.Scene.Screen.HasFocus = false;
        rig.Hold(p);
        // Hold still reports the finger as down, yet the press ends once focus is gone. Front gets
        // its up and exit so that it does not stay pressed, but no click.
        Assert.Equal(new[] { "Front.enter", "Front.down", "Front.up", "Front.exit" }, journal);
    }

    [Fact]
    public void DestroyingThePressedElementEndsItsEventsQuietly()
    {
        var (rig, journal, _, front) = Overlapping();
        var p = rig.ScreenOf(new Vector2(300f, 0f));
        rig.Hold(p);
        rig.Scene.Destroy(front.Object, immediate: true);
        rig.Hold(p);
        rig.Lift(p);
        // The object is gone at once, so nothing remains to receive an up, a click or an exit, and
        // the pointer must cope with a pressed element that no longer exists.
        Assert.Equal(new[] { "Front.enter", "Front.down" }, journal);
        Assert.False(rig.System.IsOverInterface(p));
    }

    [Fact]
    public void TwoFingersPressTwoButtonsAtOnce()
    {
        var rig = new UIRig();
        var left = UIFactory.CreateButton("Left", rig.Root, new Vector2(300f, 300f), new Vector2(-300f, 0f));
        var right = UIFactory.CreateButton("Right", rig.Root, new Vector2(300f, 300f), new Vector2(300f, 0f));
        var clicks = new List<string>();
        left.OnClick += () => clicks.Add("left");
        right.OnClick += () => clicks.Add("right");
        rig.Frame();
        // ScreenOf counts y from the bottom and raw touches count it from the top, so y is flipped
        // against the window height.
        Vector2 Window(Vector2 canvas) => new(rig.ScreenOf(canvas).X, rig.Scene.Screen.Height - rig.ScreenOf(canvas).Y);
        rig.Scene.RawInput.Touches.Add(new RawTouch(1, Window(new Vector2(-300f, 0f))));
        // Each finger gets its own frame, so the second press comes while the first is still held.
        rig.Frame();
        rig.Scene.RawInput.Touches.Add(new RawTouch(2, Window(new Vector2(300f, 0f))));
        rig.Frame();
        Assert.Equal(ControlState.Pressed, left.CurrentState);
        Assert.Equal(ControlState.Pressed, right.CurrentState);
        // Taking a touch out of the list lifts that finger. The left one goes first, which fixes
        // the order of the clicks expected below.
        rig.Scene.RawInput.Touches.RemoveAt(0);
        rig.Frame();
        rig.Scene.RawInput.Touches.Clear();
        rig.Frame();
        Assert.Equal(new[] { "left", "right" }, clicks);
    }

    [Fact]
    public void AHiddenCanvasIsNotHitAndAHigherSortOrderWins()
    {
        var rig = new UIRig();
        var journal = new List<string>();
        UIFactory.CreateImage("Low", rig.Root, new Vector2(300f, 300f)).Object.AddComponent<PointerRecorder>().Journal = journal;
        // Both images cover the centre of their canvas, so only the sort order decides which one
        // is hit.
        var top = UIFactory.CreateCanvas(rig.Scene, "Top", sortOrder: 5);
        UIFactory.CreateImage("High", top.Transform, new Vector2(300f, 300f)).Object.AddComponent<PointerRecorder>().Journal = journal;
        rig.Frame();
        rig.Tap(rig.ScreenOf(Vector2.Zero));
        Assert.Contains("High.click", journal);
        Assert.DoesNotContain("Low.click", journal);

        journal.Clear();
        top.Enabled = false;

        // Past the moment in which a press right after the last release would reach only what lay under it then.
        rig.Host.StepSeconds(1);
        rig.Tap(rig.ScreenOf(Vector2.Zero));
        Assert.Contains("Low.click", journal);
        Assert.DoesNotContain("High.click", journal);
    }

    [Fact]
    public void AQuickSecondPressDoesNotReachAControlThatAppearedUnderTheFirst()
    {
        // "Close" hides itself when clicked and uncovers "Gear" at the same place, as a closing screen uncovers the next.
        var rig = new UIRig();
        var gear = UIFactory.CreateButton("Gear", rig.Root, new Vector2(200f, 200f));
        // Created after Gear at the same place, Close is on top and takes the first press.
        var close = UIFactory.CreateButton("Close", rig.Root, new Vector2(200f, 200f));
        var gearClicks = 0;
        var closeClicks = 0;
        gear.OnClick += () => gearClicks++;
        close.OnClick += () =>
        {
            closeClicks++;
            // Close goes away while its own click is being handled, so at the next press Gear is
            // already the topmost control.
            close.Object.SetActive(false);
        };
        rig.Frame();
        var p = rig.ScreenOf(Vector2.Zero);

        // A double click: the second press, a few pixels off, reaches nothing.
        rig.Tap(p);
        rig.Tap(p + new Vector2(3f, -2f));
        Assert.Equal((1, 0), (closeClicks, gearClicks));
        // The second press is counted as dropped, which shows that it was held back on purpose and
        // did not simply miss.
        Assert.Equal(1, rig.System.Pointer.FollowUpPressesDropped);
        // Gear must not look pressed either, or a player would see a reaction without a click.
        Assert.NotEqual(ControlState.Pressed, gear.CurrentState);

        // Once the moment has passed, the uncovered control takes a press as any other.
        rig.Host.StepSeconds(FollowUpSeconds(rig));
        rig.Tap(p);
        Assert.Equal(1, gearClicks);

        // A double click on a control that stays clicks it twice; a quick press somewhere else is not held back.
        rig.Tap(p);
        Assert.Equal(2, gearClicks);
        var other = UIFactory.CreateButton("Other", rig.Root, new Vector2(200f, 200f), new Vector2(0f, 400f));
        var otherClicks = 0;
        other.OnClick += () => otherClicks++;
        rig.Frame();
        rig.Tap(rig.ScreenOf(new Vector2(0f, 400f)));
        rig.Tap(p);
        // The last release was on Other, 200 pixels away at half scale, so the quick press at p is
        // taken at once and raises Gear from 2 to 3.
        Assert.Equal((1, 3), (otherClicks, gearClicks));
    }

    [Fact]
    public void APressRightAfterAReleaseOnNothingDoesNotReachAControlShownThere()
    {
        // A finger lifted over the world, then a screen comes up with a button where it was lifted.
        var rig = new UIRig();
        var button = UIFactory.CreateButton("Continue", rig.Root, new Vector2(200f, 200f));
        var clicks = 0;
        button.OnClick += () => clicks++;
        // Hidden before the first tap, so that tap is released over nothing, and nothing is what
        // gets remembered for this place.
        button.Object.SetActive(false);
        rig.Frame();
        var p = rig.ScreenOf(Vector2.Zero);
        rig.Tap(p);
        button.Object.SetActive(true);
        rig.Frame();
        rig.Tap(p);
        Assert.Equal(0, clicks);
        // The button is already hit at this point. What kept the click away was the time since the
        // release, not a missing layout.
        Assert.True(rig.System.IsOverInterface(p));

        rig.Host.StepSeconds(FollowUpSeconds(rig));
        rig.Tap(p);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Reads the waiting time from the pointer itself and adds 0.05 seconds, so the tests step past
    /// its end even when the setting changes.
    /// </summary>
    private static double FollowUpSeconds(UIRig rig) => rig.System.Pointer.FollowUpSeconds + 0.05;
}
