namespace Tovenrik.Services.StoreReview;

/// <summary>What a review-flow request returns, to be handed to <see cref="ReviewManager.LaunchReviewFlow"/>.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int id) => Id = id;

    /// <summary>Number of the request that produced it (1 for the first).</summary>
    public int Id { get; }
}
