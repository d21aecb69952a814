/*
 * Drives the Android store review flow through NativeController on a headless rig. ShowRateUsPopup
 * starts the flow and the test moves it on by ticking the rig: request, then launch, then a notice
 * in the scene. PlayReviewInfo is set between request and launch, so the tests use it to see how
 * far the flow has come. The review manager counts requests and launches and can be told to fail
 * either step.
 */
using Tovenrik.MarketingSDK.Native;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Services.StoreReview;

namespace Tovenrik.MarketingSDK.Tests.Native;

public sealed class NativeTests : IDisposable
{
    /// <summary>
    /// The threshold is set before the capture opens, and both are in place before the rig exists,
    /// so errors during set-up are caught as well.
    /// </summary>
    private readonly LogLevelScope _level = new(LogLevel.Error);
    private readonly LogCapture _log = Log.Capture();
    private readonly MarketingRig _rig = new();
    private readonly NativeController _native;

    public NativeTests()
    {
        _rig.Tick();
        _native = new NativeController(_rig.Host);
    }

    /// <summary>
    /// The cast relies on Android being the current device platform, which is the default.
    /// </summary>
    private AndroidNativePlatform Android => (AndroidNativePlatform)_native.Platform;

    public void Dispose()
    {
        _log.Dispose();
        _level.Dispose();
    }

    [Fact]
    public void TheReviewFlowRequestsThenLaunchesOnLaterFramesAndShowsANotice()
    {
        _native.ShowRateUsPopup();
        _rig.Tick();
        Assert.NotNull(Android.ReviewManager);
        Assert.Equal(1, Android.ReviewManager.RequestCount);
        // The notice must not appear until the launch has been made.
        Assert.Null(_rig.Scene.Find("ReviewNotice"));
        _rig.TickUntil("Android.PlayReviewInfo is not null", () => Android.PlayReviewInfo is not null, 1);
        // The info is cleared once the launch is over, so null here means finished and not
        // yet-to-begin; the wait above has already seen it set.
        _rig.TickUntil("Android.PlayReviewInfo is null", () => Android.PlayReviewInfo is null, 1);
        Assert.Equal(1, Android.ReviewManager.LaunchesShown);
        var notice = _rig.Scene.Find("ReviewNotice");
        Assert.NotNull(notice);
        Assert.Contains(_rig.Scene.FindAll<Tovenrik.Runtime.UI.TextElement>(), t => t.Text.Contains("Thanks for rating", StringComparison.Ordinal));
        // The notice disappears by itself as time passes; nothing in the test closes it.
        _rig.TickUntil("rig.Scene.Find('ReviewNotice') is null", () => _rig.Scene.Find("ReviewNotice") is null, 5);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void TwoQuickRequestsRunTwoIndependentFlows()
    {
        _native.ShowRateUsPopup();
        _native.ShowRateUsPopup();
        // Both flows must reach their launch; if the second call were dropped or merged into the
        // first, the count would stop at 1.
        _rig.TickUntil("Android.ReviewManager.LaunchesShown == 2", () => Android.ReviewManager.LaunchesShown == 2, 2);
        _rig.Tick(2);
        Assert.Equal(2, Android.ReviewManager.RequestCount);
        Assert.Null(Android.PlayReviewInfo);
    }

    /// <summary>
    /// The first row fails at the request, so no launch follows. The second gets through the
    /// request and fails at the launch. Both are logged under the tag RequestReviewFlow.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, ReviewErrorCode.NoError, "Error at android rate us popup request review flow with error : PlayStoreNotFound")]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.InternalError, "Error at android rate us popup launch review flow with error : InternalError")]
    public void AFailedStepIsLoggedAndNothingElseHappens(ReviewErrorCode request, ReviewErrorCode launch, string line)
    {
        Android.ReviewManager.RequestError = request;
        Android.ReviewManager.LaunchError = launch;
        _native.ShowRateUsPopup();
        // Runs well past the failure so that a late launch, notice or second error would still be
        // seen.
        _rig.Tick(20);
        var entry = Assert.Single(_log.Entries);
        Assert.Contains(line + " | RequestReviewFlow", entry.Message, StringComparison.Ordinal);
        Assert.Equal(0, Android.ReviewManager.LaunchesShown);
        Assert.Null(_rig.Scene.Find("ReviewNotice"));
        Assert.Null(Android.PlayReviewInfo);
    }
}
