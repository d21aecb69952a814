namespace Tovenrik.Runtime.Cameras;

/// <summary>The enabled cameras of one scene, in the order they were enabled.</summary>
internal sealed class CameraList
{
    public List<Camera> Cameras { get; } = new();
}
