/*
 * Checks how a sequence places its child tweens, intervals and callbacks in time, and how loops,
 * kills, rewinds and pooling act on them. Nothing moves until Run ticks the scene in fixed frames,
 * so each test builds a sequence, runs it to a chosen moment and compares values worked out by
 * hand. Times given to Run add up within a test. Track supplies linear tweens on array slots,
 * whose value is simply the share of their duration that has passed.
 */
using System.Numerics;
using Tovenrik.Runtime.Tweening;

namespace Tovenrik.Runtime.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// One eighth is exact in binary, so summed frames land precisely on step boundaries and values
    /// can be compared without a tolerance.
    /// </summary>
    private const double Frame = 0.125;

    private readonly Scene _scene = new();

    private void Run(double seconds)
    {
        // Times should be multiples of the frame, as 0.875 is seven frames; others are rounded to
        // a whole number of them.
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            _scene.Tick(Frame);
        }
    }

    private Tween Track(float[] box, int i, float end, float duration) =>
        Tween.To(_scene, () => box[i], v => box[i] = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertAndIntervalLandAtTheirTimes()
    {
        var v = new float[4];
        var calls = new List<string>();
        var seq = Tween.Sequence(_scene)
            .Append(Track(v, 0, 1f, 1f))          // 0.0 - 1.0
            .Join(Track(v, 1, 1f, 0.5f))          // 0.0 - 0.5
            .AppendInterval(0.5f)                 // 1.0 - 1.5
            .AppendCallback(() => calls.Add("cb")) // 1.5
            .Append(Track(v, 2, 1f, 0.5f))        // 1.5 - 2.0
            .Insert(0.25f, Track(v, 3, 1f, 0.5f)) // 0.25 - 0.75
            .OnComplete(() => calls.Add("done"));
        // Only the appended parts add length: 1 + 0.5 + 0.5. The joined and inserted tweens end
        // inside that span.
        Assert.Equal(2f, seq.Duration);

        Run(0.25);
        // At 0.25 the joined tween is half through its 0.5 seconds, and the inserted one is only
        // about to start.
        Assert.Equal(new[] { 0.25f, 0.5f, 0f, 0f }, v);
        Run(0.25);
        Assert.Equal(new[] { 0.5f, 1f, 0f, 0.5f }, v);
        // Brings the time to 1.375, one frame short of the callback at 1.5.
        Run(0.875);
        Assert.Empty(calls);
        Run(0.125);
        Assert.Equal(new[] { "cb" }, calls);
        Assert.Equal(new[] { 1f, 1f, 0f, 1f }, v);
        Run(0.25);
        Assert.Equal(0.5f, v[2], 4);
        Run(0.25);
        Assert.Equal(new[] { "cb", "done" }, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void EmojiHopLoop()
    {
        // Up, a punch with two scale steps inserted under it, then back down; repeated without end.
        var emoji = _scene.CreateObject("emoji").Transform;
        emoji.LocalPosition = new Vector3(0, 10, 0);
        var seq = Tween.Sequence(_scene)
            .Append(emoji.TweenLocalMoveY(110f, 0.5f).SetEase(Ease.InOutQuad))
            .Append(emoji.TweenPunchRotation(new Vector3(0, 0, 30), 1f, 7, 1f))
            .Insert(0.5f, emoji.TweenScale(1.3f, 0.5f))
            .Insert(1.0f, emoji.TweenScale(1f, 0.5f))
            .Append(emoji.TweenLocalMoveY(10f, 0.5f).SetEase(Ease.InOutQuad))
            .SetLoops(-1);
        // The move, the punch and the move back take 0.5 + 1 + 0.5. Both scale steps lie under the
        // punch, from 0.5 to 1.5, and add nothing.
        Assert.Equal(2f, seq.Duration);

        Run(0.5);
        Assert.Equal(110f, emoji.LocalPosition.Y, 3);
        // The first scale step begins at this very moment, so it hasn't changed anything yet.
        Assert.Equal(Vector3.One, emoji.LocalScale);
        Run(0.5);
        Assert.Equal(1.3f, emoji.LocalScale.X, 4);
        Run(0.5);
        Assert.Equal(1f, emoji.LocalScale.X, 4);
        Assert.Equal(Quaternion.Identity, emoji.LocalRotation);
        Run(0.25);
        // InOutQuad passes its middle at half time, so the way from 110 to 10 stands at 60.
        Assert.Equal(60f, emoji.LocalPosition.Y, 3);
        Run(0.25);
        Assert.Equal(10f, emoji.LocalPosition.Y, 3);

        // Second loop: the same path again.
        Run(0.25);
        Assert.Equal(60f, emoji.LocalPosition.Y, 3);

        // Killed half way: the emoji stays where it is.
        seq.Kill();
        Run(1);
        Assert.Equal(60f, emoji.LocalPosition.Y, 3);
    }

    [Fact]
    public void JoinedPulsesWithTheirOwnLoopsAndAStepAfterThem()
    {
        // Press, then a ring pulsing four times there and back and growing twice, then release after the pulses.
        var hand = _scene.CreateObject("hand").Transform;
        var ring = new float[1];
        var seq = Tween.Sequence(_scene)
            .Append(Tween.To(_scene, () => ring[0], a => ring[0] = a, 0f, 0f))
            .AppendInterval(1.5f)
            .Append(hand.TweenScale(0.8f, 0.25f))
            .Join(Tween.To(_scene, () => ring[0], a => ring[0] = a, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo))
            .Join(Tween.To(_scene, () => 0f, _ => { }, 1f, 1f).SetLoops(2))
            .Append(hand.TweenScale(1f, 0.25f))
            .SetLoops(-1);
        // The joined steps start at 1.5 and last 0.25, 4 x 0.5 and 2 x 1 seconds. The next Append
        // waits for the longest, so the release runs from 3.5 to 3.75.
        Assert.Equal(3.75f, seq.Duration);
        Run(2);
        // At 2.0 the first of the four pulses has just ended at its peak.
        Assert.Equal(1f, ring[0], 4);
        Assert.Equal(0.8f, hand.LocalScale.X, 4);
        Run(0.25);
        Assert.Equal(0.5f, ring[0], 4);
        Run(1.25);
        // At 3.5 all four legs are done, two up and two down, so the ring is back at 0 while the
        // hand is still pressed.
        Assert.Equal(0f, ring[0], 4);
        Assert.Equal(0.8f, hand.LocalScale.X, 4);
        Run(0.25);
        Assert.Equal(1f, hand.LocalScale.X, 4);
        Run(1.75);
        Assert.Equal(0.8f, hand.LocalScale.X, 4);
        // The total is now 5.5, or 1.75 into the second loop: the press has just ended and the
        // ring is half way up its first pulse.
        Assert.Equal(0.5f, ring[0], 4);
    }

    [Fact]
    public void RestartLoopsPutChildrenBackToTheirStart()
    {
        var tr = _scene.CreateObject("hand").Transform;
        var loops = 0;
        Tween.Sequence(_scene)
            .Append(tr.TweenScale(0.8f, 0f))
            .AppendInterval(0.5f)
            .Append(tr.TweenLocalMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .OnStepComplete(() => loops++);

        Run(0.125);
        Assert.Equal(new Vector3(0.8f), tr.LocalScale); // a zero-length step applies at once
        Run(1.125);
        // At 1.25 the move, which began at 0.5, has done three quarters of its way to 4.
        Assert.Equal(3f, tr.LocalPosition.X, 4);
        Run(0.25);
        Assert.Equal(1, loops);
        // The move went back to its start with the new loop; the scale step re-applied its end at once.
        Assert.Equal(0f, tr.LocalPosition.X, 4);
        Assert.Equal(new Vector3(0.8f), tr.LocalScale);
        Run(0.75);
        // This is 0.75 into the second loop: the interval takes 0.5, and a quarter of the move to
        // 4 gives 1.
        Assert.Equal(1f, tr.LocalPosition.X, 4);
    }

    [Fact]
    public void YoyoSequencePlaysBack()
    {
        var v = new float[2];
        var completes = 0;
        Tween.Sequence(_scene)
            .Append(Track(v, 0, 1f, 1f))
            .Append(Track(v, 1, 1f, 1f))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => completes++);
        Run(2.5);
        // The way back starts at 2.0 and undoes the last step first, so at 2.5 the second value is
        // half way down and the first is untouched.
        Assert.Equal(new[] { 1f, 0.5f }, v);
        Run(1);
        Assert.Equal(new[] { 0.5f, 0f }, v);
        Run(0.5);
        Assert.Equal(new[] { 0f, 0f }, v);
        // Completion is reported once for the whole run and not once per loop.
        Assert.Equal(1, completes);
    }

    [Fact]
    public void NestedSequenceAndChildLoops()
    {
        var v = new float[2];
        var inner = Tween.Sequence(_scene)
            .AppendInterval(0.25f)
            .Append(Track(v, 0, 1f, 0.25f).SetLoops(2, LoopType.Yoyo));
        var outer = Tween.Sequence(_scene)
            .AppendInterval(0.5f)
            .Append(inner)
            .Append(Track(v, 1, 1f, 0.5f));
        // The inner sequence lasts 0.25 + 2 x 0.25 = 0.75 with its child's loops counted, so the
        // total is 0.5 + 0.75 + 0.5.
        Assert.Equal(1.75f, outer.Duration);
        Run(0.875);
        // The inner tween starts at 0.5 + 0.25 = 0.75, so at 0.875 it is half through its first
        // leg.
        Assert.Equal(0.5f, v[0], 4);
        Run(0.25);
        Assert.Equal(0.5f, v[0], 4); // on its way back
        Run(0.125);
        Assert.Equal(0f, v[0], 4);
        Assert.Equal(0f, v[1], 4);
        Run(0.5);
        Assert.Equal(1f, v[1], 4);
        Assert.False(outer.IsActive);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void CallbackThatKillsItsSequenceStopsIt()
    {
        var v = new float[1];
        var calls = 0;
        // Given a value first because the callback captures the variable. By the time a tick runs
        // the callback, it holds the real sequence.
        Sequence seq = default;
        seq = Tween.Sequence(_scene)
            .AppendCallback(() => seq.Kill())
            .Append(Track(v, 0, 1f, 0.125f).OnComplete(() => calls++))
            .SetLoops(-1)
            .OnStepComplete(() => calls++);
        Run(0.5);
        Assert.False(seq.IsActive);
        // Neither the later child's completion nor the loop's step callback may run after the
        // kill.
        Assert.Equal(0, calls);
        Assert.Equal(0f, v[0]);
    }

    [Fact]
    public void KillWithoutCompletingCallsNothing()
    {
        var v = new float[1];
        var calls = 0;
        var seq = Tween.Sequence(_scene)
            .Append(Track(v, 0, 1f, 1f).OnComplete(() => calls++))
            .AppendCallback(() => calls++)
            .OnComplete(() => calls++);
        Run(0.5);
        seq.Kill();
        Run(2);
        Assert.Equal(0, calls);
        // A plain kill leaves the value where the last frame put it, neither finished nor put
        // back.
        Assert.Equal(0.5f, v[0], 4);
    }

    [Fact]
    public void CompleteRunsTheRestAndItsCallbacks()
    {
        var v = new float[2];
        var calls = new List<string>();
        var seq = Tween.Sequence(_scene)
            .Append(Track(v, 0, 1f, 1f))
            .AppendCallback(() => calls.Add("cb"))
            .Append(Track(v, 1, 1f, 1f))
            .OnComplete(() => calls.Add("done"));
        Run(0.5);
        // Completing plays out what is left within this call, with no tick: values go to their
        // ends and callbacks run in their order in the sequence.
        seq.Kill(complete: true);
        Assert.Equal(new[] { 1f, 1f }, v);
        Assert.Equal(new[] { "cb", "done" }, calls);
    }

    [Fact]
    public void RewoundSequenceGoesBackToTheStart()
    {
        var tr = _scene.CreateObject("o").Transform;
        var seq = Tween.Sequence(_scene)
            .Append(tr.TweenLocalMoveX(2f, 1f).SetEase(Ease.Linear))
            .Append(tr.TweenScale(2f, 1f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        Run(1.5);
        Assert.Equal(2f, tr.LocalPosition.X, 4);
        Assert.Equal(1.5f, tr.LocalScale.X, 4);
        // Rewinding puts the start values back at once, for both the finished move and the
        // half-done scale, and leaves the sequence paused until Play.
        seq.Rewind();
        Assert.Equal(0f, tr.LocalPosition.X, 4);
        Assert.Equal(1f, tr.LocalScale.X, 4);
        Run(0.5);
        Assert.Equal(0f, tr.LocalPosition.X, 4);
        seq.Play();
        Run(0.5);
        Assert.Equal(1f, tr.LocalPosition.X, 4);
    }

    [Fact]
    public void ChildrenCannotBeDrivenOnTheirOwn()
    {
        var v = new float[1];
        var child = Track(v, 0, 1f, 1f);
        var seq = Tween.Sequence(_scene).Append(child);
        // Once a tween belongs to a sequence, its own Pause and Kill have no effect and don't
        // throw; the value checks below show it still running.
        child.Pause();
        child.Kill();
        Run(0.5);
        Assert.Equal(0.5f, v[0], 4);
        Assert.True(child.IsActive);
        // A tween can have only one parent, so adding it to a second sequence is refused.
        Assert.Throws<ArgumentException>(() => Tween.Sequence(_scene).Append(child));
        seq.Kill();
        Assert.False(child.IsActive);
    }

    [Fact]
    public void SequenceOnRealTime()
    {
        var v = new float[1];
        Tween.Sequence(_scene).AppendInterval(0.5f).Append(Track(v, 0, 1f, 0.5f)).SetUnscaled();
        // Scaled time stands still from here. At 0.75 of real time the tween is 0.25 into its 0.5
        // seconds, hence 0.5.
        _scene.Time.TimeScale = 0f;
        Run(0.75);
        Assert.Equal(0.5f, v[0], 4);
    }

    [Fact]
    public void DestroyedTargetInsideASequenceIsSkipped()
    {
        var a = _scene.CreateObject("a");
        var b = _scene.CreateObject("b");
        var done = 0;
        Tween.Sequence(_scene)
            .Append(a.Transform.TweenLocalMoveX(1f, 0.5f))
            .Append(b.Transform.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => done++);
        Run(0.25);
        // Destroyed half way through its own step. That step still takes its full time, so the
        // second move starts at 0.5 and is half done at 0.75.
        _scene.Destroy(a, immediate: true);
        Run(0.5);
        Assert.Equal(0.5f, b.Transform.LocalPosition.X, 4);
        Run(0.25);
        Assert.Equal(1, done);
    }

    [Fact]
    public void KilledSequenceReturnsEachObjectToThePoolOnce()
    {
        var runner = TweenRunner.Of(_scene);
        var v = new float[3];
        var seq = Tween.Sequence(_scene);
        seq.Append(Track(v, 0, 1f, 1f)).Append(Track(v, 1, 1f, 1f));
        seq.Kill();
        // The sequence and its two children, all handed back by the kill itself without a tick.
        Assert.Equal(3, runner.PooledCount);

        // Three new tweens empty the pool. Had an object been returned twice, two of these handles
        // would share it, and their values below would clash.
        var a = Track(v, 0, 5f, 1f);
        var b = Track(v, 1, 5f, 1f);
        var c = Track(v, 2, 5f, 1f);
        Assert.Equal(0, runner.PooledCount);
        Assert.NotEqual(a, b);
        Assert.NotEqual(b, c);
        Run(0.5);
        // The killed tweens were never ticked, so the values start from 0 and stand half way to 5.
        Assert.Equal(new[] { 2.5f, 2.5f, 2.5f }, v);
        Assert.Equal(3, runner.ActiveCount);
    }
}
