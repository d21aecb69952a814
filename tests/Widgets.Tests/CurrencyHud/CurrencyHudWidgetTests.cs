/*
 * Runs the whole currency widget in a ticking scene and checks the path of an amount from launch
 * to the shown number. AddCurrencyWithAnimation splits the amount over pooled copies; the target
 * rises only as copies land, and the shown number then counts towards the target while the icon
 * pops. AddCurrencyWithTextAnimation skips the flight, and SetCurrencyAmount sets the number at
 * once. Each test builds its own HudFixture, adjusting widget settings through its callback where
 * needed, and reads landings and finished counts from it. Frames last 1/64 s, which the worked
 * figures rely on.
 */
using System.Numerics;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Widgets.Tests.CurrencyHud;

public class CurrencyHudWidgetTests
{
    /// <summary>
    /// An exact count above 0 decides the number of copies; otherwise a max above 0 scales the
    /// group, rounded up: 7 of 100 with a group of 20 is 1.4, so 2 copies. The result stays between
    /// 1 and the group size, or 1 for an empty group. The shares follow a running total rounded up:
    /// 3 over 5 copies runs 0.6, 1.2, 1.8, 2.4, 3, which rounds to 1, 2, 2, 3, 3 and gives 1, 1, 0,
    /// 1, 0.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int[]> Bursts => new()
    {
        // name, add amount, max amount, group count, exact count, carried amounts of the copies launched (pool order)
        { "full burst of 10 over 20", 10, 0, 20, 0, Enumerable.Range(1, 20).Select(k => k % 2).ToArray() },
        { "5 of 100 earns one copy", 5, 100, 20, 0, new[] { 5 } },
        { "7 of 100 earns two copies", 7, 100, 20, 0, new[] { 4, 3 } },
        { "100 of 100 is a full burst", 100, 100, 20, 0, Enumerable.Repeat(5, 20).ToArray() },
        { "over the max is still a full burst", 250, 100, 20, 0, Enumerable.Range(1, 20).Select(k => k % 2 == 1 ? 13 : 12).ToArray() },
        { "exact count wins", 10, 100, 20, 3, new[] { 4, 3, 3 } },
        { "one coin, one copy", 1, 0, 20, 1, new[] { 1 } },
        { "more copies than currency", 3, 0, 5, 0, new[] { 1, 1, 0, 1, 0 } },
        { "nothing to add still launches one copy", 0, 100, 20, 0, new[] { 0 } },
        { "no group still launches one copy", 6, 0, 0, 0, new[] { 6 } },
        { "a loss is carried by one copy", -4, 100, 20, 0, new[] { -4 } },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void ABurstSplitsTheAmountIntoSharesThatDifferByAtMostOne(string name, int add, int max, int group, int exact, int[] expected)
    {
        var hud = new HudFixture(w =>
        {
            w.maxParticleCurrencyAmount = max;
            w.groupParticleCount = group;
        });
        hud.Widget.AddCurrencyWithAnimation(add, hud.SomeScreenPoint, 1f, exact);
        var carried = hud.CarriedInFlight();
        Assert.True(expected.SequenceEqual(carried), $"{name}: [{string.Join(", ", carried)}]");
        // However the shares are rounded, their sum must equal the added amount, or currency would
        // be lost or invented on landing.
        Assert.Equal(add, carried.Sum());
    }

    [Fact]
    public void AFlyInLandsEveryShareAndCountsTheNumberUpToTheTotal()
    {
        var hud = new HudFixture();
        hud.Widget.SetCurrencyAmount(40);
        Assert.Equal("40", hud.Text.Text);
        Assert.Equal(20, hud.Widget.Particles.Count);

        hud.Widget.AddCurrencyWithAnimation(10, hud.SomeScreenPoint, 1f, 0);
        Assert.Equal(20, hud.Widget.ActiveParticleCount);
        // Launching leaves the target alone: it still reads 40 because no copy has landed yet.
        Assert.Equal(40, hud.Widget.TargetCurrencyAmount);

        var shown = new List<int>();
        var maxIconScale = 1f;
        // The condition doubles as a sampler, recording the number and icon scale each time it is
        // polled. It also waits for PopFactor to reach 0, since the icon may still be shrinking
        // when the number is complete.
        hud.Rig.TickUntil("every coin lands and the count reaches 50", () =>
        {
            shown.Add(hud.Widget.CurrencyAmount);
            maxIconScale = MathF.Max(maxIconScale, hud.Widget.poppedTransform!.LocalScale.X);
            return hud.Widget.ActiveParticleCount == 0 && hud.Widget.CurrencyAmount == 50 && hud.Widget.PopFactor == 0f;
        });

        Assert.Equal(20, hud.Landings);
        // The number of reports depends on how landings and counting overlap. One count can report
        // its end on two frames, once rounded and once exact, so 20 landings allow up to 40.
        Assert.InRange(hud.Finishes, 1, 40);
        Assert.Equal(50, hud.Widget.CurrencyAmount);
        Assert.Equal("50", hud.Text.Text);
        // The number only climbs, never past the total; the icon popped and came back to exactly 1.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First <= p.Second));
        Assert.All(shown, v => Assert.InRange(v, 40, 50));
        Assert.InRange(maxIconScale, 1.2f, 1.3f);
        Assert.Equal(Vector3.One, hud.Widget.poppedTransform!.LocalScale);
    }

    [Fact]
    public void CopiesStartAtTheScreenPointAndLandAtTheContainerCentre()
    {
        // Without scatter speed the copy stays at its launch point until homing begins, so its
        // start position can be read exactly.
        var hud = new HudFixture(w => w.particleBurstStartSpeed = 0f);
        hud.Widget.AddCurrencyWithAnimation(1, hud.Rig.ScreenOf(new Vector2(200f, 300f)), 2f, 1);
        var copy = hud.Widget.Particles.First(p => p.IsActive);
        Assert.Equal(200f, copy.Position.X, 2);
        Assert.Equal(300f, copy.Position.Y, 2);
        Assert.Equal(Vector2.Zero, copy.Destination);
        // The scale argument of 2 doubles the copy's original image size, here from 64 to 128 on
        // each side.
        Assert.Equal(new Vector2(128f, 128f), copy.OriginalImageSize * 2f);
        Assert.Equal(new Vector2(128f, 128f), copy.Image.Rect.Size);
        Assert.Equal(1f, copy.Image.Color.A);

        // Only frames in flight are sampled, so this ends as the distance just before landing,
        // which may be at most one frame of travel: 2000 / 64 = 31.25.
        var closest = float.MaxValue;
        hud.Rig.TickUntil("the coin lands", () =>
        {
            if (copy.IsActive)
            {
                closest = MathF.Min(closest, copy.Position.Length());
            }

            return !copy.IsActive;
        });
        // With no scatter speed it flies straight at the centre and lands on the frame it passes it.
        Assert.InRange(closest, 0f, 2000f * (float)WidgetRig.Frame);
        Assert.Equal(0f, copy.Image.Color.A);
        Assert.Equal(1, hud.Widget.TargetCurrencyAmount);
    }

    [Fact]
    public void ThePoolGrowsWhenABurstNeedsMoreCopiesAndReusesThemAfterwards()
    {
        var hud = new HudFixture(w => w.groupParticleCount = 4);
        Assert.Equal(4, hud.Widget.Particles.Count);
        Assert.All(hud.Widget.Particles, p => Assert.Equal("CurrencyHudParticle", p.Image.Object.Name));
        var first = hud.Widget.Particles.ToArray();

        hud.Widget.AddCurrencyWithAnimation(6, hud.SomeScreenPoint, 1f, 6);
        Assert.Equal(6, hud.Widget.Particles.Count);
        Assert.Equal(6, hud.Widget.ActiveParticleCount);
        // Growing the pool appends to it: the first four copies keep their places.
        Assert.Equal(first, hud.Widget.Particles.Take(4));

        // While all six fly, two more need two new copies: the flying ones are not taken over.
        hud.Widget.AddCurrencyWithAnimation(2, hud.SomeScreenPoint, 1f, 2);
        Assert.Equal(8, hud.Widget.Particles.Count);
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 1, 1 }, hud.CarriedInFlight());

