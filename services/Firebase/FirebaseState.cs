namespace Tovenrik.Services.Firebase;

/// <summary>The analytics and remote-configuration stand-in's state for one host: the app object's checks, analytics' switch and user properties, and the remote-configuration instance.</summary>
internal sealed class FirebaseState
{
    public DependencyStatus NextDependencyStatus = DependencyStatus.Available;

    public int DependencyCheckFrames = 1;

    public int DependencyChecks;

    public bool CollectionEnabled = true;

    public Dictionary<string, string> Properties { get; } = new(StringComparer.Ordinal);

    public HashSet<string> EventNames { get; } = new(StringComparer.Ordinal);

    public FirebaseRemoteConfigService? RemoteConfig;

    public string? ServerTextOverride;

    public void Reset()
    {
        NextDependencyStatus = DependencyStatus.Available;
        DependencyCheckFrames = 1;
        DependencyChecks = 0;
        CollectionEnabled = true;
        Properties.Clear();
        EventNames.Clear();
        RemoteConfig = null;
        ServerTextOverride = null;
    }
}
