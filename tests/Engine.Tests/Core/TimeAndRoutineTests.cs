/*
 * Covers the engine's time keeping and the routines that wait on it. FixedStepperTests feeds frame
 * times to the stepper and to whole scenes, and counts the physics steps that result under time
 * scaling and pausing. RoutineTests starts iterators on a host component and records the frame
 * numbers before and after a wait, so each kind of wait is checked to the exact frame. Its tests
 * begin with Make, which runs one frame, so the first recorded frame is 1.
 */
using System.Collections;

namespace Tovenrik.Runtime.Tests.Core;

public class FixedStepperTests
{
    [Theory]
    [InlineData(new[] { 0.0 }, new[] { 0 }, 0.0)] // no time, no step
    [InlineData(new[] { 0.04 }, new[] { 2 }, 0.0)] // an exact multiple
    [InlineData(new[] { 0.03, 0.03 }, new[] { 1, 2 }, 0.0)] // a remainder carried into the next frame
    [InlineData(new[] { 0.015, 0.004 }, new[] { 0, 0 }, 0.019)] // below one step: carried, nothing stepped
    [InlineData(new[] { 10.0, 0.02 }, new[] { 8, 1 }, 0.0)] // a huge frame is capped and the excess dropped
    [InlineData(new[] { -1.0, double.NaN, 0.02 }, new[] { 0, 0, 1 }, 0.0)] // negative or broken deltas count as 0
    public void StepsOwedFollowTheAccumulator(double[] deltas, int[] expectedSteps, double expectedRemainder)
    {
        var stepper = new FixedStepper(0.02, maxSteps: 8);
        // One stepper takes the deltas in order and carries its remainder between them. ToArray
        // forces the lazy query to run here, before the accumulator is read. In the capped case 10
        // s gives 8 steps, and the next 0.02 s gives one rather than another 8.
        var steps = deltas.Select(stepper.Advance).ToArray();
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(expectedRemainder, stepper.Accumulator, 9);
    }

    [Fact]
    public void SixtyFramesASecondStepFiftyTimesASecond()
    {
        var scene = new Scene();
        // Ten seconds of frames first, so the counter joins a scene whose accumulator is already
        // in use.
        for (var i = 0; i < 600; i++)
        {
            scene.Tick(1 / 60.0);
        }

        var stepCounter = new StepCounter();
        scene.CreateObject("c").AddComponent(stepCounter);
        for (var i = 0; i < 60; i++)
        {
            scene.Tick(1 / 60.0);
        }

        // One second holds 50 steps of 0.02 s; a remainder carried in or out of the counted second
        // can shift that by one.
        Assert.InRange(stepCounter.Steps, 49, 51);
    }

    [Fact]
    public void TimeScaleZeroStopsScaledTimeAndPhysicsButNotRealTime()
    {
        var scene = new Scene();
        var counter = scene.CreateObject("c").AddComponent<StepCounter>();
        scene.Time.TimeScale = 0;
        for (var i = 0; i < 30; i++)
        {
            scene.Tick(1 / 60.0);
        }

        Assert.Equal(0, counter.Steps);
        Assert.Equal(0, scene.Time.TotalTime);
        Assert.Equal(0.5, scene.Time.UnscaledTotalTime, 6);
        Assert.Equal(30, scene.Time.FrameCount);
    }

    [Fact]
    public void APausedApplicationDoesNotAdvanceItsClocks()
    {
        var scene = new Scene();
        scene.Tick(0.1);
        scene.SetAppPaused(true);
        // The 5 s passed while paused must vanish rather than be caught up later: the total ends
        // at 0.1 + 0.1 = 0.2.
        scene.Tick(5);
        Assert.Equal(0.1, scene.Time.UnscaledTotalTime, 6);
        scene.SetAppPaused(false);
        scene.Tick(0.1);
        Assert.Equal(0.2, scene.Time.UnscaledTotalTime, 6);
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            Assert.Equal(Scene.Time.FixedDeltaTime, Scene.Time.DeltaTime);
        }
    }
}

