using Tovenrik.Runtime;
using Tovenrik.Services.ConsentRegion;

namespace Tovenrik.MarketingSDK.ConsentRegion;

/// <summary>
/// The consent-region platform of the consent-region stand-in: answers <see cref="GDPRComplianceResult.Applies"/>
/// where consent is required (and where no country is known, so the player is asked),
/// <see cref="GDPRComplianceResult.DoesNotApply"/> elsewhere, and <see cref="GDPRComplianceResult.Unknown"/> when the
/// stand-in was told not to look. The system's locale is the scene's device locale. It answers during
/// <see cref="Initialize"/>.
/// </summary>
public sealed class SystemRegionGDPRPlatform(Component monoHandler, Settings settings) : GDPRPlatformBase(monoHandler, settings)
{
    /// <inheritdoc/>
    public override void Initialize()
    {
        IsInitialized = true;
        var required = ConsentRegionService.IsConsentRequired(MonoHandler.Scene.Device.Locale);
        SendGdprComplianceResult(required switch
        {
            true => GDPRComplianceResult.Applies,
            false => GDPRComplianceResult.DoesNotApply,
            null => GDPRComplianceResult.Unknown,
        });
    }
}
