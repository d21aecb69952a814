/*
 * Checks the tutorial hand animations: swipe, slider, tap, hold, drag and drop, and a figure of
 * eight. Each test builds a TutorialFixture, steps its rig by whole frames and compares the hand's
 * and ring's position, scale and alpha with the timeline the widget should follow. The five
 * sequence widgets also share a test that disabling stops them and enabling starts them over. The
 * figure of eight is tested apart, because its phase follows scene time and goes on while it is
 * disabled.
 */
using System.Numerics;
using Tovenrik.Widgets.Tutorial;

namespace Tovenrik.Widgets.Tests.Tutorial;

public class TutorialSequenceWidgetTests
{
    /// <summary>
    /// Serves as the tolerance for event times, since states are seen only at frame ends: an event
    /// at 1.7 s falls between frames 108 (1.6875 s) and 109 (1.7031 s).
    /// </summary>
    private const float Frame = (float)WidgetRig.Frame;

    [Fact]
    public void ASwipeAt90DegreesMovesTheHandStraightUpWhileBothFadeThenStartsAgainFromTheCentre()
    {
        var f = new TutorialFixture<TutorialSwipeWidget>(w => w.swipeAngle = 90f);
        Assert.Equal(1.5f, f.Widget.TutorialSequence.Duration, 5);
        Assert.Equal(Vector3.Zero, f.HandPosition);
        Assert.Equal(0f, f.Hand.Color.A);

        f.Rig.Tick();
        Assert.Equal(1f, f.Hand.Color.A); // shown at once
        f.Rig.Tick(47); // 0.75 s: pressed, about to slide
        Assert.Equal(0.8f, f.HandScale, 4);
        Assert.Equal(1f, f.Tap.Color.A, 4);
        Assert.Equal(Vector3.Zero, f.HandPosition);

        // Covers frames 49 to 95, all inside the slide; the loop ends at frame 96 (1.5 s), so one
        // more sample could already show the restart.
        var path = f.Record(47, () => (f.HandPosition, f.Hand.Color.A, f.Tap.Color.A));
        foreach (var (_, (p, handAlpha, tapAlpha)) in path)
        {
            Assert.Equal(0f, p.X, 3);
            Assert.Equal(handAlpha, tapAlpha, 4);
        }

        Assert.True(path.Zip(path.Skip(1)).All(s => s.Second.Value.HandPosition.Y > s.First.Value.HandPosition.Y));
        // Item2 is the hand's alpha. Both alphas would infer the tuple name A, and C# drops
        // duplicate inferred names.
        Assert.True(path.Zip(path.Skip(1)).All(s => s.Second.Value.Item2 < s.First.Value.Item2));
        Assert.InRange(path[^1].Value.HandPosition.Y, 399f, 400f);
        Assert.InRange(path[^1].Value.Item2, 0f, 0.05f);

        // The tap ring sits under the hand all the way.
        Assert.Equal(f.HandPosition, f.Tap.Transform.LocalPosition);

        f.Rig.Tick(2);
        Assert.InRange(f.HandPosition.Length(), 0f, 1e-3f);
        Assert.Equal(1f, f.Hand.Color.A);
        Assert.Equal(1f, f.HandScale, 3);
    }

    [Fact]
    public void ASliderTakesAQuarterToItsStartHalfToItsEndAndAQuarterBack()
    {
        var f = new TutorialFixture<TutorialSliderWidget>();
        Assert.Equal(3.5f, f.Widget.TutorialSequence.Duration, 4);
        Assert.Equal(new Vector3(-200f, 0f, 0f), f.Widget.StartPoint);
        Assert.Equal(new Vector3(200f, 0f, 0f), f.Widget.EndPoint);

        // 224 frames are exactly one 3.5 s loop, so each extreme is reached once.
        var xs = f.Record(224, () => f.HandPosition.X);
        var (minTime, minX) = xs.MinBy(s => s.Value);
        var (maxTime, maxX) = xs.MaxBy(s => s.Value);
        Assert.Equal(-200f, minX, 1);
        Assert.Equal(200f, maxX, 1);

        // Pause 1 s and press 0.25 s, then 0.45 s to the start point, 0.9 s across and 0.45 s back.
        Assert.Equal(1.25 + 0.45, minTime, Frame);
        Assert.Equal(1.25 + 0.45 + 0.9, maxTime, Frame);
        var back = xs.First(s => s.Time > maxTime && MathF.Abs(s.Value) < 1e-3f);
        Assert.Equal(1.25 + 1.8, back.Time, Frame);
        Assert.All(xs.Where(s => s.Time < 1.25), s => Assert.Equal(0f, s.Value));
    }

