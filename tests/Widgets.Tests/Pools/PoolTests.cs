/*
 * Checks object and list pooling, the circle drawing helper and the alpha tween helper. The pool
 * tests get and release elements, then compare counters, identity and hook calls, with a log
 * capture where a double release must be reported. The circle test collects the drawn segments
 * through a callback. The tween tests put an Image into a WidgetRig scene and advance it by
 * frames, because the tween makes its changes during ticks.
 */
using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Pools;

namespace Tovenrik.Widgets.Tests.Pools;

public class PoolTests
{
    /// <summary>
    /// Compared with logged messages by exact equality, so a change of wording in the pool has to
    /// be repeated here.
    /// </summary>
    private const string DoubleReleaseError = "Internal error. Trying to destroy object that is already released to pool.";

    /// <summary>
    /// Counts hook calls per element, so a test can tell whether the pool ran a hook on a reused
    /// element again.
    /// </summary>
    private sealed class Item
    {
        public int Gets;
        public int Releases;
    }

    // Steps: 'g' gets an element (pushed on a held stack), 'r' releases the held element got last, 'R' releases the
    // element released just before once more.
    [Theory]
    [InlineData("gg", 2, 2, 0, 0)]
    [InlineData("ggrr", 2, 0, 2, 0)]
    [InlineData("ggrrg", 2, 1, 1, 0)]
    [InlineData("grg", 1, 1, 0, 0)]
    [InlineData("grR", 1, -1, 2, 1)]
    [InlineData("grRgg", 1, 1, 0, 1)]
    [InlineData("ggrgrr", 2, 0, 2, 0)]
    public void CountsFollowGetsAndReleases(string steps, int all, int active, int inactive, int errors)
    {
        // Opened before the steps run, so that an error logged by a release among them is
        // captured.
        using var log = Log.Capture();
        var pool = new ObjectPool<Item>(i => i.Gets++, i => i.Releases++);
        var held = new Stack<Item>();
        Item? lastReleased = null;
        foreach (var step in steps)
        {
            switch (step)
            {
                case 'g':
                    held.Push(pool.Get());
                    break;
                case 'r':
                    lastReleased = held.Pop();
                    pool.Release(lastReleased);
                    break;
                // Handles 'R'. It needs an earlier 'r' in the string, and leaves the held stack
                // alone because the element was already popped there.
                default:
                    pool.Release(lastReleased!);
                    break;
            }
        }

        // Active is all minus inactive, which a double release drives below zero: "grR" creates
        // one element and stores it twice, giving 1 - 2 = -1. Two further gets empty the store and
        // bring active back to 1 without creating anything.
        Assert.Equal((all, active, inactive), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.Equal(errors, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == DoubleReleaseError));
    }

