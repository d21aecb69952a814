/*
 * Checks the tween engine through its public handles: values, loops, delays, time scaling,
 * killing, pooling, sequences and the ready-made transform, punch, jump and colour tweens. A test
 * creates tweens on its own scene, and ticking that scene is what lets the scene's TweenRunner
 * move them on. Run supplies the ticks in fixed frames, and FloatTween animates the shared _value
 * field linearly, so expected numbers are plain fractions of the elapsed time. Callbacks count
 * into locals, often followed by extra ticks that would reveal a late or repeated call.
 */
using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Tweening;

namespace Tovenrik.Runtime.Tests.Tweening;

public class TweenTests
{
    // A frame length that adds up exactly in binary floating point.
    private const double Frame = 0.125;

    private readonly Scene _scene = new();

    private float _value;

    private void Run(double seconds)
    {
        // Time is rounded to whole frames: Run(0.25) ticks twice, while Run(0.2) would also tick
        // twice and overshoot, so callers pass multiples of Frame.
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            _scene.Tick(Frame);
        }
    }

    /// <summary>
    /// Getter and setter both use _value, so a test can change the field between frames and see
    /// whether the tween reads it again. From 0, the value is end * elapsed / duration.
    /// </summary>
    private Tween FloatTween(float end, float duration) =>
        Tween.To(_scene, () => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void RunnerIsInstalledOnFirstUse()
    {
        var runner = TweenRunner.Of(_scene);
        Assert.Same(runner, _scene.TweenModule);
        Assert.Same(runner, TweenRunner.Of(_scene));
    }

    [Fact]
    public void FloatTweenFollowsItsEaseAndCompletesOnce()
    {
        var completes = 0;
        var t = Tween.To(_scene, () => _value, v => _value = v, 10f, 1f).SetEase(Ease.InQuad).OnComplete(() => completes++);
        // InQuad squares the progress: 0.5 * 0.5 * 10 = 2.5.
        Run(0.5);
        Assert.Equal(2.5f, _value, 4);
        Assert.True(t.IsPlaying);
        Run(0.5);
        Assert.Equal(10f, _value, 4);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
        // The tween ended itself on completion, and a further second must not raise the callback
        // again.
        Run(1);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void ValueTweenHandsOutEachValue()
    {
        var seen = new List<float>();
        Tween.Value(_scene, 2f, 4f, 0.5f, seen.Add).SetEase(Ease.Linear);
        // Four frames of a quarter progress each: 2 + 2 * 0.25 = 2.5 and so on up to 4. The start
        // value 2 is not handed out.
        Run(0.5);
        Assert.Equal(new[] { 2.5f, 3f, 3.5f, 4f }, seen);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        FloatTween(10f, 1f).SetDelay(0.5f);
        Run(0.25);
        Assert.Equal(0f, _value);
        // Changed while the delay is still running. The tween must start from 6, so half way it
        // shows 6 + (10 - 6) * 0.5 = 8; a start value read at creation would give 5.
        _value = 6f;
        Run(0.25);
        Run(0.5);
        Assert.Equal(8f, _value, 4);
        Run(0.5);
        Assert.Equal(10f, _value, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.25, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 1.25, 7.5f, 0f)]
    public void TwoLoops(LoopType type, double at, float expectedAt, float expectedEnd)
    {
        var steps = 0;
        var completes = 0;
        FloatTween(10f, 1f).SetLoops(2, type).OnStepComplete(() => steps++).OnComplete(() => completes++);
        // At 1.25 s the second loop is a quarter done: Restart shows 10 * 0.25 = 2.5, Yoyo is on
        // its way back at 10 - 2.5 = 7.5. The last loop raises both a step and the completion,
        // hence two steps and one completion at the end.
        Run(at);
        Assert.Equal(expectedAt, _value, 4);
        Assert.Equal(1, steps);
        Run(2 - at);
        Assert.Equal(expectedEnd, _value, 4);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        var completes = 0;
        var t = FloatTween(10f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        // 10.25 / 0.5 = 20.5 loops, and half way through a loop is 5 whichever way the yoyo runs.
        Run(10.25);
        Assert.True(t.IsPlaying);
        Assert.Equal(5f, _value, 4);
        Assert.Equal(0, completes);
        Assert.Equal(float.PositiveInfinity, t.FullDuration);
    }

    [Fact]
    public void UnscaledTweensRunWhileTimeIsStopped()
    {
        var scaled = 0f;
        var unscaled = 0f;
        Tween.To(_scene, () => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(_scene, () => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        _scene.Time.TimeScale = 0f;
        Run(0.5);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
        _scene.Time.TimeScale = 2f;
        // Two frames at double speed add 0.5 to the scaled tween, which stood at 0, but only 0.25
        // to the unscaled one, which stood at 0.5.
        Run(0.25);
        Assert.Equal(0.5f, scaled, 4);
        Assert.Equal(0.75f, unscaled, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void DelayedCallsOnScaledOrRealTime(bool unscaled, bool firesWhileStopped)
    {
        var calls = 0;
        Tween.DelayedCall(_scene, 2f, () => calls++, unscaled);
        _scene.Time.TimeScale = 0f;
        // Fifteen frames reach 1.875 s, one frame short of the 2 s delay, so neither kind may have
        // fired yet.
        Run(1.875);
        Assert.Equal(0, calls);
        Run(0.125);
        Assert.Equal(firesWhileStopped ? 1 : 0, calls);
        _scene.Time.TimeScale = 1f;
        // The scaled call gathered no time while stopped and needs the full 2 s now; the unscaled
        // one has fired already and must not fire twice.
        Run(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void KillLeavesTheValueAndCallsNothing()
    {
        var calls = 0;
        var t = FloatTween(10f, 1f).OnComplete(() => calls++).OnUpdate(() => calls += 100);
        Run(0.5);
        // Updates of the first half second have already added to the counter. From zero, any
        // update or completion after the kill shows up.
        calls = 0;
        t.Kill();
        Run(1);
        Assert.Equal(5f, _value, 4);
        Assert.Equal(0, calls);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEnd()
    {
        var completes = 0;
        var t = FloatTween(10f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => completes++);
        Run(0.25);
        // Three yoyo loops go forward, back and forward, so the final value is 10 although the
        // tween is still in its first loop. With an even number it would be 0.
        t.Kill(complete: true);
        Assert.Equal(10f, _value, 4);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
        Run(1);
        Assert.Equal(1, completes);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    public void CompletingEndlessLoopsShowsTheEndValue(LoopType type)
    {
        var completes = 0;
        var t = FloatTween(10f, 1f).SetLoops(-1, type).OnComplete(() => completes++);
        // At 1.5 s the second loop is half done, and the yoyo is heading back to 0. Endless loops
        // have no last one to decide the end, so completing has to show the end value for both
        // loop types.
        Run(1.5);
        t.Kill(complete: true);
        Assert.Equal(10f, _value, 4);
        Assert.Equal(1, completes);

        var tr = _scene.CreateObject("o").Transform;
        var seq = Tween.Sequence(_scene)
            .Append(tr.TweenLocalMoveX(2f, 1f))
            .Append(tr.TweenScale(3f, 1f))
            .SetLoops(-1, type);
        // One pass of the sequence takes 2 s, so this stops 0.5 s into the second pass. Completing
        // must put both the move and the scale at their ends, whichever step was being played.
        Run(2.5);
        seq.Complete();
        Assert.Equal(2f, tr.LocalPosition.X, 4);
        Assert.Equal(3f, tr.LocalScale.X, 4);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void DestroyedTargetStopsItsTweenQuietly()
    {
        var o = _scene.CreateObject("o");
        var completes = 0;
        var t = o.Transform.TweenMove(new Vector3(1, 0, 0), 1f).OnComplete(() => completes++);
        // This tween writes to a test field, so only SetLink ties it to the object. The transform
        // tween above gets no such call and must still stop with its target.
        var linked = FloatTween(5f, 1f).SetLink(o).OnComplete(() => completes++);
        Run(0.25);
        _scene.Destroy(o, immediate: true);
        // Capture starts before the next tick, so an error logged when the runner meets the
        // destroyed object would be caught.
        using var log = Log.Capture();
        Run(1);
        Assert.False(t.IsActive);
        Assert.False(linked.IsActive);
        Assert.Equal(0, completes);
        Assert.Empty(log.Entries);
        Assert.Equal(0, TweenRunner.Of(_scene).ActiveCount);
    }

    [Fact]
    public void PausedTweenOfADestroyedTargetIsDroppedToo()
    {
        var o = _scene.CreateObject("o");
        var t = o.Transform.TweenScale(2f, 1f).SetAutoKill(false);
        Run(0.25);
        // Neither the pause nor SetAutoKill(false) may keep the tween in the runner once its
        // target is gone.
        t.Pause();
        _scene.Destroy(o);
        Run(0.25);
        Assert.False(t.IsActive);
        Assert.Equal(0, TweenRunner.Of(_scene).ActiveCount);
    }

    [Fact]
    public void SetterOnAComponentLinksTheTween()
    {
        var o = _scene.CreateObject("o");
        var holder = o.AddComponent<ValueHolder>();
        // The method groups are bound to the holder component, and nothing else connects this
        // tween to the object; the link has to come from the delegates.
        var t = Tween.To(_scene, holder.Get, holder.Set, 1f, 1f);
        Run(0.25);
        _scene.Destroy(o);
        Run(0.5);
        Assert.False(t.IsActive);
        var seen = holder.Value;
        Run(0.5);
        Assert.Equal(seen, holder.Value);
    }

    /// <summary>
    /// Tween objects are pooled and handed out again, so a handle kept from an earlier use must not
    /// reach the tween that now occupies the same object.
    /// </summary>
    [Fact]
    public void HandleOfARecycledTweenDoesNothing()
    {
        var runner = TweenRunner.Of(_scene);
        var old = FloatTween(1f, 0.25f);
        Run(0.25);
        Assert.False(old.IsActive);
        Assert.Equal(1, runner.PooledCount);

        var other = 0f;
        var fresh = Tween.To(_scene, () => other, v => other = v, 10f, 1f).SetEase(Ease.Linear);
        Assert.Equal(0, runner.PooledCount); // the old object was reused
        // None of these calls may touch the reused tween. If one did, fresh would be paused,
        // killed, delayed or rewound, and would miss the value 5 after half a second.
        old.Pause();
        old.Kill();
        old.SetLoops(5).SetDelay(3f).OnComplete(() => throw new InvalidOperationException());
        old.Rewind();
        Run(0.5);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(5f, other, 4);
        Assert.NotEqual(old, fresh);
    }

    [Fact]
    public void KeptTweenRewindsAndPlaysAgain()
    {
        var completes = 0;
        var t = FloatTween(10f, 1f).SetAutoKill(false).OnComplete(() => completes++);
        Run(1);
        Assert.True(t.IsComplete);
        Assert.Equal(10f, _value, 4);
        t.Rewind();
        Assert.Equal(0f, _value, 4);
        Assert.False(t.IsPlaying);
        // Rewind also leaves the tween paused, so these frames must not move the value.
        Run(0.5);
        Assert.Equal(0f, _value, 4);
        t.Play();
        Run(0.5);
        Assert.Equal(5f, _value, 4);
        t.Pause();
        Run(0.5);
        Assert.Equal(5f, _value, 4);
        // Restart goes back to the start and plays, even from a pause: two frames later the value
        // is 2.5, not 7.5.
        t.Restart();
        Run(0.25);
        Assert.Equal(2.5f, _value, 4);
        // The remaining 0.75 s fits into this second, which brings the second completion. The
        // tween stays usable since SetAutoKill(false) still holds.
        Run(1);
        Assert.Equal(2, completes);
        Assert.True(t.IsActive);
    }

    [Fact]
    public void TweenMadeInACallbackStartsNextFrame()
    {
        var second = 0f;
        FloatTween(1f, 0.125f).OnComplete(() => Tween.To(_scene, () => second, v => second = v, 1f, 0.25f).SetEase(Ease.Linear));
        // The callback creates the second tween in the middle of a tick. Were it advanced in that
        // same tick, it would already show 0.125 / 0.25 = 0.5 here.
        Run(0.125);
        Assert.Equal(0f, second);
        Run(0.125);
        Assert.Equal(0.5f, second, 4);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndOthersRun()
    {
        var other = 0;
        // Both callbacks fall due in the same frame, so an exception that escaped from this one
        // could keep the delayed call from running.
        FloatTween(1f, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tween.DelayedCall(_scene, 0.125f, () => other++);
        using var log = Log.Capture();
        Run(0.125);
        Assert.Equal(1, other);
        Assert.True(log.Contains("boom"));
    }

    [Fact]
    public void TransformTweens()
    {
        var o = _scene.CreateObject("o");
        var tr = o.Transform;
        tr.TweenMove(new Vector3(2, 4, 0), 1f).SetEase(Ease.Linear);
        tr.TweenScale(3f, 1f).SetEase(Ease.Linear);
        Run(0.5);
        Assert.Equal(new Vector3(1, 2, 0), tr.Position);
        Assert.Equal(new Vector3(2, 2, 2), tr.LocalScale);

        var child = _scene.CreateObject("c", tr);
        child.Transform.LocalPosition = new Vector3(0, 0, 5);
        // Only Y may change: after half of the 0.5 s it is 5, while X and the Z set just before
        // stay put. The parent's own tweens are still running but do not affect local coordinates.
        child.Transform.TweenLocalMoveY(10f, 0.5f).SetEase(Ease.Linear);
        Run(0.25);
        Assert.Equal(new Vector3(0, 5, 5), child.Transform.LocalPosition);
    }

    [Fact]
    public void RotationTakesTheShortestWay()
    {
        var tr = _scene.CreateObject("o").Transform;
        tr.TweenRotate(new Vector3(0, 350, 0), 1f).SetEase(Ease.Linear);
        // 350 degrees is the same heading as -10, so the short way passes -5, read back as 355,
        // instead of 175.
        Run(0.5);
        Assert.Equal(355f, tr.EulerAngles.Y, 2);
        Run(0.5);
        Assert.Equal(350f, tr.EulerAngles.Y, 2);
    }

    [Fact]
    public void RotateByTurnsTheWholeWay()
    {
        var tr = _scene.CreateObject("o").Transform;
        tr.TweenRotateBy(new Vector3(0, 0, 360), 1f).SetEase(Ease.Linear);
        // A full turn ends at the orientation it began with, so a shortest-way rotation would not
        // move at all. Half way must be 180.
        Run(0.5);
        Assert.Equal(180f, tr.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void JumpRisesAndLandsAtTheEnd()
    {
        var tr = _scene.CreateObject("o").Transform;
        tr.Position = new Vector3(1, 2, 3);
        var heights = new List<float>();
        tr.TweenJump(new Vector3(1, 2, 3), 0.5f, 1, 1f).SetEase(Ease.Linear).OnUpdate(() => heights.Add(tr.Position.Y));
        // Start and target are the same point, so the height alone changes, with its top of 2 +
        // 0.5 at half time.
        Run(0.5);
        Assert.Equal(2.5f, tr.Position.Y, 4);
        Run(0.5);
        Assert.Equal(new Vector3(1, 2, 3), tr.Position);

        // Two hops: down to the path again half way.
        tr.TweenJump(new Vector3(5, 2, 3), 1f, 2, 1f).SetEase(Ease.Linear);
        // Each of the two hops lasts 0.5 s, so a quarter second is the top of the first one, 2 + 1
        // = 3. At 0.5 s the body touches the path at x = 1 + 4 * 0.5 = 3.
        Run(0.25);
        Assert.Equal(3f, tr.Position.Y, 4);
        Run(0.25);
        Assert.Equal(new Vector3(3, 2, 3), tr.Position);
    }

    [Fact]
    public void TurnUprightAndHopInPlace()
    {
        // A tilted body stopped in mid-air turns back upright while it hops once in place.
        var tr = _scene.CreateObject("enemy").Transform;
        tr.Position = new Vector3(1, 3, 0);
        tr.EulerAngles = new Vector3(0, 0, 40);
        var landed = 0;
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        tr.TweenRotate(Vector3.Zero, 0.5f);
        // OutBack runs past the end before settling, and a hop arc carried beyond its landing
        // point would dip below the path. The lowest height seen in the updates guards against
        // that.
        tr.TweenJump(tr.Position, 0.5f, 1, 0.75f).SetEase(Ease.OutBack)
            .OnUpdate(() =>
            {
                lowest = MathF.Min(lowest, tr.Position.Y);
                highest = MathF.Max(highest, tr.Position.Y);
            })
            .OnComplete(() => landed++);
        Run(0.5);
        // The top is 3 + 0.5; the lower limit leaves room for frames that do not fall exactly on
        // it.
        Assert.True(highest > 3.4f);
        // Two equal unit quaternions have a dot product of 1, so the difference is 0 once the body
        // is upright.
        Assert.Equal(0f, Quaternion.Dot(tr.WorldRotation, Quaternion.Identity) - 1f, 4);
        Run(0.25);
        Assert.Equal(1, landed);
        Assert.Equal(new Vector3(1, 3, 0), tr.Position);
        Assert.True(lowest >= 3f - 1e-5f, "an overshooting ease never sinks the body below its path");
    }

    [Fact]
    public void PunchSwingsAndComesBackToRest()
    {
        var tr = _scene.CreateObject("o").Transform;
        var angles = new List<float>();
        tr.TweenPunchRotation(new Vector3(0, 0, 30), 1f, vibration: 7, elasticity: 1f).SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                var z = tr.LocalEulerAngles.Z;
                // Angles read above 180 are swings to the other side: 350 becomes -10, so Min and
                // Max measure both directions from rest.
                angles.Add(z > 180 ? z - 360 : z);
            });
        // Finer steps than Run, so that the swings are sampled closely enough to find their peaks.
        // 1/64 is exact in binary, and 64 of them make exactly one second.
        for (var i = 0; i < 64; i++)
        {
            _scene.Tick(1 / 64.0);
        }

        Assert.Equal(Quaternion.Identity, tr.LocalRotation);
        Assert.True(angles.Max() > 15f);
        Assert.True(angles.Min() < -10f);
        Assert.All(angles, a => Assert.InRange(a, -30.01f, 30.01f));
    }

    [Fact]
    public void PunchWithoutElasticityOnlySwingsTowardsThePunch()
    {
        var tr = _scene.CreateObject("o").Transform;
        var min = 0f;
        // The minimum starts at the rest position 0, so any swing away from the punch would push
        // it below zero.
        tr.TweenPunchPosition(new Vector3(1, 0, 0), 1f, vibration: 6, elasticity: 0f).OnUpdate(() => min = MathF.Min(min, tr.LocalPosition.X));
        Run(1);
        Assert.Equal(0f, min, 5);
        Assert.Equal(Vector3.Zero, tr.LocalPosition);
    }

    [Fact]
    public void ColourAndAlphaTweens()
    {
        var o = _scene.CreateObject("o");
        var tint = o.AddComponent<Tint>();
        tint.Color = new Color(1, 0, 0, 1);
        tint.TweenColor(_scene, new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
        Run(0.5);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), tint.Color);
        Run(0.5);

        // The colour tween has just ended at alpha 0, so this one climbs from 0 to 0.5 and then to
        // 0.75.
        tint.TweenAlpha(_scene, 1f, 1f).SetEase(Ease.Linear);
        Run(0.5);
        // Red, green and blue are kept as they are at each step.
        tint.Color = new Color(0, 1, 0, tint.Color.A);
        Run(0.25);
        Assert.Equal(new Color(0, 1, 0, 0.75f), tint.Color);
    }

    [Fact]
    public void KillTweensOfATarget()
    {
        var a = _scene.CreateObject("a").Transform;
        var b = _scene.CreateObject("b").Transform;
        a.TweenMove(Vector3.One, 1f);
        a.TweenScale(2f, 1f);
        var keep = b.TweenMove(Vector3.One, 1f);
        // No tick has run, so the end values come from the kill itself. The count covers the two
        // tweens of a; the one on b has to survive.
        Assert.Equal(2, a.KillTweens(complete: true));
        Assert.Equal(Vector3.One, a.Position);
        Assert.Equal(new Vector3(2), a.LocalScale);
        Assert.True(keep.IsActive);
    }

    private sealed class ValueHolder : Component
    {
        public float Value;

        public float Get() => Value;

        public void Set(float v) => Value = v;
    }

    private sealed class Tint : Component, IColorTarget
    {
        public Color Color { get; set; }
    }
}