public class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own; it is there to own the routines, which end with it.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static (Scene Scene, Host Host) Make()
    {
        var scene = new Scene();
        var host = scene.CreateObject("host").AddComponent<Host>();
        scene.Tick(1 / 60.0);
        return (scene, host);
    }

    /// <summary>
    /// The code before the yield runs inside StartRoutine, without waiting for a tick, so the first
    /// entry is the frame of the call and the second the frame in which the wait ended.
    /// </summary>
    private static IEnumerator Mark(List<int> frames, Scene scene, object wait)
    {
        frames.Add(scene.Time.FrameCount);
        yield return wait;
        frames.Add(scene.Time.FrameCount);
    }

    [Theory]
    [InlineData(1.0f, 1f, 61)] // scaled seconds at time scale 1: 60 frames later
    [InlineData(0.5f, 1f, 121)] // half speed: twice the frames
    public void ScaledSecondsFollowTheTimeScale(float timeScale, float seconds, int expectedFrame)
    {
        var (scene, host) = Make();
        scene.Time.TimeScale = timeScale;
        var frames = new List<int>();
        host.StartRoutine(Mark(frames, scene, new WaitSeconds(seconds)));
        // The bound of 200 lies above the longest case, 121, so a wait that does not end fails the
        // assertion instead of hanging the test.
        for (var i = 0; i < 200 && frames.Count < 2; i++)
        {
            scene.Tick(1 / 60.0);
        }

        Assert.Equal(new[] { 1, expectedFrame }, frames);
    }

    [Fact]
    public void ScaledWaitsHoldAtTimeScaleZeroWhileUnscaledOnesRun()
    {
        var (scene, host) = Make();
        scene.Time.TimeScale = 0;
        var scaled = new List<int>();
        var unscaled = new List<int>();
        host.StartRoutine(Mark(scaled, scene, new WaitSeconds(0.5f)));
        host.StartRoutine(Mark(unscaled, scene, new WaitSecondsUnscaled(0.5f)));
        for (var i = 0; i < 120; i++)
        {
            scene.Tick(1 / 60.0);
        }

        Assert.Single(scaled);
        // Half a second is 30 frames at 60 a second, so the unscaled wait that began on frame 1
        // ends on frame 31, while the scaled one still has its single entry.
        Assert.Equal(new[] { 1, 31 }, unscaled);
        scene.Time.TimeScale = 1;
        // The scaled wait still owes its full 30 frames, as none of the stopped time counted; the
        // 31st tick is a spare for rounding.
        for (var i = 0; i < 31; i++)
        {
            scene.Tick(1 / 60.0);
        }

        Assert.Equal(2, scaled.Count);
    }

    [Theory]
    [InlineData(null, 2)]
    [InlineData(3, 4)]
    public void FrameWaitsResumeAfterThePerFrameCallsOfTheRightFrame(int? frames, int expectedFrame)
    {
        var (scene, host) = Make();
        var marks = new List<int>();
        // A null wait means the next frame, so it resumes on frame 2; WaitFrames(3) resumes on 1 +
        // 3 = 4.
        host.StartRoutine(Mark(marks, scene, frames is { } n ? new WaitFrames(n) : null!));
        for (var i = 0; i < 5; i++)
        {
            scene.Tick(1 / 60.0);
        }

        Assert.Equal(new[] { 1, expectedFrame }, marks);
    }

    [Fact]
    public void ConditionsAndNestedRoutinesAreWaitedFor()
    {
        var (scene, host) = Make();
        var gate = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return new WaitUntil(() => gate);
            log.Add("inner end");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer end");
        }

        host.StartRoutine(Outer());
        scene.Tick(1 / 60.0);
        Assert.Equal(new[] { "inner start" }, log);
        gate = true;
        scene.Tick(1 / 60.0);
        // One tick finishes both routines: the outer one resumes in the same frame in which the
        // inner one ends, with no extra frame for the nesting.
        Assert.Equal(new[] { "inner start", "inner end", "outer end" }, log);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void RoutinesStopWithTheirHost(string how)
    {
        var (scene, host) = Make();
        var marks = new List<int>();
        // The first mark is made during this call and the null wait would add the second on the
        // next tick, so three ticks are enough to show that the routine has stopped.
        var r = host.StartRoutine(Mark(marks, scene, null!));
        switch (how)
        {
            case "destroy":
                scene.Destroy(host.Object, immediate: true);
                break;
            case "deactivate":
                host.Object.SetActive(false);
                break;
            default:
                host.StopAllRoutines();
                break;
        }

        for (var i = 0; i < 3; i++)
        {
            scene.Tick(1 / 60.0);
        }

        Assert.Single(marks);
        Assert.False(r.IsRunning);
    }
}
