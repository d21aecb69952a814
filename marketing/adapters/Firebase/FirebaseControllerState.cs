using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Firebase;

/// <summary>The shared start-up of the Firebase adapters for one scene (a scene service): where it stands, the data-sharing state it started with, the collection state told to the service, and who waits.</summary>
internal sealed class FirebaseControllerState
{
    public FirebaseSDKController.InitializeStatus Status;

    public bool DataSharable;

    public bool? CollectionEnabled;

    public Action? Waiting;

    /// <summary>The state of <paramref name="scene"/>, made on first use.</summary>
    public static FirebaseControllerState Of(Scene scene) => scene.GetService(static _ => new FirebaseControllerState());

    /// <summary>The current scene's state, or null outside any scene.</summary>
    public static FirebaseControllerState? Current => Scene.Current is { } s ? Of(s) : null;
}
