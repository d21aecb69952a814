using Tovenrik.MarketingSDK.Native;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Services.StoreReview;

namespace Tovenrik.MarketingSDK.Tests.Native;

public sealed class NativeTests : IDisposable
{
    private readonly LogLevelScope level = new(LogLevel.Error);
    private readonly LogCapture log = Log.Capture();
    private readonly MarketingRig rig = new();
    private readonly NativeController native;

    public NativeTests()
    {
        rig.Tick();
        native = new NativeController(rig.Host);
    }

    private AndroidNativePlatform Android => (AndroidNativePlatform)native.Platform;

    public void Dispose()
    {
        log.Dispose();
        level.Dispose();
    }

    [Fact]
    public void TheReviewFlowRequestsThenLaunchesOnLaterFramesAndShowsANotice()
    {
        native.ShowRateUsPopup();
        rig.Tick();
        Assert.NotNull(Android.ReviewManager);
        Assert.Equal(1, Android.ReviewManager.RequestCount);
        Assert.Null(rig.Scene.Find("ReviewNotice"));
        rig.TickUntil("Android.PlayReviewInfo is not null", () => Android.PlayReviewInfo is not null, 1);
        rig.TickUntil("Android.PlayReviewInfo is null", () => Android.PlayReviewInfo is null, 1);
        Assert.Equal(1, Android.ReviewManager.LaunchesShown);
        var notice = rig.Scene.Find("ReviewNotice");
        Assert.NotNull(notice);
        Assert.Contains(rig.Scene.FindAll<Tovenrik.Runtime.UI.TextElement>(), t => t.Text.Contains("Thanks for rating", StringComparison.Ordinal));
        rig.TickUntil("rig.Scene.Find('ReviewNotice') is null", () => rig.Scene.Find("ReviewNotice") is null, 5);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void TwoQuickRequestsRunTwoIndependentFlows()
    {
        native.ShowRateUsPopup();
        native.ShowRateUsPopup();
        rig.TickUntil("Android.ReviewManager.LaunchesShown == 2", () => Android.ReviewManager.LaunchesShown == 2, 2);
        rig.Tick(2);
        Assert.Equal(2, Android.ReviewManager.RequestCount);
        Assert.Null(Android.PlayReviewInfo);
    }

    [Theory]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, ReviewErrorCode.NoError, "Error at android rate us popup request review flow with error : PlayStoreNotFound")]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.InternalError, "Error at android rate us popup launch review flow with error : InternalError")]
    public void AFailedStepIsLoggedAndNothingElseHappens(ReviewErrorCode request, ReviewErrorCode launch, string line)
    {
        Android.ReviewManager.RequestError = request;
        Android.ReviewManager.LaunchError = launch;
        native.ShowRateUsPopup();
        rig.Tick(20);
        var entry = Assert.Single(log.Entries);
        Assert.Contains(line + " | RequestReviewFlow", entry.Message, StringComparison.Ordinal);
        Assert.Equal(0, Android.ReviewManager.LaunchesShown);
        Assert.Null(rig.Scene.Find("ReviewNotice"));
        Assert.Null(Android.PlayReviewInfo);
    }
}
