/*
 * Carries the tracking answer from ATT platform to DataCollectionManager.
 */
namespace Tovenrik.MarketingSDK;

/// <summary>The app-tracking-transparency answer.</summary>
public enum ATTStatus
{
    /// <summary>
    /// Also set when the ATT step is skipped.
    /// </summary>
    NotAvailable = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