    [Fact]
    public void GetHandsOutTheElementReleasedLastAndRunsTheHooksEachTime()
    {
        var pool = new ObjectPool<Item>(i => i.Gets++, i => i.Releases++);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);
        // Reuse is last in, first out: a was released before b, so b comes back first.
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.Equal((2, 1), (a.Gets, a.Releases));
        Assert.Equal((2, 1), (b.Gets, b.Releases));
    }

    [Fact]
    public void ADoubleReleasePushesTheElementAgainSoTwoGetsReturnIt()
    {
        using var log = Log.Capture();
        // Both hooks may be null; the pool then hands elements out and takes them back without
        // calling anything.
        var pool = new ObjectPool<Item>(null, null);
        var a = pool.Get();
        pool.Release(a);
        pool.Release(a);
        Assert.Single(log.Entries, e => e.Message == DoubleReleaseError);
        Assert.Same(a, pool.Get());
        Assert.Same(a, pool.Get());
        // Two gets succeeded, yet one element exists, so both callers now hold the same object.
        Assert.Equal(1, pool.countAll);
    }

    [Fact]
    public void AListComesBackEmptyWithItsCapacity()
    {
        var list = ListPool<Guid>.Get();
        Assert.Empty(list);
        // Adding 100 items makes the list grow, so the capacity compared later belongs to this use
        // and not to a new list.
        for (var i = 0; i < 100; i++)
        {
            list.Add(Guid.NewGuid());
        }

        var capacity = list.Capacity;
        ListPool<Guid>.Release(list);
        // The list is already empty after Release, before the next Get, so stored lists do not
        // keep their old elements.
        Assert.Empty(list);
        var again = ListPool<Guid>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        Assert.Equal(capacity, again.Capacity);
        // The pool is reached through static calls and outlives this test, so the list is handed
        // back.
        ListPool<Guid>.Release(again);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(32, 32)]
    public void ACircleIsAClosedChainOfSegmentsOnTheRadius(int segments, int expectedLines)
    {
        var center = new Vector3(1f, 2f, 3f);
        var lines = new List<(Vector3 A, Vector3 B)>();
        // Zero or negative segment counts must draw nothing. One segment gives a single line that
        // starts and ends at the same point.
        Utilities.DrawCircleGizmo(center, 2f, Vector3.UnitY, Vector3.UnitX, segments, (a, b) => lines.Add((a, b)));
        Assert.Equal(expectedLines, lines.Count);
        if (expectedLines == 0)
        {
            return;
        }

        var start = center + new Vector3(2f, 0f, 0f);
        Assert.Equal(start, lines[0].A);
        // Compared without tolerance: the last segment has to end exactly on the starting point,
        // or the circle would show a gap.
        Assert.Equal(start, lines[^1].B);
        for (var i = 0; i < lines.Count; i++)
        {
            // Checking the end points is enough, because the first start point is known and the
            // others equal the previous segment's end.
            Assert.Equal(2f, Vector3.Distance(lines[i].B, center), 4);
            if (i > 0)
            {
                Assert.Equal(lines[i - 1].B, lines[i].A);
            }
        }

        if (segments == 4)
        {
            // A quarter turn from right goes towards forward.
            Assert.Equal(center + new Vector3(0f, 2f, 0f), lines[0].B, new Vector3Comparer(1e-5f));
        }
    }

    [Fact]
    public void TheAlphaTweenKeepsTheColourAndStartsAtTheNextStep()
    {
        var rig = new WidgetRig();
        var o = WidgetRig.MakeRectObject("Image", null, new Vector2(10f, 10f));
        var image = o.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        rig.Scene.Add(o, rig.Root);

        // Half a second is 32 frames at 1/64 s, so the 16 ticks below reach the middle. Creating
        // the tween must not touch the colour yet.
        var tween = Utilities.DOColorAlpha(image, 0f, 0.5f).SetEase(Ease.Linear);
        Assert.Equal(1f, image.Color.A);
        rig.Tick(16);
        // Someone else changes the red channel halfway: the tween keeps it.
        image.Color = new Color(0.9f, 0.4f, 0.6f, image.Color.A);
        // The range allows for the tween starting a frame late, since one frame moves alpha by
        // 1/32, about 0.03.
        Assert.InRange(image.Color.A, 0.45f, 0.55f);
        // 36 frames in total exceed the 32 the tween needs, leaving room for a late start.
        rig.Tick(20);
        Assert.False(tween.IsActive && tween.IsPlaying);
        // Red stays at 0.9 because the tween works on the image's current colour and replaces
        // alpha alone. Writing back a colour stored at the start would restore 0.2.
        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 0f), image.Color);
    }

    [Fact]
    public void AnAlphaTweenOfZeroLengthAppliesTheValueWhenPlayed()
    {
        var rig = new WidgetRig();
        var o = WidgetRig.MakeRectObject("Image", null, new Vector2(10f, 10f));
        var image = o.AddComponent<Image>();
        rig.Scene.Add(o, rig.Root);
        Utilities.DOColorAlpha(image, 0.25f, 0f);
        // Even with zero duration the test gives the tween one frame before it expects the value.
        rig.Tick();
        Assert.Equal(0.25f, image.Color.A);
        Assert.Equal(1f, image.Color.R);
    }

    /// <summary>
    /// Tolerance comparison for computed points; the hash is constant so that nearly equal vectors
    /// cannot get different hashes.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
