
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// Base of the marketing managers. The bootstrap starts each manager at its <see cref="InitializeTime"/> after its
/// <see cref="InitializeDelay"/> and pushes the data-sharing state through <see cref="DataSharableChanged"/>.
/// </summary>
public abstract class ManagerBase
{
    private bool _dataSharableAtStart;
    private bool _dataSharablePushed;

    protected ManagerBase(Component monoHandler, Settings settings)
    {
        MonoHandler = monoHandler;
        Settings = settings;
    }

    /// <summary>The moment the bootstrap starts this manager.</summary>
    public ManagerInitializeTime InitializeTime { get; protected set; } = ManagerInitializeTime.SDKInitialize;

    /// <summary>Delay before the start: positive is seconds of scaled time, negative is a number of frames (absolute value rounded), zero is at once.</summary>
    public float InitializeDelay { get; protected set; }

    /// <summary>
    /// True for a manager whose service must not start before the player has answered where consent applies (the
    /// attribution manager): when its moment comes while the first consent check is still waiting for an answer, the
    /// bootstrap holds its start until the check finishes and starts it with the state the answer gave.
    /// </summary>
    public virtual bool WaitsForConsentAnswer => false;

    /// <summary>The host component; routines of the manager and its platform run on it.</summary>
    public Component MonoHandler { get; }

    public Settings Settings { get; }

    /// <summary>The last data-sharing state pushed by the bootstrap; false until the first consent check has finished.</summary>
    public bool DataSharable { get; private set; }

    /// <summary>Raised with a message to show to the user.</summary>
    public event Action<string>? OnShowUserMessage;

    /// <summary>Starts the manager. <paramref name="firstSessionTime"/> is the wall-clock time of the first session.</summary>
    public abstract void Initialize(bool dataSharable, bool isFirstSession, DateTime firstSessionTime);

    /// <summary>The app was paused (true) or resumed (false).</summary>
    public virtual void ApplicationPauseChanged(bool pause)
    {
    }

    /// <summary>One immediate-mode interface pass of the engine.</summary>
    public virtual void ImmediateGuiPass()
    {
    }

    /// <summary>Raises <see cref="OnShowUserMessage"/> with <paramref name="message"/>.</summary>
    public virtual void ShowUserMessage(string message) => OnShowUserMessage?.Invoke(message);

    /// <summary>Stores the data-sharing state and hands it to <see cref="OnDataSharableChanged"/>.</summary>
    public void DataSharableChanged(bool dataSharable)
    {
        DataSharable = dataSharable;
        _dataSharablePushed = true;
        OnDataSharableChanged(dataSharable);
    }

    /// <summary>
    /// The wait that a start delay stands for: null for zero, <see cref="WaitFrames"/> for a negative value (its absolute
    /// value rounded), <see cref="WaitSeconds"/> (scaled time) for a positive one.
    /// </summary>
    public static WaitInstruction? DelayInstruction(float delay)
    {
        if (delay < 0)
        {
            var frames = (int)MathF.Round(-delay);
            return frames > 0 ? new WaitFrames(frames) : null;
        }

        return delay > 0 ? new WaitSeconds(delay) : null;
    }

    /// <summary>The data-sharing state changed.</summary>
    protected abstract void OnDataSharableChanged(bool dataSharable);

    /// <summary>Keeps <paramref name="dataSharable"/> as the state the manager's platforms were started with.</summary>
    protected void StartedWithDataSharable(bool dataSharable) => _dataSharableAtStart = dataSharable;

    /// <summary>
    /// True when the bootstrap has pushed a data-sharing state that differs from the one the platforms were started
    /// with (<see cref="StartedWithDataSharable"/>): a platform that becomes ready after the push must be told.
    /// </summary>
    protected bool DataSharableDiffersFromStart => _dataSharablePushed && DataSharable != _dataSharableAtStart;
}
