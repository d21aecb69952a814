
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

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
