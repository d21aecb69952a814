/*
 * Checks a row of stars that can appear one after another and then fill one after another, with an
 * event at the end. Build creates the stars and sets the two animation switches; Run plays the row
 * and samples it frame by frame for five seconds, noting when alpha and fill first reach 1. The
 * entrance takes 0.2 s per star and includes the stars that stay empty; filling takes 0.75 s per
 * earned star and starts when the entrance is over. The last tests stop a play midway by Reset or
 * by destroying the row.
 */
using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.UI;
using Tovenrik.Widgets.Progress;

namespace Tovenrik.Widgets.Tests.Progress;

public class StarProgressWidgetTests
{
    private readonly WidgetRig _rig = new();

    /// <summary>
    /// Stars are placed 180 units apart, with the middle one of the default three at the centre.
    /// The items and switches are set before the row joins the scene.
    /// </summary>
    private StarProgressWidget Build(bool start, bool fill, int count = 3)
    {
        var row = WidgetRig.MakeRectObject("Stars", null, new Vector2(600f, 200f));
        var items = new StarItem[count];
        for (var i = 0; i < count; i++)
        {
            var star = WidgetRig.MakeRectObject($"Star {i}", row, new Vector2(150f, 150f), new Vector2((i - 1) * 180f, 0f));
            var fillImage = WidgetRig.MakeRectObject("Fill", star, new Vector2(150f, 150f)).AddComponent<Image>();
            fillImage.Type = ImageType.Filled;
            items[i] = new StarItem { parentTransform = star.GetComponent<UIRect>(), fillImage = fillImage };
        }

        var w = row.AddComponent<StarProgressWidget>();
        w.starItems = items;
        w.useStartAnimation = start;
        w.useFillAnimation = fill;
        _rig.Scene.Add(row, _rig.Root);
        return w;
    }

    // Times from Play at which each star's alpha first reaches 1 and its fill first reaches 1 (NaN: never in 5 s), and of the event.
    private (double[] Shown, double[] Filled, double Finished) Run(StarProgressWidget w, int n)
    {
        var shown = Enumerable.Repeat(double.NaN, w.starItems.Length).ToArray();
        var filled = Enumerable.Repeat(double.NaN, w.starItems.Length).ToArray();
        var finished = double.NaN;
        var count = 0;
        var start = _rig.Now;
        // Subscribed before Play, because with no animation to run the event is expected at time
        // zero.
        w.OnPlayFinished += () =>
        {
            count++;
            finished = _rig.Now - start;
        };
        w.Play(n);
        // Samples before ticking, so a star that Play shows or fills at once is recorded at time
        // zero. 5 * 64 frames of 1/64 s make the five seconds.
        for (var f = 0; f < 5 * 64; f++)
        {
            for (var i = 0; i < shown.Length; i++)
            {
                if (double.IsNaN(shown[i]) && w.starItems[i].Alpha >= 1f)
                {
                    shown[i] = _rig.Now - start;
                }

                if (double.IsNaN(filled[i]) && w.starItems[i].FillAmount >= 1f)
                {
                    filled[i] = _rig.Now - start;
                }
            }

            _rig.Tick();
        }

        // The whole five seconds are watched, so an event raised again after the first would be
        // caught here.
        Assert.True(count <= 1, "OnPlayFinished was raised more than once");
        return (shown, filled, finished);
    }

    [Fact]
    public void StarsComeInApartThenTheFilledOnesFillApartThenTheEvent()
    {
        var w = Build(start: true, fill: true);
        // With the entrance switched on, the stars are hidden even before Play is called.
        Assert.All(w.starItems, s => Assert.Equal(0f, s.Alpha));
        var (shown, filled, finished) = Run(w, 2);
        // Times are seen only at frame steps, so a result may be off by a frame; one and a half
        // frames leave room for that and for rounding.
        const double tol = 1.5 * WidgetRig.Frame;
        Assert.Equal(0.2, shown[0], tol);
        Assert.Equal(0.4, shown[1], tol);
        Assert.Equal(0.6, shown[2], tol);
        // Filling waits for the third star's entrance at 0.6 s, although that star is not filled
        // itself; the first is then full at 1.35 s and the second at 2.1 s.
        Assert.Equal(0.6 + 0.75, filled[0], tol);
        Assert.Equal(0.6 + 1.5, filled[1], tol);
        Assert.True(double.IsNaN(filled[2]));
        // The event comes with the end of the last fill, with no further delay.
        Assert.Equal(2.1, finished, tol);
        Assert.All(w.starItems, s => Assert.Equal(Vector3.One, s.parentTransform!.Transform.LocalScale));
        Assert.All(w.starItems, s => Assert.Equal(0f, s.parentTransform!.Transform.LocalEulerAngles.Z, 3));
    }

