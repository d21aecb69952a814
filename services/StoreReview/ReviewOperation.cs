namespace Tovenrik.Services.StoreReview;

/// <summary>An asynchronous operation of the review service; it completes on a later frame.</summary>
public sealed class ReviewOperation<T>
{
    public bool IsDone { get; private set; }

    /// <summary>The error, once done; <see cref="ReviewErrorCode.NoError"/> on success.</summary>
    public ReviewErrorCode Error { get; private set; }

    /// <summary>The result, once done without error.</summary>
    public T? Result { get; private set; }

    internal void Complete(ReviewErrorCode error, T? result)
    {
        Error = error;
        Result = error == ReviewErrorCode.NoError ? result : default;
        IsDone = true;
    }
}
