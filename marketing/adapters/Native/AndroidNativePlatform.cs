/*
 * Runs the store review as a routine on the host component, so the caller of ShowRateUsPopup does
 * not wait for the outcome. The routine requests review information first, because the launch
 * needs it as its argument. Failures at either step are only logged.
 */
using System.Collections;
using Tovenrik.Runtime;
using Tovenrik.Services.StoreReview;

namespace Tovenrik.MarketingSDK.Native;

/// <summary>Drives the store's in-app review flow: request a flow, then launch it, each awaited frame by frame.</summary>
public sealed class AndroidNativePlatform : NativePlatformBase
{
    private readonly ReviewManager _reviewManager;
    private ReviewInfo? _playReviewInfo;

    public AndroidNativePlatform(Component monoHandler)
        : base(monoHandler)
    {
        _reviewManager = new ReviewManager(monoHandler);
    }

    /// <summary>The review client.</summary>
    public ReviewManager ReviewManager => _reviewManager;

    /// <summary>The review information of the current request, or null.</summary>
    public ReviewInfo? PlayReviewInfo => _playReviewInfo;

    public override void ShowRateUsPopup() => MonoHandler.StartRoutine(RequestReviewFlow());

    private IEnumerator RequestReviewFlow()
    {
        var request = _reviewManager.RequestReviewFlow();
        while (!request.IsDone)
        {
            // Resumes on a later frame; looping without this yield would block the main thread.
            yield return null;
        }

        if (request.Error != ReviewErrorCode.NoError)
        {
            SDKLog.Error("Error at android rate us popup request review flow with error : " + request.Error, "RequestReviewFlow");
            // Ends the routine before the launch, since a failed request leaves nothing to launch
            // with.
            yield break;
        }

        _playReviewInfo = request.Result;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo!);
        while (!launch.IsDone)
        {
            yield return null;
        }

        // Cleared before the launch error is tested, so the information is dropped after success
        // and failure alike.
        _playReviewInfo = null;
        if (launch.Error != ReviewErrorCode.NoError)
        {
            SDKLog.Error("Error at android rate us popup launch review flow with error : " + launch.Error, "RequestReviewFlow");
        }
    }
}