    [Fact]
    public void ATapPressesThenFlashesTheRingWhichGrowsAndFades()
    {
        var f = new TutorialFixture<TutorialTapWidget>();
        Assert.Equal(2f, f.Widget.TutorialSequence.Duration, 5);
        f.Rig.Tick(96); // 1.5 s pause
        Assert.Equal(1f, f.HandScale, 4);
        Assert.Equal(0f, f.Tap.Color.A);
        f.Rig.Tick(16); // pressed in 0.25 s
        Assert.Equal(0.8f, f.HandScale, 4);
        f.Rig.Tick();
        Assert.InRange(f.Tap.Color.A, 0.99f, 1f); // flashed on, then fading slowly at first (in-cubic)
        // Stops at frame 127, one before the 2 s loop ends and the images reset. The fade is then
        // 15/16 through, leaving an alpha of about 1 - 0.82 = 0.18.
        f.Rig.Tick(14);
        Assert.InRange(f.TapScale, 1.9f, 2f);
        Assert.InRange(f.HandScale, 0.99f, 1f);
        Assert.InRange(f.Tap.Color.A, 0f, 0.25f);
    }

    [Fact]
    public void AHoldPulsesTheRingFourTimesWhileTheHandStaysDown()
    {
        var f = new TutorialFixture<TutorialHoldWidget>();
        Assert.Equal(1.5f + 2f + 0.25f, f.Widget.TutorialSequence.Duration, 4);
        f.Rig.Tick(96);
        Assert.Equal(0.75f, f.TapScale, 4);
        var alphas = f.Record(128, () => (f.Tap.Color.A, f.HandScale));

        // Four fades: up, down, up, down (0.5 s each), ending at 0.
        var peaks = alphas.Where((s, i) => i > 0 && i < alphas.Count - 1 && s.Value.A > alphas[i - 1].Value.A && s.Value.A >= alphas[i + 1].Value.A).ToList();
        // A peak must rise above the sample before it and not be below the one after, so a flat
        // top counts once. The first and last samples are left out because they lack a neighbour.
        Assert.Equal(2, peaks.Count);
        Assert.Equal(1.5 + 0.5, peaks[0].Time, Frame);
        Assert.Equal(1.5 + 1.5, peaks[1].Time, Frame);
        Assert.Equal(0f, alphas[^1].Value.A, 3);
        // The first quarter second of the hold is the press itself, so the scale is settled only
        // from 1.75 s.
        Assert.All(alphas.Where(s => s.Time >= 1.75), s => Assert.Equal(0.8f, s.Value.HandScale, 4));
        f.Rig.Tick(16);
        Assert.Equal(1f, f.HandScale, 4);
    }

    [Fact]
    public void ADragAndDropTakesTheHandToTheTargetAndLetsGoThere()
    {
        var f = new TutorialFixture<TutorialDragDropWidget>();
        Assert.Equal((0.5f * 1f) + 0.5f + 1.5f, f.Widget.TutorialSequence.Duration, 4);
        var path = f.Record(160, () => (f.HandPosition, f.HandScale, f.Tap.Color.A));
        // The fixture places the drop target at (220, 160), and the hand must arrive there still
        // pressed.
        var atTarget = path.First(s => Vector3.Distance(s.Value.HandPosition, new Vector3(220f, 160f, 0f)) < 1e-3f);

        // 0.175 s rest, 0.25 s press, 0.075 s rest, then the 1.5 s move.
        Assert.Equal(0.175 + 0.25 + 0.075 + 1.5, atTarget.Time, Frame);
        Assert.Equal(0.8f, atTarget.Value.HandScale, 3);
        Assert.Equal(1f, atTarget.Value.Item3, 3);
        // The last 0.175 s of the 2.5 s loop is rest, so the release must be over by then.
        var lifted = path.First(s => s.Time >= 2.5 - 0.175);
        Assert.Equal(1f, lifted.Value.HandScale, 2);
        Assert.InRange(lifted.Value.Item3, 0f, 0.01f);
    }

