using System.Collections;
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Services.StoreReview;

/// <summary>
/// Local stand-in for the store's in-app review client. A request completes <see cref="RequestFrames"/> frames later
/// with a <see cref="ReviewInfo"/>; a launch completes <see cref="LaunchFrames"/> frames after it was asked and shows
/// a small "Thanks for rating" notice in the window for <see cref="NoticeSeconds"/> unscaled seconds. Operations run as
/// routines on the host component. Errors can be injected for each step.
/// </summary>
public sealed class ReviewManager
{
    /// <summary>The notice's text.</summary>
    public const string NoticeText = "Thanks for rating!";

    private readonly Component _host;
    private int _requests;

    public ReviewManager(Component host)
    {
        this._host = host;
    }

    /// <summary>Frames until a request completes (at least 1).</summary>
    public int RequestFrames { get; set; } = 2;

    /// <summary>Frames until a launch completes (at least 1).</summary>
    public int LaunchFrames { get; set; } = 3;

    /// <summary>Unscaled seconds the notice stays on screen.</summary>
    public float NoticeSeconds { get; set; } = 2.5f;

    /// <summary>Error the next requests complete with; <see cref="ReviewErrorCode.NoError"/> for success.</summary>
    public ReviewErrorCode RequestError { get; set; }

    /// <summary>Error the next launches complete with.</summary>
    public ReviewErrorCode LaunchError { get; set; }

    /// <summary>Requests asked so far.</summary>
    public int RequestCount => _requests;

    /// <summary>Launches that completed without error.</summary>
    public int LaunchesShown { get; private set; }

    /// <summary>Asks for a review flow.</summary>
    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        var id = ++_requests;
        var error = RequestError;
        _host.StartRoutine(CompleteAfter(RequestFrames, () => op.Complete(error, new ReviewInfo(id))));
        return op;
    }

    /// <summary>Launches the review flow obtained by a request.</summary>
    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var op = new ReviewOperation<bool>();
        var error = LaunchError;
        _host.StartRoutine(CompleteAfter(LaunchFrames, () =>
        {
            if (error == ReviewErrorCode.NoError)
            {
                LaunchesShown++;
                ShowNotice();
            }

            op.Complete(error, error == ReviewErrorCode.NoError);
        }));
        return op;
    }

    private static IEnumerator CompleteAfter(int frames, Action complete)
    {
        yield return new WaitFrames(Math.Max(1, frames));
        complete();
    }

    private void ShowNotice()
    {
        var scene = _host.Scene;
        var canvas = UIFactory.CreateCanvas(scene, "ReviewNotice", 230);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var atlas = InterfaceSprites.Shared;
        var card = UIFactory.CreateImage("Card", canvas.Transform, new Vector2(720f, 150f), Vector2.Zero, atlas[InterfaceSprites.RoundedRect], new Color(0.1f, 0.12f, 0.16f, 0.92f), ImageType.Sliced);
        card.Rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        card.Rect.AnchoredPosition = new Vector2(0f, -220f);
        card.PointerTarget = false;
        var text = UIFactory.CreateText("Text", card.Transform, new Vector2(680f, 130f), Vector2.Zero, NoticeText, 58f, Color.White, UIFont.DefaultBold);
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = 30f;
        text.MaxFontSize = 58f;
        canvas.StartRoutine(RemoveAfter(canvas.Object, NoticeSeconds));
    }

    private static IEnumerator RemoveAfter(SceneObject notice, float seconds)
    {
        yield return new WaitSecondsUnscaled(seconds);
        notice.Scene?.Destroy(notice);
    }
}
