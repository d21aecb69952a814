
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// What every service platform of the library holds: the host component its routines run on, the settings asset and
/// whether it is ready. A platform that becomes ready calls <see cref="InitializeFinished"/>, which raises
/// <see cref="OnInitializeFinished"/>. Main thread only.
/// </summary>
public abstract class PlatformBase
{
    /// <summary>Stores the host component and the settings asset; nothing else.</summary>
    protected PlatformBase(Component monoHandler, Settings settings)
    {
        MonoHandler = monoHandler;
        Settings = settings;
    }

    /// <summary>Raised (after <see cref="IsInitialized"/> became true) when the platform is ready.</summary>
    public event Action? OnInitializeFinished;

    /// <summary>True once the platform is ready.</summary>
    public bool IsInitialized { get; protected set; }

    /// <summary>The host component that runs the platform's waiting routines.</summary>
    public Component MonoHandler { get; }

    /// <summary>The marketing settings asset.</summary>
    public Settings Settings { get; }

    /// <summary>Marks the platform ready, then raises <see cref="OnInitializeFinished"/>.</summary>
    protected void InitializeFinished()
    {
        IsInitialized = true;
        OnInitializeFinished?.Invoke();
    }
}