    [Fact]
    public void AStartingStarIsInvisibleLargeAndTurnedUntilItsDelayHasPassed()
    {
        var w = Build(start: true, fill: false);
        w.Play(1);
        // Six frames are about 0.09 s, well before the third star's turn, so it must still hold
        // its starting pose.
        _rig.Tick(6);
        var third = w.starItems[2].parentTransform!.Transform;
        Assert.Equal(0f, w.starItems[2].Alpha);
        Assert.Equal(2f, third.LocalScale.X, 3);
        Assert.Equal(60f, third.LocalEulerAngles.Z, 2);
        // Without the fill animation the filled stars are full from the start.
        Assert.Equal(new[] { 1f, 0f, 0f }, w.starItems.Select(s => s.FillAmount));
    }

    /// <summary>
    /// Expected end times add up the parts: 0.6 s for the entrance of three stars whatever the
    /// number earned, and 0.75 s per filled star, so three take 2.25 s. With nothing to animate,
    /// the play ends at once.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2, 0.0, new[] { 1f, 1f, 0f })]
    [InlineData(false, false, 9, 0.0, new[] { 1f, 1f, 1f })]
    [InlineData(false, true, 0, 0.0, new[] { 0f, 0f, 0f })]
    [InlineData(false, true, 3, 2.25, new[] { 1f, 1f, 1f })]
    [InlineData(true, false, 1, 0.6, new[] { 1f, 0f, 0f })]
    [InlineData(true, true, 0, 0.6, new[] { 0f, 0f, 0f })]
    public void ThePlayFinishesAfterItsAnimations(bool start, bool fill, int n, double finishedAt, float[] fills)
    {
        var w = Build(start, fill);
        var (_, _, finished) = Run(w, n);
        Assert.Equal(finishedAt, finished, 1.5 * WidgetRig.Frame);
        Assert.Equal(fills, w.starItems.Select(s => s.FillAmount));
        // A request for nine stars is cut to the three that exist.
        Assert.Equal(Math.Clamp(n, 0, 3), w.FilledStarCount);
    }

    [Fact]
    public void ResetEmptiesAndHidesTheStarsAndStopsTheirAnimations()
    {
        var w = Build(start: true, fill: true);
        var finished = 0;
        w.OnPlayFinished += () => finished++;
        w.Play(3);
        // 50 frames are about 0.78 s: the entrance is over and the first star is filling, so Reset
        // has a running tween to stop.
        _rig.Tick(50);
        w.Reset();
        Assert.All(w.starItems, s => Assert.Equal((0f, 0f), (s.Alpha, s.FillAmount)));
        // 300 frames, about 4.7 s, outlast the 2.85 s of the full play, so a surviving tween or a
        // pending event would show up.
        _rig.Tick(300);
        Assert.Equal(0, finished);
        Assert.All(w.starItems, s => Assert.Equal(0f, s.FillAmount));
    }

    [Fact]
    public void DestroyingTheRowMidPlayStopsItsTweensQuietly()
    {
        var w = Build(start: true, fill: true);
        var finished = 0;
        w.OnPlayFinished += () => finished++;
        w.Play(3);
        // About 0.31 s in, during the entrance, so tweens are still running or waiting on objects
        // that are about to go.
        _rig.Tick(20);
        // Opened just before the destruction, so it records errors from that step and from the
        // frames after it.
        using var log = Log.Capture();
        _rig.Scene.Destroy(w.Object, immediate: true);
        _rig.Tick(300);
        // Destroying the row has to cancel the finish event as well; listeners must not hear from
        // a row that is gone.
        Assert.Equal(0, finished);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }
}
