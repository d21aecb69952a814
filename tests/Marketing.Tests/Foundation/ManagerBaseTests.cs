
/*
 * Checks the behaviour that ManagerBase gives to its subclasses, using ProbeManager as the
 * smallest concrete one. Calls go to the public methods of the base, and the probe's override
 * records what the base had stored by then. The delay tests look first at the wait object that
 * DelayInstruction returns and then at its effect on a routine run by the rig's host. The last
 * test covers the platform switch.
 */
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Tests.Foundation;

public class ManagerBaseTests
{
    [Fact]
    public void DataSharableChangedStoresTheStateBeforeTheManagerHearsOfIt()
    {
        var rig = new MarketingRig();
        var m = new ProbeManager(rig.Host, rig.Settings);
        Assert.False(m.DataSharable);
        Assert.Equal(ManagerInitializeTime.SDKInitialize, m.InitializeTime);
        Assert.Equal(0f, m.InitializeDelay);
        m.DataSharableChanged(true);
        m.DataSharableChanged(false);
        // Each pair holds the value pushed and the value of DataSharable read inside the hook.
        // Equal halves prove that the state is stored before the hook runs.
        Assert.Equal(new[] { (true, true), (false, false) }, m.Seen);
        Assert.Same(rig.Host, m.MonoHandler);
        Assert.Same(rig.Settings, m.Settings);
    }

    [Fact]
    public void ShowUserMessageRaisesTheEventOnlyForSubscribers()
    {
        var rig = new MarketingRig();
        var m = new ProbeManager(rig.Host, rig.Settings);
        // Raising the message without subscribers must do nothing, and in particular must not
        // throw.
        m.ShowUserMessage("nobody listens");
        var got = new List<string>();
        m.OnShowUserMessage += got.Add;
        m.ShowUserMessage("hi");
        Assert.Equal(new[] { "hi" }, got);
    }

    /// <summary>
    /// Negative delays become whole frames by rounding: -2.6 gives 3, -2.5 gives 2 and -0.4 gives
    /// 0. Positive delays stay as fractional seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(-1f, 1, 0f)]
    [InlineData(-3f, 3, 0f)]
    [InlineData(-2.6f, 3, 0f)]
    [InlineData(-2.5f, 2, 0f)]
    [InlineData(-0.4f, 0, 0f)]
    [InlineData(1f, 0, 1f)]
    [InlineData(0.5f, 0, 0.5f)]
    public void AStartDelayIsFramesWhenNegativeAndSecondsWhenPositive(float delay, int frames, float seconds)
    {
        var wait = ManagerBase.DelayInstruction(delay);
        switch (wait)
        {
            // No wait object means no delay, so both expected numbers must be zero.
            case null:
                Assert.Equal(0, frames);
                Assert.Equal(0f, seconds);
                break;
            case WaitFrames f:
                Assert.Equal(frames, f.Count);
                break;
            case WaitSeconds s:
                Assert.Equal(seconds, s.Seconds);
                break;
            default:
                Assert.Fail($"unexpected wait {wait}");
                break;
        }
    }

    [Fact]
    public void ANegativeDelayWaitsThatManyFramesOnTheHost()
    {
        var rig = new MarketingRig();
        rig.Tick();
        // Stays at -1 if the routine never gets past its wait.
        var started = -1;
        IEnumerator<object?> Start()
        {
            yield return ManagerBase.DelayInstruction(-3);
            started = rig.Scene.Time.FrameCount;
        }

        var from = rig.Scene.Time.FrameCount;
        rig.Host.StartRoutine(Start());
        // Five ticks are more than the three needed, so a start that comes too early or too late
        // gives a different frame number.
        rig.Tick(5);
        Assert.Equal(from + 3, started);
    }

    [Fact]
    public void ThePlatformCheckDefaultsToAndroidAndRestoresAfterAScope()
    {
        Assert.True(DevicePlatform.IsAndroid);
        using (DevicePlatform.Use(MobilePlatform.IOS))
        {
            Assert.True(DevicePlatform.IsIOS);
            Assert.False(DevicePlatform.IsAndroid);
        }

        Assert.Equal(MobilePlatform.Android, DevicePlatform.Current);
    }

    private sealed class ProbeManager(Component host, Settings settings) : ManagerBase(host, settings)
    {
        public List<(bool Pushed, bool Stored)> Seen { get; } = new();

        public override void Initialize(bool dataSharable, bool isFirstSession, DateTime firstSessionTime)
        {
        }

        /// <summary>
        /// Reads the property at the moment of the call; reading it later would not reveal the
        /// order.
        /// </summary>
        protected override void OnDataSharableChanged(bool dataSharable) => Seen.Add((dataSharable, DataSharable));
    }
}
