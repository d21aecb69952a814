
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Dummy.DataCollection;

/// <summary>The placeholder app-tracking-transparency platform: shows nothing and answers <see cref="ATTStatus.NotAvailable"/> at once.</summary>
public sealed class DummyATTPlatform(Component monoHandler, Settings settings) : ATTPlatformBase(monoHandler, settings)
{
    public override void Initialize()
    {
    }

    public override ATTStatus GetATTStatus() => ATTStatus.NotAvailable;

    public override void ShowATTDialogOrGetStatus(Action<ATTStatus>? onComplete) => onComplete?.Invoke(ATTStatus.NotAvailable);
}
