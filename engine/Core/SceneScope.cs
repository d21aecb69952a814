namespace Tovenrik.Runtime;

/// <summary>
/// A stretch of code during which a scene (and its host) is current (<see cref="Scene.Current"/>); disposing it brings
/// back what was current before. Entering the scene that is already current changes nothing and costs nothing.
/// </summary>
public readonly struct SceneScope : IDisposable
{
    private readonly Scene? _outer;
    private readonly HostContext? _outerHost;
    private readonly bool _changedScene;
    private readonly bool _changedHost;

    internal SceneScope(Scene scene)
    {
        _outer = Scene.CurrentValue;
        _changedScene = !ReferenceEquals(_outer, scene);
        if (_changedScene)
        {
            Scene.CurrentValue = scene;
        }

        _outerHost = HostContext.CurrentValue;
        _changedHost = scene.Host is { } host && !ReferenceEquals(_outerHost, host);
        if (_changedHost)
        {
            HostContext.CurrentValue = scene.Host;
        }
    }

    /// <summary>Brings back the scene and host that were current before.</summary>
    public void Dispose()
    {
        if (_changedScene)
        {
            Scene.CurrentValue = _outer;
        }

        if (_changedHost)
        {
            HostContext.CurrentValue = _outerHost;
        }
    }
}
