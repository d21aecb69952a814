/*
 * Checks the haptics service of a scene without a camera: which patterns it plays, what it records
 * and how its shake fades. A test gets the service from the scene, calls it, and reads the Played
 * event, the list of calls and the shake offset. Frames pass only through Tick, so the frame
 * number in a record and the decay of the shake follow the ticks a test makes.
 */
using System.Numerics;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Tests.Haptics;

public class HapticsTests
{
    private readonly Scene _scene = new();

    [Fact]
    public void PatternsPlayAndAreRecorded()
    {
        var h = Tovenrik.Runtime.Platform.Haptics.Of(_scene);
        // A scene has one service: asking twice gives the same object, so handlers and records are
        // shared by whoever asks.
        Assert.Same(h, Tovenrik.Runtime.Platform.Haptics.Of(_scene));
        var played = new List<HapticPattern>();
        h.Played += played.Add;
        _scene.Tick(1 / 60.0);
        h.PlaySuccess();
        h.PlayFailure();
        Assert.Equal(new[] { HapticPattern.Success, HapticPattern.Failure }, played);
        // The last two values of a record are whether the pattern really played and the frame,
        // here 1 after a single tick.
        Assert.Equal(
            new[] { new HapticCall(HapticCallKind.Play, HapticPattern.Success, true, 1), new HapticCall(HapticCallKind.Play, HapticPattern.Failure, true, 1) },
            h.Calls);
    }

    [Fact]
    public void SwitchSilencesPatterns()
    {
        var h = Tovenrik.Runtime.Platform.Haptics.Of(_scene);
        var played = 0;
        h.Played += _ => played++;
        h.Enabled = false;
        h.PlaySuccess();
        h.PlayFailure();
        Assert.Equal(0, played);
        Assert.False(h.IsShaking);
        Assert.Equal(Vector3.Zero, h.CurrentShakeOffset);
        // Setting the switch is recorded too, so there are three calls: the switch and two
        // patterns. The patterns stay in the record with the value false, though the event did not
        // fire.
        Assert.Equal(3, h.Calls.Count);
        Assert.Equal(new HapticCall(HapticCallKind.SetEnabled, default, false, 0), h.Calls[0]);
        Assert.All(h.Calls.Skip(1), c => Assert.False(c.Value));

        h.Enabled = true;
        h.PlaySuccess();
        Assert.Equal(1, played);
    }

    [Fact]
    public void ShakeDecaysOnRealTime()
    {
        var h = Tovenrik.Runtime.Platform.Haptics.Of(_scene);
        // Game time stands still, so a shake that ran on scaled time would never end.
        _scene.Time.TimeScale = 0f;
        _scene.Tick(1 / 60.0);
        h.PlayFailure();
        Assert.True(h.IsShaking);
        var peak = 0f;
        for (var i = 0; i < 10; i++)
        {
            _scene.Tick(1 / 60.0);
            peak = MathF.Max(peak, h.CurrentShakeOffset.Length());
        }

        Assert.InRange(peak, 0.005f, 0.12f);
        // Together with the first ten this makes 20 frames, a third of a second, by which a
        // failure shake must be over.
        for (var i = 0; i < 10; i++)
        {
            _scene.Tick(1 / 60.0);
        }

        Assert.False(h.IsShaking);
        Assert.Equal(Vector3.Zero, h.CurrentShakeOffset);
    }

    [Fact]
    public void WithoutCameraShakeOnlyTheRecordRemains()
    {
        var h = Tovenrik.Runtime.Platform.Haptics.Of(_scene);
        h.ShakeCamera = false;
        h.PlaySuccess();
        Assert.False(h.IsShaking);
        // One record, that of the pattern: unlike Enabled, setting ShakeCamera leaves no entry.
        Assert.Single(h.Calls);
    }
}
