/*
 * Backs FacebookService's static properties, which look this object up through StandInState on
 * each access.
 */
namespace Tovenrik.Services.Facebook;

/// <summary>The app-events stand-in's state for one host.</summary>
internal sealed class FacebookState
{
    public bool IsInitialized;

    public bool AutoLogAppEventsEnabled;

    public bool AdvertiserIdCollectionEnabled;

    public int Activations;

    public bool NextInitFails;

    public int InitFrames = 1;

    /// <summary>
    /// Ordinal keys make "Win" and "win" two event names, each using one of the 1,000 places.
    /// </summary>
    public Dictionary<string, HashSet<string>> ParameterNames { get; } = new(StringComparer.Ordinal);

    public void Reset()
    {
        IsInitialized = false;
        AutoLogAppEventsEnabled = false;
        AdvertiserIdCollectionEnabled = false;
        Activations = 0;
        ParameterNames.Clear();
        NextInitFails = false;
        // Repeats the field initialiser, because default zero would differ from a new state.
        InitFrames = 1;
    }
}
