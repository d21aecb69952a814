namespace Tovenrik.Services.StoreReview;

/// <summary>Error codes of the store's in-app review service.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ApiNotAvailable = -1,
    PlayStoreNotFound = -2,
    InvalidRequest = -3,
    InternalError = -100,
}
