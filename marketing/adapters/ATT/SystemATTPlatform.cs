
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.ATT;

/// <summary>
/// The system's app-tracking-transparency platform. This build runs where the system prompt does not exist, so
/// every request is answered at once with <see cref="ATTStatus.NotAvailable"/> and nothing is shown.
/// </summary>
public sealed class SystemATTPlatform(Component monoHandler, Settings settings) : ATTPlatformBase(monoHandler, settings)
{
    /// <summary>Nothing to start.</summary>
    public override void Initialize()
    {
    }

    /// <inheritdoc/>
    public override ATTStatus GetATTStatus() => ATTStatus.NotAvailable;

    /// <inheritdoc/>
    public override void ShowATTDialogOrGetStatus(Action<ATTStatus>? onComplete) => onComplete?.Invoke(ATTStatus.NotAvailable);
}
