/*
 * Exercises HeadlessHost, which runs a scene frame by frame without a window, advancing its clocks
 * by a set amount per frame instead of by real time. The tests step the host by a count or until a
 * condition holds, then read the frame number, the clocks or the message of the timeout. Input
 * goes in through PressKey and Tap, and is observed where a game would see it: in a component's
 * update and in a button's click event.
 */
using System.Numerics;
using Tovenrik.Runtime.Hosting;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Tests.UI;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.Core;

/// <summary>The test kit's host: the main loop's frames on the headless backend with a swapped clock.</summary>
public class HeadlessHostTests
{
    [Fact]
    public void FramesMoveTheFrameClockTheSceneTimeAndTheWallClockTogether()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25);
        var startDate = host.Scene.WallClock.GetUtcNow();
        host.Step(4);
        Assert.Equal(4, host.Frame);
        Assert.Equal(1.0, host.Clock.Seconds);
        Assert.Equal(1.0, host.Scene.Time.UnscaledTotalTime, 9);
        Assert.Equal(4, host.Scene.Time.FrameCount);
        Assert.Equal(TimeSpan.FromSeconds(1), host.Scene.WallClock.GetUtcNow() - startDate);
        // Elapsed time is measured from timestamp 0, so this also pins the clock's origin: 4
        // frames of 0.25 s give exactly one second.
        Assert.Equal(TimeSpan.FromSeconds(1), host.Clock.GetElapsedTime(0));
    }

    [Fact]
    public void AStepThatNeverHoldsFailsWithItsNameTheFrameAndTheState()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25) { State = () => "nothing happened" };
        host.Step(3);
        // The limit counts from the call, not from the host's start: 2 s at 0.25 s is 8 frames,
        // which after the 3 already run ends on frame 11, at 11 x 0.25 = 2.75 s.
        var e = Assert.Throws<StepTimeoutException>(() => host.StepUntil("the door opens", () => false, maxSeconds: 2));
        Assert.Equal("the door opens", e.Step);
        Assert.Equal(11, e.Frame);
        Assert.Contains("\"the door opens\"", e.Message, StringComparison.Ordinal);
        Assert.Contains("frame 11", e.Message, StringComparison.Ordinal);
        Assert.Contains("2.75 s", e.Message, StringComparison.Ordinal);
        Assert.Contains("nothing happened", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AStepThatHoldsReturnsOnTheFrameItHolds()
    {
        using var host = new HeadlessHost();
        host.StepUntil("frame 10", () => host.Scene.Time.FrameCount == 10);
        Assert.Equal(10, host.Frame);
        // The condition is tested before a frame is run, so a limit of zero still succeeds and the
        // frame number stays at 10.
        host.StepUntil("already true", () => true, maxSeconds: 0);
        Assert.Equal(10, host.Frame);
    }

    [Fact]
    public void AKeyPressReachesTheSceneAsPressedThenReleased()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        host.Scene.CreateObject("probe").AddComponent<KeyProbe>().Seen = seen;
        host.PressKey(Key.R);
        host.Step();
        Assert.Equal(["pressed", "released"], seen);
    }

    [Fact]
    public void TapClicksTheNamedButtonOnceThroughThePointerPath()
    {
        var rig = new UIRig();
        var button = UIFactory.CreateButton("Play", rig.Root, new Vector2(200f, 100f), new Vector2(0f, -300f));
        var clicks = 0;
        button.OnClick += () => clicks++;
        rig.Frame();
        rig.Host.Tap("Play");
        Assert.Equal(1, clicks);

        // Both failing taps throw, one for an unknown name and one for an inactive button, and the
        // count of 1 at the end shows that neither reached the click handler.
        Assert.Contains("\"Missing\"", Assert.Throws<InvalidOperationException>(() => rig.Host.Tap("Missing")).Message, StringComparison.Ordinal);
        button.Object.SetActive(false);
        Assert.Contains("inactive", Assert.Throws<InvalidOperationException>(() => rig.Host.Tap("Play")).Message, StringComparison.Ordinal);
        Assert.Equal(1, clicks);
    }

    private sealed class KeyProbe : Component
    {
        public List<string> Seen { get; set; } = new();

        protected internal override void OnUpdate()
        {
            // The press is tested before the release, so the list keeps this order even when both
            // are reported in the same update.
            if (Scene.RawInput.WasKeyPressed(Key.R))
            {
                Seen.Add("pressed");
            }

            if (Scene.RawInput.WasKeyReleased(Key.R))
            {
                Seen.Add("released");
            }
        }
    }
}
