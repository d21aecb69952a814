
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>The player's stored consent answer.</summary>
public enum ConsentStatus
{
    /// <summary>No answer yet.</summary>
    None = 0,
    Rejected = 1,
    Accepted = 2,

    /// <summary>Consent does not apply to this player.</summary>
    NotRequired = 3,
}

/// <summary>Whether data-protection consent applies to the player.</summary>
public enum GDPRComplianceResult
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}

/// <summary>Why the consent panel is shown.</summary>
public enum GDPRConsentRequirmentReason
{
    NetworkError = 0,
    GeoDataJsonError = 1,
    UserCountryObligation = 2,
    UserInGameRequest = 3,
}

/// <summary>The app-tracking-transparency answer.</summary>
public enum ATTStatus
{
    NotAvailable = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}

/// <summary>Consent-region platform: finds out whether consent applies and reports it, now or later.</summary>
public abstract class GDPRPlatformBase : PlatformBase
{
    protected GDPRPlatformBase(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
    }

    public event Action<GDPRComplianceResult>? OnGDPRComplianceResult;

    /// <summary>Starts finding out whether consent applies; answers through <see cref="SendGdprComplianceResult"/>.</summary>
    public abstract void Initialize();

    protected void SendGdprComplianceResult(GDPRComplianceResult result) => OnGDPRComplianceResult?.Invoke(result);
}

/// <summary>App-tracking-transparency platform.</summary>
public abstract class ATTPlatformBase : PlatformBase
{
    protected ATTPlatformBase(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
    }

    public event Action<ATTStatus>? OnATTStatus;

    public abstract void Initialize();

    public abstract ATTStatus GetATTStatus();

    /// <summary>Shows the system's tracking dialog when its answer is not yet determined, else reports the status; calls <paramref name="onComplete"/> once.</summary>
    public abstract void ShowATTDialogOrGetStatus(Action<ATTStatus>? onComplete);

    protected void SendATTStatus(ATTStatus status) => OnATTStatus?.Invoke(status);
}
