/*
 * Checks that playing a haptic pattern also shakes the main camera, and that the shake ends by
 * itself or when switched off. Scene builds a headless host with a main and a second camera; a
 * test then plays a pattern, steps frames and reads ShakeOffset after each. The offset is kept
 * apart from the camera's transform, so a finished shake leaves the camera where it was. Each test
 * disposes the host it gets.
 */
using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Tests.Haptics;

public class CameraShakeTests
{
    private static (HeadlessHost Host, Camera Main, Camera Other) Scene()
    {
        var host = new HeadlessHost();
        var main = host.Scene.CreateObject("main").AddComponent<Camera>();
        main.Transform.Position = new Vector3(0f, 2f, 12f);
        main.Transform.EulerAngles = new Vector3(0, 180, 0);
        var other = host.Scene.CreateObject("other").AddComponent<Camera>();
        // A second camera that is not the main one, there to show that it gets no shake.
        other.IsMain = false;
        host.Step();
        return (host, main, other);
    }

    [Theory]
    [InlineData(HapticPattern.Success)]
    [InlineData(HapticPattern.Failure)]
    public void APatternShakesTheMainCameraAndItSettlesBack(HapticPattern pattern)
    {
        var (host, main, other) = Scene();
        using var _ = host;
        var place = main.Transform.Position;
        // The full name is needed: inside this namespace a plain Haptics means the namespace
        // Tovenrik.Runtime.Tests.Haptics, not the class.
        Tovenrik.Runtime.Platform.Haptics.Of(host.Scene).Play(pattern);
        var peak = 0f;
        var moves = 0;
        var last = Vector3.Zero;
        for (var i = 0; i < 12; i++)
        {
            host.Step();
            peak = MathF.Max(peak, main.ShakeOffset.Length());
            // Counts changes from frame to frame, so an offset that jumps once and then stays put
            // would give 1 and fail the check for 6.
            moves += main.ShakeOffset != last ? 1 : 0;
            last = main.ShakeOffset;
            Assert.Equal(Vector3.Zero, other.ShakeOffset);
        }

        Assert.True(peak > 0.01f, $"peak {peak}");
        Assert.True(moves >= 6, $"the offset changed {moves} times");
        // Half a second more must outlast either pattern, and the offset has to be exactly zero
        // then, not merely small.
        host.StepSeconds(0.5);
        Assert.Equal(Vector3.Zero, main.ShakeOffset);
        Assert.Equal(place, main.Transform.Position);
    }

    /// <summary>
    /// One switch is off in each row, so either alone must be enough to keep the camera still.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheCameraStaysStillWithVibrationOffOrCameraShakeOff(bool vibration, bool shake)
    {
        var (host, main, _) = Scene();
        using var __ = host;
        var haptics = Tovenrik.Runtime.Platform.Haptics.Of(host.Scene);
        haptics.Enabled = vibration;
        haptics.ShakeCamera = shake;
        haptics.PlayFailure();
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            Assert.Equal(Vector3.Zero, main.ShakeOffset);
        }
    }

    [Fact]
    public void SwitchingCameraShakeOffStopsARunningShake()
    {
        var (host, main, _) = Scene();
        using var _ = host;
        var haptics = Tovenrik.Runtime.Platform.Haptics.Of(host.Scene);
        haptics.PlayFailure();
        host.Step(2);
        // Makes sure a shake is under way; without it the zero below would prove nothing.
        Assert.NotEqual(Vector3.Zero, main.ShakeOffset);
        haptics.ShakeCamera = false;
        host.Step();
        Assert.Equal(Vector3.Zero, main.ShakeOffset);
        // Switching it on again must not bring back the rest of the stopped shake.
        haptics.ShakeCamera = true;
        host.Step();
        Assert.Equal(Vector3.Zero, main.ShakeOffset);
    }
}