        hud.Settle();
        var pool = hud.Widget.Particles.ToArray();
        // All eight copies are idle now, so a burst of six must fit without changing the pool.
        hud.Widget.AddCurrencyWithAnimation(6, hud.SomeScreenPoint, 1f, 6);
        Assert.Equal(pool, hud.Widget.Particles);
        hud.Settle();
        // The three bursts carried 6 + 2 + 6 = 14 in shares of 1, hence 14 landings as well.
        Assert.Equal(14, hud.Widget.CurrencyAmount);
        Assert.Equal(14, hud.Landings);
    }

    [Fact]
    public void DisablingWhileCopiesFlyShowsTheFinalTotalAtOnce()
    {
        var hud = new HudFixture();
        hud.Widget.SetCurrencyAmount(5);
        hud.Widget.AddCurrencyWithAnimation(10, hud.SomeScreenPoint, 1f, 0);
        hud.Rig.Tick(40); // past the scatter: some copies may have landed, most still fly
        Assert.True(hud.Widget.ActiveParticleCount > 0);
        var landingsBefore = hud.Landings;
        var finishesBefore = hud.Finishes;

        hud.Widget.Enabled = false;
        Assert.Equal(0, hud.Widget.ActiveParticleCount);
        // The amounts still in flight are added to the target, 5 + 10 = 15, instead of being
        // dropped with their copies.
        Assert.Equal(15, hud.Widget.TargetCurrencyAmount);
        Assert.Equal(15, hud.Widget.CurrencyAmount);
        Assert.Equal("15", hud.Text.Text);
        // Settling on disable is silent: neither the landing count nor the finish count moves.
        Assert.Equal(landingsBefore, hud.Landings);
        Assert.Equal(finishesBefore, hud.Finishes);

        hud.Widget.Enabled = true;
        // Running on after re-enabling shows that the settled amounts are not added a second time.
        hud.Rig.Tick(10);
        Assert.Equal(15, hud.Widget.CurrencyAmount);
    }

    [Fact]
    public void SettingTheAmountDuringAFlyInDiscardsTheAmountsInFlight()
    {
        var hud = new HudFixture();
        hud.Widget.AddCurrencyWithAnimation(10, hud.SomeScreenPoint, 1f, 0);
        hud.Rig.Tick(5);
        hud.Widget.SetCurrencyAmount(100);
        // Unlike disabling, setting an amount replaces the total, so the 10 in flight is dropped
        // and 100 stands, not 110.
        Assert.Equal(0, hud.Widget.ActiveParticleCount);
        Assert.All(hud.Widget.Particles, p => Assert.Equal(0f, p.Image.Color.A));
        Assert.Equal("100", hud.Text.Text);
        // 200 frames are a little over 3 s, leaving time for any copy that was not really stopped
        // to land and spoil the total.
        hud.Rig.Tick(200);
        Assert.Equal(100, hud.Widget.CurrencyAmount);
        Assert.Equal(0, hud.Landings);
        Assert.Equal(0, hud.Finishes);
    }

    [Fact]
    public void ARelaunchedCopyLandsOnlyAfterItsNewScatterPhase()
    {
        // A pool of one forces the second launch to reuse the copy from the first, with whatever
        // state it kept.
        var hud = new HudFixture(w =>
        {
            w.groupParticleCount = 1;
            w.particleBurstStartSpeed = 0f;
        });
        var copy = hud.Widget.Particles[0];

        // First flight from the right: the copy remembers "towards the left" as its first direction.
        hud.Widget.AddCurrencyWithAnimation(1, hud.Rig.ScreenOf(new Vector2(150f, 0f)), 1f, 1);
        hud.Settle();
        Assert.Equal(1, hud.Landings);

        // Second flight from the left: against the stored direction, but the scatter phase must run out first.
        hud.Widget.AddCurrencyWithAnimation(1, hud.Rig.ScreenOf(new Vector2(-150f, 0f)), 1f, 1);
        var launched = hud.Rig.Now;
        hud.Rig.TickUntil("the coin lands", () => !copy.IsActive);
        // A direction left over from the first flight would make the copy seem past its
        // destination at once, so landing sooner than the scatter duration means stale state was
        // used.
        Assert.True(hud.Rig.Now - launched > hud.Widget.particleBurstDuration);
        Assert.Equal(2, hud.Landings);
        hud.Settle();
        Assert.Equal(2, hud.Widget.CurrencyAmount);
    }

    [Fact]
    public void TheNumberCountsAtTheRateThatCoversTheGapInTheIncreaseDuration()
    {
        var hud = new HudFixture();
        var finishedAt = new List<int>();
        hud.Widget.OnCurrencyAddAnimationFinished += () => finishedAt.Add(hud.Rig.Scene.Time.FrameCount);
        var start = hud.Rig.Scene.Time.FrameCount;

        hud.Widget.AddCurrencyWithTextAnimation(10);
        Assert.Equal(20, hud.Widget.CountRate); // ceil(10 / 0.5)
        // The pop starts in the call itself, before any frame has run.
        Assert.Equal(1f, hud.Widget.PopFactor);
        hud.Rig.Tick(16); // 0.25 s at 20 per second
        Assert.Equal(5, hud.Widget.CurrencyAmount);
        Assert.Empty(finishedAt);

        // This runs to frame 36, four past the exact end, so that a report repeated on later
        // frames would show up in the list.
        hud.Rig.Tick(20);
        Assert.Equal(10, hud.Widget.CurrencyAmount);
        // 9.6875 rounds to 10 on frame 31, the exact 10 comes on frame 32: both frames report the end, no other.
        Assert.Equal(new[] { start + 31, start + 32 }, finishedAt);
    }

    [Fact]
    public void TheNumberCountsDownToALowerTarget()
    {
        var hud = new HudFixture();
        hud.Widget.SetCurrencyAmount(10);
        hud.Widget.AddCurrencyWithTextAnimation(-4);
        // The rate keeps the sign of the gap: -4 / 0.5 = -8 per second, so 16 frames (0.25 s) take
        // 2 off the 10.
        Assert.Equal(-8, hud.Widget.CountRate);
        hud.Rig.Tick(16);
        Assert.Equal(8, hud.Widget.CurrencyAmount);
        hud.Rig.Tick(20);
        Assert.Equal(6, hud.Widget.CurrencyAmount);
        Assert.Equal("6", hud.Text.Text);
        Assert.True(hud.Finishes >= 1);
    }

    [Fact]
    public void AZeroIncreaseDurationShowsTheTargetOnTheNextFrame()
    {
        // With no duration there is no rate to derive from gap / duration, so the number has to
        // jump to its target.
        var hud = new HudFixture(w => w.textIncreaseDuration = 0f);
        hud.Widget.AddCurrencyWithTextAnimation(25);
        hud.Rig.Tick();
        Assert.Equal(25, hud.Widget.CurrencyAmount);
        // The jump hits 25 exactly, without a rounded frame before it, so the end is reported
        // once.
        Assert.Equal(1, hud.Finishes);
    }

    [Fact]
    public void ThePopScalesTheIconFromItsPopScaleBackToExactlyOne()
    {
        var hud = new HudFixture();
        var icon = hud.Widget.poppedTransform!;
        hud.Widget.AddCurrencyWithTextAnimation(1);
        var scales = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            hud.Rig.Tick();
            scales.Add(icon.LocalScale.X);
        }

        // The first frame shows the full pop scale; the shrinking is visible only from later
        // frames.
        Assert.Equal(1.3f, scales[0], 4);
        Assert.True(scales.Zip(scales.Skip(1)).All(p => p.First >= p.Second));
        // Ten per second of pop factor: gone after 0.1 s, that is on the seventh frame of 1/64 s.
        Assert.True(scales[5] > 1f);
        // Six frames take 6 x 10/64 = 0.94 off the factor of 1, the seventh brings it to 1.09.
        // Exact equality matters, as a remainder would leave the icon slightly enlarged.
        Assert.Equal(1f, scales[6]);
        Assert.Equal(Vector3.One, icon.LocalScale);
    }

    [Fact]
    public void NothingMovesWhileTheTimeScaleIsZero()
    {
        var hud = new HudFixture();
        hud.Widget.AddCurrencyWithAnimation(10, hud.SomeScreenPoint, 1f, 0);
        // The scale drops to zero after the launch, so the copies are in flight and frames keep
        // running, but no scaled time passes.
        hud.Rig.Scene.Time.TimeScale = 0f;
        var before = hud.Widget.Particles.Select(p => p.Position).ToArray();
        hud.Rig.Tick(100);
        Assert.Equal(before, hud.Widget.Particles.Select(p => p.Position));
        Assert.Equal(20, hud.Widget.ActiveParticleCount);
        hud.Rig.Scene.Time.TimeScale = 1f;
        hud.Settle();
        Assert.Equal(10, hud.Widget.CurrencyAmount);
    }

    [Fact]
    public void AScreenPointThatCannotBePlacedLogsAndStartsFromTheContainerCentre()
    {
        var hud = new HudFixture(w => w.particleBurstStartSpeed = 0f);
        // A container scaled to zero in X and Y squeezes its plane to a point, so a screen
        // position has no matching local position.
        hud.Container.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        using var log = Log.Capture();
        hud.Widget.AddCurrencyWithAnimation(3, new Vector2(17f, 23f), 1f, 1);
        // The message has to name the object and the point, so that the failing call can be found
        // from the log.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Hud", StringComparison.Ordinal) && e.Message.Contains("(17, 23)", StringComparison.Ordinal));
        var copy = hud.Widget.Particles.First(p => p.IsActive);
        Assert.Equal(Vector2.Zero, copy.Position);
        // Already at the centre when homing begins: it lands instead of hovering there for ever.
        hud.Settle();
        Assert.Equal(3, hud.Widget.CurrencyAmount);
    }

    [Fact]
    public void TheSameSeedGivesTheSameScatterAlsoWhenSetAfterCreation()
    {
        Vector2[] Launch()
        {
            var hud = new HudFixture(seed: 1);
            hud.Widget.SetRandomSeed(42);
            hud.Widget.AddCurrencyWithAnimation(10, hud.SomeScreenPoint, 1f, 0);
            return hud.Widget.Particles.Select(p => p.Velocity).ToArray();
        }

        var a = Launch();
        Assert.Equal(a, Launch());
        // Twenty different velocities show that each copy draws its own direction; one shared draw
        // would also pass the equality check above.
        Assert.Equal(20, a.Distinct().Count());
    }
}