    /// <summary>
    /// A type listed here must meet the constraints of Restarts, or MakeGenericMethod throws when
    /// the test runs.
    /// </summary>
    public static TheoryData<Type> SequenceWidgets =>
        new() { typeof(TutorialTapWidget), typeof(TutorialHoldWidget), typeof(TutorialSwipeWidget), typeof(TutorialSliderWidget), typeof(TutorialDragDropWidget) };

    [Theory]
    [MemberData(nameof(SequenceWidgets))]
    public void ReEnablingRestartsFromTheFirstStepWithResetImages(Type type)
    {
        // The type is known only at run time, so the generic method is closed by reflection. A
        // failed assertion inside it surfaces wrapped in a TargetInvocationException.
        var method = typeof(TutorialSequenceWidgetTests).GetMethod(nameof(Restarts), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        method.MakeGenericMethod(type).Invoke(null, null);
    }

    private static void Restarts<T>()
        where T : TutorialSequenceWidget, new()
    {
        var f = new TutorialFixture<T>();
        var fresh = Snapshot(f);
        // Kept so that the sequence that was running can be checked itself, whatever the property
        // returns after disabling.
        var first = f.Widget.TutorialSequence;
        // 70 frames are about 1.09 s, within even the shortest loop (1.5 s), so the widget is
        // stopped midway.
        f.Rig.Tick(70);
        Assert.NotEqual(0f, first.Elapsed);

        f.Widget.Enabled = false;
        Assert.False(first.IsActive);
        Assert.False(f.Widget.TutorialSequence.IsActive);
        f.Rig.Tick(5);
        var held = Snapshot(f);
        f.Rig.Tick(5);
        Assert.Equal(held, Snapshot(f)); // nothing moves while disabled

        f.Widget.Enabled = true;
        // Compared before any tick: enabling itself must put the images back to their starting
        // state.
        Assert.Equal(fresh, Snapshot(f));
        Assert.True(f.Widget.TutorialSequence.IsActive);
        f.Rig.Tick();
        // One frame after enabling, the elapsed time is a single frame, so nothing of the earlier
        // 70 is carried over.
        Assert.Equal(Frame, f.Widget.TutorialSequence.Elapsed, 5);
    }

    private static (Vector3, Vector3, float, Vector3, Vector3, float) Snapshot<T>(TutorialFixture<T> f)
        where T : TutorialWidget, new() =>
        (f.Hand.Transform.LocalPosition, f.Hand.Transform.LocalScale, f.Hand.Color.A, f.Tap.Transform.LocalPosition, f.Tap.Transform.LocalScale, f.Tap.Color.A);

    [Fact]
    public void TheFigureEightFollowsTheFormulaOnSceneTimeWithoutRestarting()
    {
        var f = new TutorialFixture<TutorialEightWidget>(w => w.handImage!.Transform.LocalPosition = new Vector3(5f, 5f, 3f));
        // A loop lasts 2 s, so 0.25 s is f = 0.125, which gives x = 141.4 and y = -70.
        f.Rig.Tick(16); // f = 0.125
        var a = 2.0 * Math.PI * 0.125;
        Assert.Equal((float)(200 * Math.Sin(a)), f.HandPosition.X, 3);
        Assert.Equal((float)(-70 * Math.Sin(2 * a)), f.HandPosition.Y, 3);
        Assert.Equal(3f, f.HandPosition.Z);
        Assert.Equal(f.HandPosition, f.Tap.Transform.LocalPosition);

        f.Widget.Enabled = false;
        f.Rig.Tick(16);
        f.Widget.Enabled = true;
        // 48 frames have passed in all, so y is now +70. A restart on enabling would give -70
        // again, and a pause while disabled would give f = 0.25.
        f.Rig.Tick(16); // f = 0.375: the phase went on while disabled
        a = 2.0 * Math.PI * 0.375;
        Assert.Equal((float)(200 * Math.Sin(a)), f.HandPosition.X, 3);
        Assert.Equal((float)(-70 * Math.Sin(2 * a)), f.HandPosition.Y, 3);

        f.Rig.Tick(96); // 2.25 s; over the next loop the hand crosses the centre at 3 s and 4 s (f = 1.5, 2)
        var crossings = f.Record(128, () => f.HandPosition).Where(s => s.Value.AsVector2().Length() < 1e-3f).Select(s => s.Time).ToArray();
        // Exact comparison works because multiples of 1/64 s are exact in binary. One frame from a
        // crossing the hand is already almost 10 units away in x, so each crossing yields one
        // sample.
        Assert.Equal(new[] { 3.0, 4.0 }, crossings);
    }
}
