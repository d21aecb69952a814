using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The marketing library's class-level state for one scene: the bootstrap's single instance, its cached settings asset,
/// the end of loading, the log threshold and the journal. Each scene has its own (a scene service): the static
/// accessors of <see cref="MarketingSDK"/> and the other class-level doors read the current scene's, so two games side
/// by side (two tests) never share an instance, and a scene that ends takes its instance with it.
/// </summary>
internal sealed class MarketingState
{
    public MarketingSDK? Instance;

    public Settings? CachedSettings;

    public string? LastSettingsError;

    public bool IsLoadingCompleted;

    public LogLevel? LogLevel;

    public readonly JournalRing Journal = new();

    /// <summary>The state of <paramref name="scene"/>, made on first use.</summary>
    public static MarketingState Of(Scene scene) => scene.GetService(static _ => new MarketingState());

    /// <summary>The state of the scene <paramref name="component"/> lives in, else the current scene's; null with neither.</summary>
    public static MarketingState? For(Component? component) => component?.Object?.Scene is { } s ? Of(s) : Current;

    /// <summary>The current scene's state, or null outside any scene.</summary>
    public static MarketingState? Current => Scene.Current is { } s ? Of(s) : null;

    /// <summary>The current scene's state for a door that changes it; fails clearly outside any scene.</summary>
    public static MarketingState Writable(string door) => Of(Scene.RequireCurrent(door));
}
